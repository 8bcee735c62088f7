using engine;

namespace tests;

/// <summary>Writes every step it receives into its tree's journal, and answers updates from a script of statuses.</summary>
public sealed class ScriptedTask : ActionTask
{
    /// <summary>One letter a tick: R running, S success, F failure, 0 inactive, Q stops the tree (and says success), X throws; the last letter repeats.</summary>
    public string script = "S";

    public SharedInt counter = new();

    /// <summary>The script goes on across runs instead of starting again with each.</summary>
    public bool acrossRuns;

    private int tick_;

    public static readonly List<string> journal = new();

    private void Note(string step) => journal.Add(name + "." + step);

    public override void OnAwake() => Note("Awake");

    public override void OnStart()
    {
        if (!acrossRuns) tick_ = 0;
        Note("Start");
    }

    public override EnumTaskStatus OnUpdate()
    {
        var c = script[Math.Min(tick_++, script.Length - 1)];
        Note("Update");
        counter.Value++;
        return c switch
        {
            'R' => EnumTaskStatus.RUNNING,
            'S' => EnumTaskStatus.SUCCESS,
            'F' => EnumTaskStatus.FAILURE,
            '0' => EnumTaskStatus.INACTIVE,
            'Q' => StopTree(),
            _ => throw new InvalidOperationException("scripted fault"),
        };
    }

    private EnumTaskStatus StopTree()
    {
        tree.Stop();
        return EnumTaskStatus.SUCCESS;
    }

    public override void OnPause(bool paused) => Note(paused ? "Pause" : "Resume");

    public override void OnEnd() => Note("End");

    public override void OnBehaviorComplete() => Note("Complete");

    public override void OnReset() => Note("Reset");
}

/// <summary>A task with one field of every variable kind, plain or bound.</summary>
public sealed class KindsTask : ActionTask
{
    public SharedFloat f = new();
    public SharedInt i = new();
    public SharedBool b = new();
    public SharedString s = new();
    public SharedVector2 v2 = new();
    public SharedVector3 v3 = new();
    public SharedVector4 v4 = new();
    public SharedVector2Int v2i = new();
    public SharedVector3Int v3i = new();
    public SharedColor color = new();
    public SharedQuaternion q = new();
    public SharedSceneObject obj = new();
    public SharedMaterial material = new();
    public SharedTransform t = new();
    public SharedSceneObjectList list = new();
    public List<string> names = new();
    public int plain;

    // Left empty on purpose: the tree gives it a variable of its own.
    public SharedFloat unset = null!;
}
