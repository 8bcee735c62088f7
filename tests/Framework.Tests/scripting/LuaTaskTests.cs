/*
 * Plays behaviour trees built from JSON whose leaves are Lua tasks, and compares the steps,
 * statuses and variables that result. When a task awakes, LuaTaskCreator:NewTask supplies a Lua
 * object, and the later steps of the task are forwarded to the functions of that object. The
 * number returned by OnUpdate is the status: 1 is failure, 2 success and 3 running. The factory
 * script is read from the temporary folder, so it must be written before the tree plays; the
 * constructor writes one that records its calls, and tests that need other behaviour overwrite it
 * first.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Behaviour tasks written in Lua, run by a real tree over a real Lua environment.</summary>
public sealed class LuaTaskTests : LuaStateTest
{
    // The factory counts its calls and every task writes its steps into one journal.
    private const string Creator = """
        made = {}
        journal = {}
        LuaTaskCreator = {}
        function LuaTaskCreator:NewTask(name, params, task)
          made[#made + 1] = name .. '(' .. params .. ')@' .. task:GetTransform().sceneObject.name .. ':' .. task.name
          local t = { name = task.name, script = params }
          local function note(step) journal[#journal + 1] = t.name .. '.' .. step end
          function t:OnAwake() note('OnAwake') end
          function t:OnStart() self.ticks = 0 note('OnStart') end
          function t:OnReset() note('OnReset') end
          function t:OnUpdate()
            self.ticks = self.ticks + 1
            note('OnUpdate')
            return load('return ' .. self.script)()[math.min(self.ticks, #load('return ' .. self.script)())]
          end
          function t:OnBehaviorComplete() note('OnBehaviorComplete') end
          function t:OnEnd() note('OnEnd') end
          return t
        end
        """;

    /// <summary>
    /// The base constructor has already created the folder and pointed the Lua settings at it, so
    /// the relative path is one the script loader can find.
    /// </summary>
    public LuaTaskTests() => dir_.Write("LuaTask/LuaTaskCreator.lua", Creator);

    private BehaviorTree Tree(string root)
    {
        // root is the raw JSON of one node. Play starts the tree but runs no update; those come
        // from runtime_.Step, which lets a test count updates by steps.
        var so = new SceneObject("hero");
        var tree = so.AddComponent<BehaviorTree>();
        tree.asset = BehaviorTreeAsset.FromJson($$"""{ "root": {{root}} }""", "lua.tree.json", "LuaTree");
        tree.Play();
        return tree;
    }

    /// <summary>
    /// statuses becomes a Lua table in text form, and the recording factory evaluates it at each
    /// update. With "3, 2" the first update returns 3 and the second 2; past the end, the last
    /// entry repeats, so "3" keeps a task running indefinitely.
    /// </summary>
    private static string Action(string name, string statuses, string type = "LuaAction") =>
        $$"""{ "type": "{{type}}", "name": "{{name}}", "luaFile": "Walk", "paramTable": "{ {{statuses}} }" }""";

    /// <summary>
    /// Copies the current values, so it has to be called again after further steps. The entries are
    /// appended at #t + 1, and the tests rely on getting them back in that order.
    /// </summary>
    private string[] Global(string name)
    {
        var table = (NLua.LuaTable)LuaManager.instance.lua_for_tests[name];
        return table.Values.Cast<object>().Select(v => v.ToString()!).ToArray();
    }

    [Fact]
    public void EachTaskGetsItsOwnLuaObjectAndEveryStepReachesIt()
    {
        // Task a needs two updates, b and c one each, and three steps are enough for the whole
        // sequence. The third leaf is a LuaCondition, which shows that conditions pass through the
        // same steps as actions.
        var tree = Tree($$"""{ "type": "Sequence", "children": [ {{Action("a", "3, 2")}}, {{Action("b", "2")}}, {{Action("c", "2", "LuaCondition")}} ] }""");
        runtime_.Step(3);

        Assert.Equal(["Walk({ 3, 2 })@hero:a", "Walk({ 2 })@hero:b", "Walk({ 2 })@hero:c"], Global("made"));
        // All three tasks awake before the first one starts, and OnBehaviorComplete reaches them
        // after the last has ended. OnStart appears once for a although it is updated twice.
        Assert.Equal([
            "a.OnAwake", "b.OnAwake", "c.OnAwake",
            "a.OnStart", "a.OnUpdate", "a.OnUpdate", "a.OnEnd",
            "b.OnStart", "b.OnUpdate", "b.OnEnd", "c.OnStart", "c.OnUpdate", "c.OnEnd",
            "a.OnBehaviorComplete", "b.OnBehaviorComplete", "c.OnBehaviorComplete"], Global("journal"));
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);

        // A restart resets and awakes the same Lua objects: the factory is not asked again.
        tree.Restart();
        runtime_.Step();
        // Still three factory calls, while a.OnAwake is now in the journal twice: the existing Lua
        // objects were reused.
        Assert.Equal(3, Global("made").Length);
        Assert.Equal(2, Global("journal").Count(s => s == "a.OnAwake"));
        Assert.Contains("a.OnReset", Global("journal"));
        log_.AssertClean();
    }

    [Theory]
    [InlineData("3", 5, EnumTaskStatus.RUNNING)]
    [InlineData("3, 3, 2", 3, EnumTaskStatus.SUCCESS)]
    [InlineData("1", 1, EnumTaskStatus.FAILURE)]
    // Script numbers with a fraction part of zero are the integers they show.
    [InlineData("2.0", 1, EnumTaskStatus.SUCCESS)]
    [InlineData("3.0, 1.0", 2, EnumTaskStatus.FAILURE)]
    public void TheLuaUpdateResultIsTheTaskStatus(string statuses, int ticks, EnumTaskStatus expected)
    {
        var tree = Tree(Action("a", statuses));
        runtime_.Step(ticks);
        var task = tree.FindTask<LuaAction>()!;
        // A tree that is still running is judged by its task, a finished one by the status of the
        // tree, which takes its result from the single root task.
        Assert.Equal(expected, expected == EnumTaskStatus.RUNNING ? task.status : tree.status);
        // One update for each step, so a status was neither skipped nor asked for twice within a
        // step.
        Assert.Equal(ticks, Global("journal").Count(s => s == "a.OnUpdate"));
        log_.AssertClean();
    }

    [Fact]
    public void ScriptsSetVariablesOfEveryKindThroughTheTypedSetters()
    {
        // Replaces the recording factory with one that does its work in a single update. The
        // setters are given a variable, the task or the tree as their target, so each way of
        // addressing is used. Just Count and Speed are declared in the asset; the other names have
        // to be created by the setter.
        dir_.Write("LuaTask/LuaTaskCreator.lua", """
            LuaTaskCreator = {}
            function LuaTaskCreator:NewTask(name, params, task)
              local U = CS.ostrum.BehaviorLuaUtil
              local t = {}
              function t:OnAwake() end
              function t:OnStart() end
              function t:OnUpdate()
                U.SetVariableIntValue(task.tree:GetVariable('Count'), 2.0)
                U.SetBehaviorIntValue(task, 'Cut', 7.9)
                U.SetBehaviorFloatValue(task.tree, 'Speed', 0.5)
                U.SetBehaviorBoolValue(task, 'Flag', true)
                U.SetBehaviorStringValue(task, 'Word', 'hi')
                U.SetBehaviorVector2Value(task, 'V2', CS.System.Numerics.Vector2(1, 2))
                U.SetBehaviorVector3Value(task, 'V3', CS.System.Numerics.Vector3(1, 2, 3))
                U.SetBehaviorVector4Value(task, 'V4', CS.System.Numerics.Vector4(1, 2, 3, 4))
                U.SetBehaviorVector2IntValue(task, 'V2i', CS.engine.Vector2Int(3, 4))
                U.SetBehaviorVector3IntValue(task, 'V3i', CS.engine.Vector3Int(5, 6, 7))
                U.SetBehaviorColorValue(task, 'Tint', CS.engine.ColorF(1, 0.5, 0, 1))
                U.SetBehaviorQuaternionValue(task, 'Turn', CS.System.Numerics.Quaternion(0, 0, 0, 1))
                U.SetBehaviorSceneObjectValue(task, 'Caster', task.sceneObject)
                U.SetBehaviorTransformValue(task, 'Where', task:GetTransform())
                U.SetBehaviorMaterialValue(task, 'Skin', nil)
                return 2
              end
              function t:OnEnd() end
              function t:OnBehaviorComplete() end
              return t
            end
            """);
        var so = new SceneObject("hero");
        var tree = so.AddComponent<BehaviorTree>();
        tree.asset = BehaviorTreeAsset.FromJson("""
            { "variables": [ { "name": "Count", "type": "Int" }, { "name": "Speed", "type": "Float" } ],
              "root": { "type": "LuaAction", "luaFile": "Setter" } }
            """, "set.tree.json", "Setter");
        tree.Play();
        runtime_.Step();

        // Checked first because an error inside the script is logged, not thrown here, and the log
        // names the cause more clearly than a missing variable would.
        log_.AssertClean();
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);
        Assert.Equal(2, tree.Variable<SharedInt>("Count").Value);
        // The fraction is cut off, not rounded: 7.9 becomes 7.
        Assert.Equal(7, tree.Variable<SharedInt>("Cut").Value);
        Assert.Equal(0.5f, tree.Variable<SharedFloat>("Speed").Value);
        Assert.True(tree.Variable<SharedBool>("Flag").Value);
        Assert.Equal("hi", tree.Variable<SharedString>("Word").Value);
        Assert.Equal(new Vector2(1, 2), tree.Variable<SharedVector2>("V2").Value);
        Assert.Equal(new Vector3(1, 2, 3), tree.Variable<SharedVector3>("V3").Value);
        Assert.Equal(new Vector4(1, 2, 3, 4), tree.Variable<SharedVector4>("V4").Value);
        Assert.Equal(new Vector2Int(3, 4), tree.Variable<SharedVector2Int>("V2i").Value);
        Assert.Equal(new Vector3Int(5, 6, 7), tree.Variable<SharedVector3Int>("V3i").Value);
        Assert.Equal(new ColorF(1, 0.5f, 0, 1), tree.Variable<SharedColor>("Tint").Value);
        Assert.Equal(Quaternion.Identity, tree.Variable<SharedQuaternion>("Turn").Value);
        // The script must pass on the very same object, not an equal one or a wrapper.
        Assert.Same(so, tree.Variable<SharedSceneObject>("Caster").Value);
        Assert.Same(so.transform, tree.Variable<SharedTransform>("Where").Value);
        // Setting nil still creates the variable; it exists and holds null.
        Assert.Null(tree.Variable<SharedMaterial>("Skin").Value);
    }

    [Fact]
    public void LuaErrorsFailTheTaskWithTheTreeNodeAndTaskNamed()
    {
        // OnUpdate writes an Int to a variable declared as Float, so it raises before reaching
        // "return 2" and the success is not reported. OnEnd and OnBehaviorComplete are left out on
        // purpose, to produce the errors about missing functions.
        dir_.Write("LuaTask/LuaTaskCreator.lua", """
            LuaTaskCreator = {}
            function LuaTaskCreator:NewTask(name, params, task)
              local t = {}
              function t:OnAwake() end
              function t:OnStart() end
              function t:OnUpdate() CS.ostrum.BehaviorLuaUtil.SetBehaviorIntValue(task, 'Speed', 1) return 2 end
              return t
            end
            """);
        var so = new SceneObject("hero");
        var tree = so.AddComponent<BehaviorTree>();
        // The selector moves on to fallback when setter fails. Both use the same factory and fail
        // alike, so the tree itself ends in failure, and one step covers both.
        tree.asset = BehaviorTreeAsset.FromJson("""
            { "variables": [ { "name": "Speed", "type": "Float" } ],
              "root": { "type": "Selector", "children": [ { "type": "LuaAction", "name": "setter", "luaFile": "Bad" }, { "type": "LuaCondition", "name": "fallback", "luaFile": "Bad" } ] } }
            """, "bad.tree.json", "Broken");
        tree.Play();
        runtime_.Step();

        // Both fail in their update; the missing OnEnd of each is an error of its own.
        Assert.Equal(EnumTaskStatus.FAILURE, tree.status);
        var errors = log_.errors.ToArray();
        // The errors are searched without regard to order or number. Each has to name the tree,
        // the node, the task type and the step, followed by the reason, so that a script author
        // can find the place.
        Assert.Contains(errors, e => e.StartsWith("behaviour tree 'Broken' node 'setter' task LuaAction: OnUpdate failed") && e.Contains("variable 'Speed' is Float, not Int"));
        Assert.Contains(errors, e => e.StartsWith("behaviour tree 'Broken' node 'setter' task LuaAction: OnEnd failed") && e.Contains("no such function OnEnd"));
        Assert.Contains(errors, e => e.StartsWith("behaviour tree 'Broken' node 'fallback' task LuaCondition: OnUpdate failed"));
        Assert.Contains(errors, e => e.StartsWith("behaviour tree 'Broken' node 'setter' task LuaAction: OnBehaviorComplete failed") && e.Contains("no such function OnBehaviorComplete"));
    }

    [Fact]
    public void AStepBeforeAwakeFailsOnTheMissingObject()
    {
        // Built without a tree, so OnAwake has not run. The message quotes luaFile to show which
        // script the task belongs to.
        var task = new LuaAction { luaFile = "Walk" };
        var e = Assert.Throws<InvalidOperationException>(() => task.OnUpdate());
        Assert.Equal("Lua task 'Walk' has no Lua object: OnAwake has not made it", e.Message);
    }
}
