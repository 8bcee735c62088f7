using engine;

namespace ostrum;

/// <summary>
/// A fire-and-forget timer on scaled game time or real time, run by one shared manager component.
/// The handle can pause, resume, cancel and read progress; a timer with an owner ends silently
/// when the owner is destroyed. Main thread only.
/// </summary>
public class Timer
{
    /// <summary>Runs the registered timers once per frame; lives on its own scene object "TimerManager".</summary>
    public class TimerManager : Component
    {
        private readonly List<Timer> _timers = new();
        private readonly List<Timer> _timersToAdd = new();

        public void RegisterTimer(Timer timer)
        {
            ArgumentNullException.ThrowIfNull(timer);
            _timersToAdd.Add(timer);
        }

        /// <summary>
        /// Cancels every timer, the queued ones included, so no handle of a dropped timer is left
        /// reporting itself running.
        /// </summary>
        public void CancelAllTimers()
        {
            for (var i = 0; i < _timers.Count; i++) _timers[i].Cancel();
            for (var i = 0; i < _timersToAdd.Count; i++) _timersToAdd[i].Cancel();
            _timers.Clear();
            _timersToAdd.Clear();
        }

        /// <summary>Pauses the running timers; those queued this frame are not affected.</summary>
        public void PauseAllTimers()
        {
            for (var i = 0; i < _timers.Count; i++) _timers[i].Pause();
        }

        public void ResumeAllTimers()
        {
            for (var i = 0; i < _timers.Count; i++) _timers[i].Resume();
        }

        protected override void OnUpdate() => UpdateAllTimers();

        internal void UpdateAllTimers()
        {
            if (_timersToAdd.Count > 0)
            {
                _timers.AddRange(_timersToAdd);
                _timersToAdd.Clear();
            }
            // Timers registered by callbacks go to _timersToAdd and start next frame; a callback that
            // cancels everything empties the list, which ends this walk.
            for (var i = 0; i < _timers.Count; i++) _timers[i].Update();
            _timers.RemoveAll(static t => t.isDone);
        }
    }

    private static TimerManager? _manager;

    private readonly Action? _onComplete;
    private readonly Action<float>? _onUpdate;
    private float _startTime;
    private float _lastUpdateTime;
    private float? _timeElapsedBeforeCancel;
    private float? _timeElapsedBeforePause;
    private readonly Component? _autoDestroyOwner;
    private readonly bool _hasAutoDestroyOwner;

    private Timer(float duration, Action? onComplete, Action<float>? onUpdate, bool isLooped, bool usesRealTime, Component? autoDestroyOwner)
    {
        this.duration = duration;
        this.isLooped = isLooped;
        this.usesRealTime = usesRealTime;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        _autoDestroyOwner = autoDestroyOwner;
        _hasAutoDestroyOwner = autoDestroyOwner is not null;
        _startTime = GetWorldTime();
        _lastUpdateTime = _startTime;
    }

    public float duration { get; }

    public bool isLooped { get; set; }

    public bool isCompleted { get; private set; }

    public bool usesRealTime { get; }

    public bool isPaused => _timeElapsedBeforePause.HasValue;

    public bool isCancelled => _timeElapsedBeforeCancel.HasValue;

    public bool isOwnerDestroyed => _hasAutoDestroyOwner && _autoDestroyOwner.IsNull();

    public bool isDone => isCompleted || isCancelled || isOwnerDestroyed;

    /// <summary>
    /// Registers a timer; it runs from the next manager update on. Makes the manager when there is
    /// none, so a timer without callbacks is a way to bring the manager into being early.
    /// </summary>
    public static Timer Register(float duration, Action? onComplete, Action<float>? onUpdate = null, bool isLooped = false,
        bool useRealTime = false, Component? autoDestroyOwner = null)
    {
        if (_manager.IsNull()) _manager = FindManager() ?? new SceneObject("TimerManager").AddComponent<TimerManager>();
        var timer = new Timer(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner);
        _manager!.RegisterTimer(timer);
        return timer;
    }

    public static void Cancel(Timer? timer) => timer?.Cancel();

    public static void Pause(Timer? timer) => timer?.Pause();

    public static void Resume(Timer? timer) => timer?.Resume();

    public static void CancelAllRegisteredTimers()
    {
        if (!_manager.IsNull()) _manager!.CancelAllTimers();
    }

    public static void PauseAllRegisteredTimers()
    {
        if (!_manager.IsNull()) _manager!.PauseAllTimers();
    }

    public static void ResumeAllRegisteredTimers()
    {
        if (!_manager.IsNull()) _manager!.ResumeAllTimers();
    }

    public void Cancel()
    {
        if (isDone) return;
        _timeElapsedBeforeCancel = GetTimeElapsed();
        _timeElapsedBeforePause = null;
    }

    public void Pause()
    {
        if (isPaused || isDone) return;
        _timeElapsedBeforePause = GetTimeElapsed();
    }

    public void Resume()
    {
        if (!isPaused || isDone) return;
        _timeElapsedBeforePause = null;
    }

    /// <summary>
    /// Seconds elapsed of the current run. A cancelled or paused timer keeps the value it had at that
    /// moment; the fire-time check comes after, so a cancelled handle does not drift to the full duration.
    /// </summary>
    public float GetTimeElapsed()
    {
        if (isCompleted) return duration;
        if (_timeElapsedBeforeCancel is { } cancelled) return cancelled;
        if (_timeElapsedBeforePause is { } paused) return paused;
        var now = GetWorldTime();
        if (now >= GetFireTime()) return duration;
        return now - _startTime;
    }

    public float GetTimeRemaining() => duration - GetTimeElapsed();

    public float GetRatioComplete() => GetTimeElapsed() / duration;

    public float GetRatioRemaining() => GetTimeRemaining() / duration;

    private float GetWorldTime() => usesRealTime ? (float)GameTime.realTime : (float)GameTime.time;

    private float GetFireTime() => _startTime + duration;

    private void Update()
    {
        if (isDone) return;
        var now = GetWorldTime();
        if (isPaused)
        {
            // Paused time does not count: the run's start moves with the clock.
            _startTime += now - _lastUpdateTime;
            _lastUpdateTime = now;
            return;
        }
        _lastUpdateTime = now;
        if (_onUpdate is not null)
        {
            Call(_onUpdate, GetTimeElapsed());
            // The callback may have cancelled the timer or destroyed its owner.
            if (isDone) return;
        }
        if (now < GetFireTime()) return;
        if (_onComplete is not null) Call(_onComplete);
        // A looped timer restarts now rather than catching up, so it fires at most once a frame.
        if (isLooped) _startTime = now;
        else isCompleted = true;
    }

    // A failing callback is logged and its timer still finishes its run, so one faulty timer
    // neither stops the others nor fires forever.
    private static void Call(Action<float> callback, float elapsed)
    {
        try
        {
            callback(elapsed);
        }
        catch (Exception e)
        {
            LogSystem.Error("Timer onUpdate err: {0} \n {1}", e.Message, e.StackTrace);
        }
    }

    private static void Call(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            LogSystem.Error("Timer onComplete err: {0} \n {1}", e.Message, e.StackTrace);
        }
    }

    private static TimerManager? FindManager()
    {
        var runtime = EngineRuntime.current;
        if (runtime is null) return null;
        foreach (var scene in runtime.scenes)
        {
            foreach (var root in scene.roots)
            {
                var found = root.GetComponentInChildren<TimerManager>();
                if (found is not null) return found;
            }
        }
        return null;
    }
}
