namespace engine;

/// <summary>
/// Plays a behaviour tree on its scene object: makes the tasks and variables from <see cref="asset"/>
/// (or takes a root made in code), and ticks the root once a frame on the main thread while the
/// behaviour runs. With <see cref="startWhenEnabled"/> the behaviour starts before the component's
/// first frame and again whenever it is enabled; disabling the component stops it. A behaviour ends when its root succeeds or fails, or when it is stopped;
/// every task then hears behaviour complete, and <see cref="onBehaviorEnd"/> is raised. An error in
/// a task's step is logged with the tree, node and task names and fails that task only.
/// </summary>
public class BehaviorTree : Component
{
    private readonly List<BehaviorTask> tasks_ = new();
    private readonly List<SharedVariable> variables_ = new();
    private readonly Dictionary<string, SharedVariable> by_name_ = new(StringComparer.Ordinal);
    private BehaviorTask? root_;
    private BehaviorTreeAsset? built_from_;
    private BehaviorTreeAsset? failed_asset_;
    private bool from_code_;
    private bool running_;
    private bool paused_;
    private bool restart_pending_;
    private int serial_;
    private EnumTaskStatus status_;

    /// <summary>The tree to play; a template names it as {"asset": name, "bundle": bundle}.</summary>
    public BehaviorTreeAsset? asset;

    /// <summary>The name messages give the tree; empty: the asset's name.</summary>
    public string behaviorName = "";

    public bool startWhenEnabled = true;

    /// <summary>Starts the behaviour again on the tick after it ends by itself (not after <see cref="Stop"/>).</summary>
    public bool restartWhenComplete;

    /// <summary>Raised when a behaviour ends: its root finished, or it was stopped while running.</summary>
    public event Action<BehaviorTree>? onBehaviorEnd;

    public BehaviorTask? root => root_;

    /// <summary>Every task of the tree, parents before their children.</summary>
    public IReadOnlyList<BehaviorTask> tasks => tasks_;

    public IReadOnlyList<SharedVariable> variables => variables_;

    /// <summary>True from start to end of a behaviour, paused or not.</summary>
    public bool isRunning => running_;

    public bool isPaused => paused_;

    /// <summary>Running while the behaviour runs; its root's result once it ended by itself; inactive after a stop.</summary>
    public EnumTaskStatus status => status_;

    public string treeName => behaviorName.Length > 0 ? behaviorName : asset is not null ? asset.name : sceneObject?.name ?? "";

    // The first start waits for the component's start, so fields set in code after it was added count.
    protected override void OnEnable()
    {
        if (startWhenEnabled && started_) Play();
    }

    protected override void OnStart()
    {
        if (startWhenEnabled) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnUpdate() => Tick();

    /// <summary>Plays a tree made in code instead of an asset; a running behaviour stops first.</summary>
    public void SetRoot(BehaviorTask newRoot)
    {
        Stop();
        Clear();
        from_code_ = true;
        root_ = newRoot;
        Register(newRoot, null);
    }

    /// <summary>Starts the behaviour: every task awakes; the first tick follows in this frame's or the next update. Nothing while it runs.</summary>
    public void Play()
    {
        if (running_ || !EnsureBuilt()) return;
        serial_++;
        running_ = true;
        paused_ = false;
        restart_pending_ = false;
        status_ = EnumTaskStatus.RUNNING;
        for (var i = 0; i < tasks_.Count; i++)
        {
            tasks_[i].awoken_ = true;
            Call(tasks_[i], Step.Awake);
        }
    }

    /// <summary>Ends the behaviour where it is: running tasks end, every task hears behaviour complete.</summary>
    public void Stop()
    {
        restart_pending_ = false;
        if (!running_) return;
        serial_++;
        if (root_ is not null) Interrupt(root_);
        running_ = false;
        paused_ = false;
        status_ = EnumTaskStatus.INACTIVE;
        EndBehavior();
    }

    /// <summary>Stops the behaviour, resets every task and plays again; the tasks keep what they made (a Lua task its script object).</summary>
    public void Restart()
    {
        Stop();
        // A task that never awoke has nothing to reset.
        for (var i = 0; i < tasks_.Count; i++)
            if (tasks_[i].awoken_) Call(tasks_[i], Step.Reset);
        Play();
    }

    public void Pause() => SetPaused(true);

    public void Resume() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        if (!running_ || paused_ == paused) return;
        paused_ = paused;
        for (var i = 0; i < tasks_.Count; i++) Call(tasks_[i], paused ? Step.Pause : Step.Resume);
    }

    /// <summary>One tick of the running behaviour; the component calls it every frame.</summary>
    public void Tick()
    {
        if (restart_pending_)
        {
            restart_pending_ = false;
            Restart();
        }
        if (!running_ || paused_ || root_ is null) return;
        var serial = serial_;
        var s = Run(root_);
        // The tree was stopped or restarted from inside a task; that call has settled its state.
        if (serial != serial_ || s == EnumTaskStatus.RUNNING) return;
        running_ = false;
        status_ = s;
        serial_++;
        EndBehavior();
        if (restartWhenComplete && !running_ && serial_ == serial + 1) restart_pending_ = true;
    }

    private void EndBehavior()
    {
        for (var i = 0; i < tasks_.Count; i++) Call(tasks_[i], Step.BehaviorComplete);
        try
        {
            onBehaviorEnd?.Invoke(this);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"behaviour tree '{treeName}': a handler of the behaviour's end failed");
        }
    }

    /// <summary>The first task of a type, or null.</summary>
    public T? FindTask<T>() where T : BehaviorTask
    {
        EnsureBuilt();
        for (var i = 0; i < tasks_.Count; i++)
            if (tasks_[i] is T t) return t;
        return null;
    }

    /// <summary>The first task with a node name, or null.</summary>
    public BehaviorTask? FindTask(string taskName)
    {
        EnsureBuilt();
        for (var i = 0; i < tasks_.Count; i++)
            if (tasks_[i].name == taskName) return tasks_[i];
        return null;
    }

    /// <summary>The tree's variable of a name, or null.</summary>
    public SharedVariable? GetVariable(string variableName)
    {
        EnsureBuilt();
        return by_name_.GetValueOrDefault(variableName);
    }

    /// <summary>
    /// The tree's variable of a name and kind, made with the kind's default when the tree has none of
    /// that name; a variable of that name but another kind is an error.
    /// </summary>
    public T Variable<T>(string variableName) where T : SharedVariable, new()
    {
        EnsureBuilt();
        return (T)VariableFor(variableName, typeof(T));
    }

    /// <summary>Sets an existing variable from a value of its kind; false (and logged) when there is none of that name.</summary>
    public bool SetVariableValue(string variableName, object? value)
    {
        var v = GetVariable(variableName);
        if (v is null)
        {
            EngineLog.Error($"behaviour tree '{treeName}' has no variable '{variableName}'");
            return false;
        }
        if (value is not null && !v.valueType.IsInstanceOfType(value))
            throw new ArgumentException($"behaviour tree '{treeName}': variable '{variableName}' is {v.kind}, not {value.GetType().Name}");
        v.SetValue(value);
        return true;
    }

    internal SharedVariable VariableFor(string variableName, Type type)
    {
        if (variableName.Length == 0) throw new ArgumentException("a variable needs a name");
        if (by_name_.TryGetValue(variableName, out var found))
        {
            if (found.GetType() != type)
                throw new ArgumentException($"behaviour tree '{treeName}': variable '{variableName}' is {found.kind}, not {SharedVariable.KindOf(type)}");
            return found;
        }
        var made = BehaviorTreeBuilder.NewVariable(type, variableName);
        AddVariable(made);
        return made;
    }

    internal void AddVariable(SharedVariable v)
    {
        v.isShared = true;
        by_name_[v.name] = v;
        variables_.Add(v);
    }

    private bool EnsureBuilt()
    {
        if (from_code_ || (root_ is not null && built_from_ == asset)) return root_ is not null;
        if (asset is null || failed_asset_ == asset) return false;
        Stop();
        Clear();
        try
        {
            root_ = BehaviorTreeBuilder.Build(asset, this);
            built_from_ = asset;
            Register(root_, null);
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidCastException or MissingMethodException)
        {
            EngineLog.Error($"behaviour tree '{treeName}' cannot be made from {asset.file}: {e.Message}");
            failed_asset_ = asset;
            Clear();
            return false;
        }
    }

    private void Clear()
    {
        root_ = null;
        built_from_ = null;
        from_code_ = false;
        tasks_.Clear();
        variables_.Clear();
        by_name_.Clear();
    }

    private void Register(BehaviorTask task, ParentTask? parent)
    {
        task.tree = this;
        task.parent = parent;
        if (task.name.Length == 0) task.name = task.GetType().Name;
        tasks_.Add(task);
        BehaviorTreeBuilder.FillEmptyShared(task);
        if (task is not ParentTask p) return;
        if (p is DecoratorTask && p.children_.Count != 1)
            throw new ArgumentException($"behaviour tree '{treeName}': decorator '{p.name}' takes one child, not {p.children_.Count}");
        foreach (var c in p.children_) Register(c, p);
        p.Built();
    }

    /// <summary>Runs a task for one tick: starts it when it is not running, updates it, ends it when it finished.</summary>
    internal EnumTaskStatus Run(BehaviorTask t)
    {
        if (!t.running_)
        {
            t.running_ = true;
            t.status = EnumTaskStatus.RUNNING;
            if (t is ParentTask starting) starting.Begin();
            if (!Call(t, Step.Start)) return t.running_ ? Finish(t, EnumTaskStatus.FAILURE) : t.status;
            if (!t.running_) return t.status;
        }
        var s = t is ParentTask parent ? parent.Tick(this) : Update(t);
        // Interrupted from inside (the tree stopped): its end has run already.
        if (!t.running_) return t.status;
        t.status = s;
        return s == EnumTaskStatus.RUNNING ? s : Finish(t, s);
    }

    private EnumTaskStatus Finish(BehaviorTask t, EnumTaskStatus s)
    {
        t.running_ = false;
        t.status = s;
        Call(t, Step.End);
        return s;
    }

    /// <summary>Ends a running task and its running children, deepest first, without a result.</summary>
    internal void Interrupt(BehaviorTask t)
    {
        if (!t.running_) return;
        if (t is ParentTask p)
            for (var i = 0; i < p.children_.Count; i++) Interrupt(p.children_[i]);
        t.running_ = false;
        t.status = EnumTaskStatus.INACTIVE;
        Call(t, Step.End);
    }

    private EnumTaskStatus Update(BehaviorTask t)
    {
        EnumTaskStatus s;
        try
        {
            s = t.OnUpdate();
        }
        catch (Exception e)
        {
            Failed(t, Step.Update, e);
            return EnumTaskStatus.FAILURE;
        }
        if (s is EnumTaskStatus.FAILURE or EnumTaskStatus.SUCCESS or EnumTaskStatus.RUNNING) return s;
        EngineLog.Error($"behaviour tree '{treeName}' node '{t.name}' task {t.GetType().Name}: OnUpdate gave status {(int)s}, which is not failure (1), success (2) or running (3); the task fails");
        return EnumTaskStatus.FAILURE;
    }

    private enum Step { Awake, Start, Update, Pause, Resume, End, BehaviorComplete, Reset }

    private bool Call(BehaviorTask t, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake: t.OnAwake(); break;
                case Step.Start: t.OnStart(); break;
                case Step.Pause: t.OnPause(true); break;
                case Step.Resume: t.OnPause(false); break;
                case Step.End: t.OnEnd(); break;
                case Step.BehaviorComplete: t.OnBehaviorComplete(); break;
                case Step.Reset: t.OnReset(); break;
            }
            return true;
        }
        catch (Exception e)
        {
            Failed(t, step, e);
            return false;
        }
    }

    private void Failed(BehaviorTask t, Step step, Exception e)
    {
        var name = step switch
        {
            Step.Resume => "OnPause",
            _ => "On" + step,
        };
        EngineLog.Exception(e, $"behaviour tree '{treeName}' node '{t.name}' task {t.GetType().Name}: {name} failed");
    }
}
