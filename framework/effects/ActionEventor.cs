using engine;

namespace ostrum;

/// <summary>
/// Receives the animation events of the clips played on its object, called by method name from
/// the clip: "PlayAudio" plays a configured sound on this object, "PlayEffect" and "StopEffect"
/// play and stop an effect of the model's effect player manager by id, and "AnimEvent" relays a text
/// to whoever subscribed to <see cref="onAnimEvent"/> (the UI animation player listens there).
/// </summary>
public class ActionEventor : Component
{
    /// <summary>The manager whose effects the events play; empty means one added to this object.</summary>
    public EffectPlayerManager? effectPlayerManager;

    /// <summary>Told the text of every relayed event; subscribers are added by code.</summary>
    public Action<string>? onAnimEvent;

    /// <summary>When false every animation event is ignored.</summary>
    public bool enableAnimEvent = true;

    private EffectPlayerManager? effect_player_mgr_;
    private bool manager_taken_;

    /// <summary>The manager in use, once the component was first enabled.</summary>
    public EffectPlayerManager? effectPlayerMgr => effect_player_mgr_;

    protected override void OnEnable()
    {
        if (manager_taken_) return;
        manager_taken_ = true;
        effect_player_mgr_ = !effectPlayerManager.IsNull() ? effectPlayerManager
            : GetComponent<EffectPlayerManager>() ?? sceneObject.AddComponent<EffectPlayerManager>();
    }

    public void PlayAudio(int id)
    {
        if (!enableAnimEvent) return;
        AudioSystem.instance.PlayAudio(sceneObject, id);
    }

    public void PlayEffect(int id)
    {
        if (!enableAnimEvent) return;
        effect_player_mgr_?.PlayEffect(id);
    }

    public void StopEffect(int id)
    {
        if (!enableAnimEvent) return;
        effect_player_mgr_?.StopEffect(id);
    }

    public void AnimEvent(string eventName)
    {
        if (!enableAnimEvent) return;
        onAnimEvent?.Invoke(eventName);
    }
}
