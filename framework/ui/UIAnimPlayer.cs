using engine;

namespace ostrum;

/// <summary>
/// Plays a panel's open and close clips on the clip animator of its object and tells the panel
/// when they are done. The end of each clip carries an animation event ("OpenComplete" for the
/// open clip, "Hide" for the close clip) that comes back through the object's <see cref="ActionEventor"/>;
/// a close clip authored with a "CloseComplete" event lets the next panel start before it ends.
/// </summary>
public sealed class UIAnimPlayer : Component
{
    public const string HIDE_EVENT = "Hide";
    public const string OPEN_COMPLETE_EVENT = "OpenComplete";
    public const string CLOSE_COMPLETE_EVENT = "CloseComplete";

    /// <summary>Played on open; may be empty.</summary>
    public AnimClip? openAnim;

    /// <summary>Played on close; may be empty.</summary>
    public AnimClip? closeAnim;

    public readonly UIEvent onOpenComplete = new();
    public readonly UIEvent onHide = new();
    public readonly UIEvent onCloseComplete = new();

    private bool is_inited_;
    private ClipAnimator? animation_;
    private ActionEventor? eventor_;

    protected override void OnCreate() => Init();

    /// <summary>Shows the open clip's first frame at once and plays it; with no open clip the open is complete at once.</summary>
    public void PlayOpenAnim()
    {
        Init();
        if (openAnim is null)
        {
            onOpenComplete.Invoke();
            return;
        }
        animation_!.Play(openAnim);
        animation_.Sample();
    }

    /// <summary>Shows the open clip's end pose at once; no event is raised.</summary>
    public void PlayOpenAnimImmediately()
    {
        Init();
        if (openAnim is null) return;
        animation_!.Play(openAnim);
        animation_.normalizedTime = 1;
        animation_.Sample();
    }

    /// <summary>Plays the close clip; with none the panel hides at once.</summary>
    public void PlayCloseAnim()
    {
        Init();
        if (closeAnim is not null)
        {
            animation_!.Play(closeAnim);
            return;
        }
        onHide.Invoke();
        // A listener may have destroyed the panel already.
        if (!sceneObject.IsNull()) sceneObject.SetActive(false);
    }

    private void Init()
    {
        if (is_inited_) return;
        is_inited_ = true;
        // A template that forgot either part would never finish opening; they are added instead.
        animation_ = GetComponent<ClipAnimator>() ?? sceneObject.AddComponent<ClipAnimator>();
        eventor_ = GetComponent<ActionEventor>() ?? sceneObject.AddComponent<ActionEventor>();
        eventor_.onAnimEvent += OnAnimEvent;
        ConfigAnim(openAnim, OPEN_COMPLETE_EVENT, 0);
        ConfigAnim(closeAnim, HIDE_EVENT, 0);
    }

    private static void ConfigAnim(AnimClip? clip, string eventName, float timeOffset)
    {
        if (clip is not null) EngineUtils.AddAnimEndEvent(clip, eventName, timeOffset);
    }

    private void OnAnimEvent(string ev)
    {
        switch (ev)
        {
            case OPEN_COMPLETE_EVENT: onOpenComplete.Invoke(); break;
            case CLOSE_COMPLETE_EVENT: onCloseComplete.Invoke(); break;
            case HIDE_EVENT: onHide.Invoke(); break;
        }
    }

    protected override void OnDestroy()
    {
        if (eventor_ is not null) eventor_.onAnimEvent -= OnAnimEvent;
    }
}
