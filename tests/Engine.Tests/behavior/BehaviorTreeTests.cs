/*
 * Exercises behaviour trees from JSON to finished run. Asset() wraps a root node in a tree file,
 * Tree() puts the asset on a new object and calls Play, and runtime_.Step ticks the trees that are
 * running. The leaves are mostly ScriptedTask nodes, which answer according to a script string and
 * write each step they go through to the static ScriptedTask.journal. Tests compare that journal
 * with the order expected, and also check status, end events, shared variables and logged errors.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

public sealed class BehaviorTreeTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    /// <summary>
    /// The journal is static and shared by all trees, so entries of an earlier test would otherwise
    /// show up in this one.
    /// </summary>
    public BehaviorTreeTests() => ScriptedTask.journal.Clear();

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    /// <summary>
    /// Doubled braces mark the inserted parts, so the single ones stay literal JSON. Without
    /// variables given, the tree declares none.
    /// </summary>
    private static BehaviorTreeAsset Asset(string rootJson, string variables = "[]") =>
        BehaviorTreeAsset.FromJson($$"""{ "variables": {{variables}}, "root": {{rootJson}} }""", "test.tree.json", "Test");

    /// <summary>
    /// Play already creates the tasks, as tests call FindTask on the result before any step, but
    /// updates wait for runtime_.Step.
    /// </summary>
    private BehaviorTree Tree(BehaviorTreeAsset asset, string objectName = "npc")
    {
        var so = new SceneObject(objectName);
        var tree = so.AddComponent<BehaviorTree>();
        tree.asset = asset;
        tree.Play();
        return tree;
    }

    /// <summary>
    /// The script holds one letter per update: R keeps running, S succeeds and F fails. Some tests
    /// use further signs: X throws, 0 returns an invalid status and Q stops the tree from inside
    /// the task.
    /// </summary>
    private static string Task(string name, string script) => $$"""{ "type": "ScriptedTask", "name": "{{name}}", "script": "{{script}}" }""";

    [Fact]
    public void StepsComeInTheirOrderAndARestartResetsAndAwakesAgain()
    {
        var tree = Tree(Asset($$"""{ "type": "Sequence", "name": "seq", "children": [ {{Task("a", "RS")}}, {{Task("b", "S")}} ] }"""));
        var ends = 0;
        tree.onBehaviorEnd += _ => ends++;

        runtime_.Step();
        // Both tasks awake before the first one starts. Script "RS" answers running on this tick,
        // so the sequence does not reach b yet.
        Assert.Equal(["a.Awake", "b.Awake", "a.Start", "a.Update"], ScriptedTask.journal);
        ScriptedTask.journal.Clear();
        runtime_.Step();
        // Once a succeeds, b starts and finishes within the same tick. The Complete calls come
        // together at the end, when the whole tree is done, and not as each task ends.
        Assert.Equal(["a.Update", "a.End", "b.Start", "b.Update", "b.End", "a.Complete", "b.Complete"], ScriptedTask.journal);
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);
        Assert.False(tree.isRunning);
        Assert.Equal(1, ends);

        ScriptedTask.journal.Clear();
        runtime_.Step(5);
        // A finished tree stays idle through further steps until it is restarted.
        Assert.Empty(ScriptedTask.journal);

        tree.Restart();
        runtime_.Step();
        // The reset reaches both tasks before either awakes, and a's script begins again at R,
        // which is why no a.End follows.
        Assert.Equal(["a.Reset", "b.Reset", "a.Awake", "b.Awake", "a.Start", "a.Update"], ScriptedTask.journal);
        log_.AssertClean();
    }

    /// <summary>
    /// The numbers are the ticks until the tree ends and the task updates in total. For the
    /// selector of F, RS, F, tick one updates the first two tasks and tick two the second again,
    /// which succeeds: 2 ticks, 3 updates, and the last child is not reached. In the parallel of
    /// RRS and S, the finished child is not updated again, so 3 + 1 = 4. With acrossRuns, the
    /// script "SSF" carries on from run to run, so the third run fails. Minus one marks a tree that
    /// does not end.
    /// </summary>
    [Theory]
    // Sequences stop at the first failure; selectors at the first success.
    [InlineData("""{ "type": "Sequence", "children": [ %S%, %F%, %S% ] }""", "FAILURE", 1, 2)]
    [InlineData("""{ "type": "Sequence", "children": [ %RS%, %RS% ] }""", "SUCCESS", 3, 4)]
    [InlineData("""{ "type": "Selector", "children": [ %F%, %RS%, %F% ] }""", "SUCCESS", 2, 3)]
    [InlineData("""{ "type": "Selector", "children": [ %F%, %F% ] }""", "FAILURE", 1, 2)]
    [InlineData("""{ "type": "Sequence", "children": [] }""", "SUCCESS", 1, 0)]
    // A parallel waits for all, and a failure ends it at once.
    [InlineData("""{ "type": "Parallel", "children": [ %RRS%, %S% ] }""", "SUCCESS", 3, 4)]
    [InlineData("""{ "type": "Parallel", "children": [ %R%, %RF% ] }""", "FAILURE", 2, 4)]
    [InlineData("""{ "type": "Inverter", "children": [ %RS% ] }""", "FAILURE", 2, 2)]
    [InlineData("""{ "type": "Inverter", "children": [ %F% ] }""", "SUCCESS", 1, 1)]
    // Repeats and until-failure begin each new run on the next tick.
    [InlineData("""{ "type": "Repeater", "count": 3, "children": [ %S% ] }""", "SUCCESS", 3, 3)]
    [InlineData("""{ "type": "Repeater", "count": 3, "children": [ %F% ] }""", "FAILURE", 3, 3)]
    [InlineData("""{ "type": "Repeater", "count": 3, "endOnFailure": true, "children": [ %F% ] }""", "FAILURE", 1, 1)]
    [InlineData("""{ "type": "UntilFailure", "children": [ { "type": "ScriptedTask", "script": "SSF", "acrossRuns": true } ] }""", "SUCCESS", 3, 3)]
    [InlineData("""{ "type": "UntilFailureTask", "children": [ { "type": "Sequence", "children": [ %S%, { "type": "Repeater", "count": 2, "children": [ %S% ] } ] } ] }""", "SUCCESS", -1, -1)]
    public void FlowNodesGiveTheirResults(string root, string expected, int ticks, int updates)
    {
        // %XYZ% is a scripted task answering X, then Y, then Z.
        var json = System.Text.RegularExpressions.Regex.Replace(root, "%([RSF]+)%", m => Task("t", m.Groups[1].Value));
        var tree = Tree(Asset(json));
        if (ticks < 0)
        {
            // The until-failure over a never failing child runs on: ten ticks, still running.
            runtime_.Step(10);
            Assert.True(tree.isRunning);
            return;
        }
        var n = 0;
        // The limit of 50 turns a tree that fails to end into a failed assertion below instead of
        // a hanging test.
        while (tree.isRunning && n < 50)
        {
            runtime_.Step();
            n++;
        }
        Assert.Equal(Enum.Parse<EnumTaskStatus>(expected), tree.status);
        Assert.Equal(ticks, n);
        // Counted by suffix, because one of the rows gives its task no name.
        Assert.Equal(updates, ScriptedTask.journal.Count(s => s.EndsWith(".Update")));
        // Every task that started has ended, interrupted or not.
        Assert.Equal(ScriptedTask.journal.Count(s => s.EndsWith(".Start")), ScriptedTask.journal.Count(s => s.EndsWith(".End")));
        log_.AssertClean();
    }

    [Fact]
    public void StopAndDisableEndRunningTasksAndEnableStartsAgain()
    {
        var tree = Tree(Asset($$"""{ "type": "Parallel", "children": [ {{Task("a", "R")}}, {{Task("b", "R")}} ] }"""));
        var ends = 0;
        tree.onBehaviorEnd += _ => ends++;
        runtime_.Step(2);
        ScriptedTask.journal.Clear();

        tree.Pause();
        runtime_.Step(3);
        tree.Resume();
        // No update appears between the pause and resume entries, so the three steps in between
        // left the tasks untouched.
        Assert.Equal(["a.Pause", "b.Pause", "a.Resume", "b.Resume"], ScriptedTask.journal);

        ScriptedTask.journal.Clear();
        tree.enabled = false;
        // Disabling ends the tasks at once, without a step. They were interrupted, not finished,
        // so the status becomes INACTIVE instead of a result.
        Assert.Equal(["a.End", "b.End", "a.Complete", "b.Complete"], ScriptedTask.journal);
        Assert.Equal(EnumTaskStatus.INACTIVE, tree.status);
        Assert.Equal(1, ends);
        runtime_.Step(2);
        // Still the four entries from disabling: steps do not tick a disabled tree.
        Assert.Equal(4, ScriptedTask.journal.Count);

        tree.enabled = true;
        runtime_.Step();
        Assert.True(tree.isRunning);
        Assert.Contains("a.Awake", ScriptedTask.journal);
        Assert.Contains("a.Start", ScriptedTask.journal);

        // A tree given its asset just after it was added starts before its first frame.
        var late = new SceneObject("late").AddComponent<BehaviorTree>();
        // Tree() is avoided here because it calls Play; this component has to start by itself.
        late.asset = Asset(Task("c", "R"));
        runtime_.Step();
        Assert.True(late.isRunning);
        Assert.Contains("c.Update", ScriptedTask.journal);
        log_.AssertClean();
    }

    [Fact]
    public void AStopFromInsideATaskEndsEachTaskOnceAndARestartingTreeLoops()
    {
        // The quitter answers running on the first tick and stops the tree during its own update
        // on the second. The third step then finds nothing to run.
        var tree = Tree(Asset($$"""{ "type": "Parallel", "children": [ {{Task("runner", "R")}}, {{Task("quitter", "RQ")}} ] }"""));
        var ends = 0;
        tree.onBehaviorEnd += _ => ends++;
        runtime_.Step(3);
        Assert.False(tree.isRunning);
        Assert.Equal(EnumTaskStatus.INACTIVE, tree.status);
        Assert.Equal(1, ends);
        // The stop arrives while the parallel is still ticking its children, so a task could be
        // ended both by the stop and by the interrupted tick; one End each shows that this does
        // not happen.
        Assert.Equal(1, ScriptedTask.journal.Count(s => s == "runner.End"));
        Assert.Equal(1, ScriptedTask.journal.Count(s => s == "quitter.End"));

        ScriptedTask.journal.Clear();
        var looping = Tree(Asset(Task("once", "S")));
        looping.restartWhenComplete = true;
        runtime_.Step(3);
        Assert.Equal(3, ScriptedTask.journal.Count(s => s == "once.Update"));
        // Three runs need only two resets, as the first starts fresh. The status still reads
        // SUCCESS after the last step because the next run waits for the next tick.
        Assert.Equal(2, ScriptedTask.journal.Count(s => s == "once.Reset"));
        Assert.Equal(EnumTaskStatus.SUCCESS, looping.status);
        log_.AssertClean();
    }

    [Fact]
    public void AFailingTaskIsLoggedWithItsNamesAndFailsOnlyItself()
    {
        // A task that throws and one that returns an invalid status both count as failed, so the
        // selector moves on and reaches the fallback in the same tick.
        var broken = Tree(Asset($$"""{ "type": "Selector", "children": [ {{Task("kaboom", "X")}}, {{Task("zero", "0")}}, {{Task("fallback", "S")}} ] }"""), "broken");
        var healthy = Tree(Asset(Task("steady", "RRRS")), "healthy");
        healthy.behaviorName = "Steady";

        runtime_.Step();

        Assert.Equal(EnumTaskStatus.SUCCESS, broken.status);
        Assert.Contains("fallback.Update", ScriptedTask.journal);
        // End is called even for the task whose update threw, so cleanup placed there still runs.
        Assert.Contains("kaboom.End", ScriptedTask.journal);
        var errors = log_.errors.ToArray();
        Assert.Equal(2, errors.Length);
        // Only the start is compared, as the rest of the exception text is not fixed.
        Assert.StartsWith("behaviour tree 'Test' node 'kaboom' task ScriptedTask: OnUpdate failed: System.InvalidOperationException: scripted fault", errors[0]);
        Assert.Equal("behaviour tree 'Test' node 'zero' task ScriptedTask: OnUpdate gave status 0, which is not failure (1), success (2) or running (3); the task fails", errors[1]);
        // The other tree ticked in the same frame.
        Assert.Contains("steady.Update", ScriptedTask.journal);
        Assert.True(healthy.isRunning);
    }

    [Fact]
    public void SharedFieldsSeeTheTreeVariableAndPlainFieldsKeepTheirOwn()
    {
        var asset = Asset($$"""
            { "type": "Sequence", "children": [
              { "type": "ScriptedTask", "name": "a", "script": "R", "counter": { "shared": "Ticks" } },
              { "type": "ScriptedTask", "name": "b", "script": "R", "counter": { "shared": "Ticks" } },
              { "type": "ScriptedTask", "name": "c", "script": "R", "counter": 100 } ] }
            """, """[ { "name": "Ticks", "type": "Int", "value": 10 }, { "name": "Speed", "type": "Float", "value": 2.5 } ]""");
        // Two trees from one asset, to show below that they share the definition but not the
        // variable values.
        var first = Tree(asset);
        var second = Tree(asset);
        var a = (ScriptedTask)first.FindTask("a")!;
        var b = (ScriptedTask)first.FindTask("b")!;
        var c = (ScriptedTask)first.FindTask("c")!;

        // Binding hands both tasks the variable object itself, not a copy of its value, so a
        // change made through one is seen by the other and by the tree.
        Assert.Same(a.counter, b.counter);
        Assert.Same(a.counter, first.GetVariable("Ticks"));
        Assert.NotSame(a.counter, c.counter);
        Assert.False(c.counter.isShared);
        Assert.Equal(100, c.counter.Value);
        Assert.Equal(2.5f, first.Variable<SharedFloat>("Speed").Value);

        runtime_.Step();
        // The first task keeps running, so the sequence gets no further and the counter goes up
        // once, from 10 to 11.
        Assert.Equal(11, first.Variable<SharedInt>("Ticks").Value);
        // Each tree has variables of its own.
        Assert.NotSame(first.GetVariable("Ticks"), second.GetVariable("Ticks"));
        Assert.Equal(11, second.Variable<SharedInt>("Ticks").Value);

        Assert.True(first.SetVariableValue("Ticks", 40));
        Assert.Equal(40, a.counter.Value);
        // Setting an unknown name returns false and logs an error without creating anything,
        // unlike Variable further down, which creates what is missing.
        Assert.False(first.SetVariableValue("Nope", 1));
        Assert.Equal("behaviour tree 'Test' has no variable 'Nope'", Assert.Single(log_.errors));
        var wrong = Assert.Throws<ArgumentException>(() => first.Variable<SharedString>("Ticks"));
        Assert.Equal("behaviour tree 'Test': variable 'Ticks' is Int, not String", wrong.Message);
        // A value of the wrong type throws, whereas an unknown name is only logged.
        Assert.Throws<ArgumentException>(() => first.SetVariableValue("Ticks", "forty"));
        // A variable set by name before anything declared it is made with its kind.
        first.Variable<SharedSceneObject>("Caster").Value = first.sceneObject;
        Assert.Same(first.sceneObject, first.GetVariable("Caster")!.GetValue());
    }

    [Fact]
    public void EveryKindReadsFromTheFileAndBindingsMakeUndeclaredVariables()
    {
        // No variables are declared, so the three "shared" bindings at the end have to create
        // theirs.
        var tree = Tree(Asset("""
            { "type": "KindsTask", "f": 1.5, "i": 7, "b": true, "s": "hi", "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4],
              "v2i": [4, 5], "v3i": [6, 7, 8], "color": "#FF000080", "q": [0, 90, 0], "names": ["x", "y"], "plain": 3,
              "obj": { "shared": "Target" }, "t": { "shared": "Where" }, "list": { "shared": "Hits" } }
            """));
        var k = tree.FindTask<KindsTask>()!;

        Assert.Equal(1.5f, k.f.Value);
        Assert.Equal(7, k.i.Value);
        Assert.True(k.b.Value);
        Assert.Equal("hi", k.s.Value);
        Assert.Equal(new Vector2(1, 2), k.v2.Value);
        Assert.Equal(new Vector3(1, 2, 3), k.v3.Value);
        Assert.Equal(new Vector4(1, 2, 3, 4), k.v4.Value);
        Assert.Equal(new Vector2Int(4, 5), k.v2i.Value);
        Assert.Equal(new Vector3Int(6, 7, 8), k.v3i.Value);
        Assert.Equal(new ColorF(1, 0, 0, 128 / 255f), k.color.Value);
        // Three numbers for a rotation are read as Euler angles in degrees, not as parts of a
        // quaternion.
        Assert.Equal(MathEx.FromEulerDegrees(new Vector3(0, 90, 0)), k.q.Value);
        Assert.Equal(["x", "y"], k.names);
        Assert.Equal(3, k.plain);
        // This field is not in the JSON, yet it holds an object, so a task can use its shared
        // fields without a null check.
        Assert.NotNull(k.unset);
        // The variables come in the order of their bindings in the file, and their kinds follow
        // from the types of the bound fields.
        Assert.Equal(["Target", "Where", "Hits"], tree.variables.Select(v => v.name));
        Assert.Equal(["SceneObject", "Transform", "SceneObjectList"], tree.variables.Select(v => v.kind));
        Assert.Same(k.list, tree.GetVariable("Hits"));
        // An undeclared list variable starts as an empty list and not as null.
        Assert.Empty(k.list.Value);
        log_.AssertClean();
    }

    /// <summary>
    /// Nodes are named by their path: root/0 is the first child of the root. The type in brackets
    /// is the resolved one, so "Inverter" in the file is reported as InverterTask.
    /// </summary>
    [Theory]
    [InlineData("""{ "root": { "type": "NoSuchTask" } }""", "test.tree.json: node root: 'NoSuchTask' is not a task type")]
    [InlineData("""{ "root": { "type": "Sequence", "children": [ { "type": "ScriptedTask", "scrpit": "S" } ] } }""", "test.tree.json: node root/0 (ScriptedTask): ScriptedTask has no field 'scrpit'")]
    [InlineData("""{ "root": { "type": "ScriptedTask", "script": { "shared": "S" } } }""", "test.tree.json: node root (ScriptedTask): field 'script' is not of a shared kind and cannot be bound to variable 'S'")]
    [InlineData("""{ "root": { "type": "Inverter", "children": [] } }""", "test.tree.json: node root (InverterTask): a decorator takes one child, not 0")]
    [InlineData("""{ "root": { "type": "ScriptedTask", "children": [ { "type": "ScriptedTask" } ] } }""", "test.tree.json: node root (ScriptedTask): a ScriptedTask has no children")]
    [InlineData("""{ "variables": [ { "name": "N", "type": "Float" } ], "root": { "type": "ScriptedTask", "counter": { "shared": "N" } } }""", "test.tree.json: node root (ScriptedTask): field 'counter' is Int, but variable 'N' is Float")]
    [InlineData("""{ "variables": [ { "name": "N", "type": "Decimal" } ], "root": { "type": "Sequence" } }""", "test.tree.json: variable 'N': 'Decimal' is not a variable kind")]
    [InlineData("""{ "root": { "type": "ScriptedTask", "counter": "many" } }""", "test.tree.json: field 'node root (ScriptedTask) field 'counter'' cannot be read as Int32")]
    [InlineData("""{ "variables": [] }""", "test.tree.json: the tree has no \"root\" node")]
    public void BadFilesFailToLoadNamingTheNodeAndField(string json, string message)
    {
        // Loading alone must throw, before any tree or object exists. The JSON goes in directly
        // because Asset() would add the root and variables that some rows leave out.
        var e = Assert.Throws<FormatException>(() => BehaviorTreeAsset.FromJson(json, "test.tree.json", "Bad"));
        Assert.StartsWith(message, e.Message);
    }
}
