using System.Collections;
using System.Reflection;

namespace engine;

/// <summary>
/// Behaviour attached to a scene object. The frame loop calls its hooks: created (once, when the
/// object is first active in a scene), enabled, started (before its first frame), per-frame, late,
/// disabled, destroyed, and application pause. Components are configured by public fields, which
/// templates and scene files fill. An exception in one hook is logged and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled_ = true;
    internal bool created_;
    internal bool started_;
    internal bool live_enabled_;
    internal bool in_update_list_;
    internal bool in_late_list_;

    public SceneObject sceneObject { get; internal set; } = null!;


    public Transform transform => sceneObject.transform;

    /// <summary>Turns the per-frame hooks on and off; raises enabled/disabled while the object is active.</summary>
    public bool enabled
    {
        get => enabled_;
        set
        {
            if (enabled_ == value) return;
            enabled_ = value;
            RefreshState();
        }
    }

    /// <summary>True between the enabled and disabled hooks.</summary>
    public bool isActiveAndEnabled => live_enabled_;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var runtime = sceneObject.scene?.runtime ?? EngineRuntime.current
            ?? throw new InvalidOperationException("routines need a running engine runtime");
        return runtime.StartRoutine(body, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => (sceneObject.scene?.runtime ?? EngineRuntime.current)?.StopRoutinesOf(this);

    /// <summary>Counts destructions so the frame loop knows when to compact its lists.</summary>
    internal static int destroyed_count_;

    /// <summary>Brings the hooks in line with whether the component is created, enabled and live.</summary>
    internal void RefreshState()
    {
        // Not attached yet: the loader sets fields (and enabled) before the component joins its object.
        if (isDestroyed || sceneObject is null) return;
        var live = sceneObject.isLive;
        if (live && !created_)
        {
            created_ = true;
            Call(Hook.Create);
            if (isDestroyed || !sceneObject.isLive) return;
        }
        var want = live && enabled_;
        if (want == live_enabled_) return;
        live_enabled_ = want;
        if (want)
        {
            sceneObject.scene!.runtime.Register(this);
            Call(Hook.Enable);
        }
        else
        {
            Call(Hook.Disable);
        }
    }

    internal enum Hook { Create, Enable, Start, Update, LateUpdate, Disable, Destroy }

    internal void Call(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: OnCreate(); break;
                case Hook.Enable: OnEnable(); break;
                case Hook.Start: OnStart(); break;
                case Hook.Update: OnUpdate(); break;
                case Hook.LateUpdate: OnLateUpdate(); break;
                case Hook.Disable: OnDisable(); break;
                case Hook.Destroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{GetType().Name}.On{hook} of '{sceneObject?.name}' failed");
        }
    }

    internal void CallPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{GetType().Name}.OnApplicationPause of '{sceneObject?.name}' failed");
        }
    }

    /// <summary>Which per-frame hooks a component type overrides, so the loop skips empty ones.</summary>
    internal static (bool update, bool late) FrameHooksOf(Type type) =>
        hooks_cache_.GetOrAdd(type, static t => (Overrides(t, nameof(OnUpdate)), Overrides(t, nameof(OnLateUpdate))));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool, bool)> hooks_cache_ = new();

    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
