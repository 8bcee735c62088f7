using engine;

namespace ostrum;

/// <summary>
/// Finds a model's effect players (those on its own object, taken when it is created) by id, and
/// plays and stops them; a played effect stops the effects its <see cref="EffectPlayer.mutexIDs"/> name.
/// </summary>
public class EffectPlayerManager : Component
{
    private EffectPlayer[] effect_players_ = [];

    protected override void OnCreate() => effect_players_ = sceneObject.GetComponents<EffectPlayer>();

    /// <summary>The first effect player with that id, or null.</summary>
    public EffectPlayer? GetEffectPlayer(int id)
    {
        foreach (var p in effect_players_)
            if (!p.isDestroyed && p.id == id) return p;
        return null;
    }

    /// <summary>Plays the effect, then stops those it excludes.</summary>
    public void PlayEffect(int id)
    {
        var player = GetEffectPlayer(id);
        if (player is null) return;
        player.Play();
        foreach (var other in player.mutexIDs) GetEffectPlayer(other)?.Stop(false);
    }

    public void StopEffect(int id) => GetEffectPlayer(id)?.Stop(false);

    public void StopEffectForever(int id) => GetEffectPlayer(id)?.Stop(true);
}
