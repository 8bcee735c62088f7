using engine;

namespace ostrum;

/// <summary>
/// What the localized components share: they observe <see cref="Localization"/> from their first
/// run until they are destroyed, a language change marks them dirty, and a dirty component applies
/// the new value at once or the next time it is enabled.
/// </summary>
public abstract class LocalComponent : Component, IObserver
{
    public bool isChangeImmediately;
    protected bool is_dirty_ = true;
    private bool observing_;

    protected LocalComponent(bool changeImmediately) => isChangeImmediately = changeImmediately;

    public bool isDirty => is_dirty_;

    /// <summary>
    /// Told of a language change (the code is not used). One component whose asset fails to load
    /// must not keep the others from hearing of the change, so its failure is logged here.
    /// </summary>
    public void Receive(ISubject subject, int code)
    {
        try
        {
            OnLanguageChanged();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Exception(e, $"{GetType().Name} of '{sceneObject?.name}' could not follow the language change");
        }
    }

    protected abstract void OnLanguageChanged();

    /// <summary>Finds the component this one drives, on its own scene object.</summary>
    protected virtual void FindTarget() { }

    /// <summary>The set step: does nothing unless dirty, and clears the flag when it applies.</summary>
    protected abstract void Apply();

    protected override void OnStart()
    {
        Localization.instance.AddObserver(this);
        observing_ = true;
        FindTarget();
        Apply();
    }

    // The first enabling comes before the first run, when a component built in code may not be
    // configured yet; the first run applies then.
    protected override void OnEnable()
    {
        if (observing_) Apply();
    }

    protected override void OnDestroy()
    {
        if (!observing_) return;
        observing_ = false;
        Localization.instance.RemoveObserver(this);
    }

    /// <summary>Applies now when the object is shown or the component changes hidden objects too; else on the next enabling.</summary>
    protected void ApplyIfShown()
    {
        if (sceneObject.activeInHierarchy || isChangeImmediately) Apply();
    }
}
