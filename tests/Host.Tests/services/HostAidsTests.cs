/*
 * Exercises three separate helpers: the tool bar with its close button, the controller that casts
 * and times a behaviour tree, and the plain scene data classes. The runtime runs on a manual
 * clock, so game time moves only when a test steps it, and the timing checks rest on that.
 * FourTicks is the tree's whole content in the cast test and gives the cast a known length.
 */
using engine;
using gameplay;
using testkit;
using Xunit;

namespace tests;

public sealed class HostAidsTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    [Fact]
    public void ToolBarShowsHidesAndClosesFromItsButton()
    {
        var root = new SceneObject("GMToolBar");
        var btnObject = new SceneObject("CloseBtn");
        btnObject.transform.SetParent(root.transform);
        var button = btnObject.AddComponent<Button>();
        var bar = new GMToolBar();
        var closed = 0;
        bar.OnClose = () => closed++;
        bar.Create(root);

        bar.Hide();
        Assert.False(root.activeSelf);
        bar.Show();
        Assert.True(root.activeSelf);

        button.onClick.Invoke();
        Assert.False(root.activeSelf);
        // The button both hides the bar and calls OnClose, while the earlier Hide did not call it,
        // so the count is 1.
        Assert.Equal(1, closed);

        // Taking a new object leaves the old button alone.
        bar.Create(new SceneObject("Other"));
        // The count would reach 2 if the bar still listened to the button of its former object.
        button.onClick.Invoke();
        Assert.Equal(1, closed);
        log_.AssertClean();
    }

    /// <summary>Succeeds on its fourth tick, having seen who cast it.</summary>
    private sealed class FourTicks : ActionTask
    {
        public SharedSceneObject caster = new();
        public SceneObject? seen;
        private int ticks_;

        /// <summary>
        /// Resetting the count on each start makes every cast last four ticks, not just the first.
        /// </summary>
        public override void OnStart() => ticks_ = 0;

        public override EnumTaskStatus OnUpdate()
        {
            seen = caster.Value;
            // The count goes up before the comparison: ticks 1 to 3 return RUNNING and tick 4
            // returns SUCCESS.
            return ++ticks_ >= 4 ? EnumTaskStatus.SUCCESS : EnumTaskStatus.RUNNING;
        }
    }

    [Fact]
    public void BehaviourControllerTimesACastUntilTheTreeEndsAndSetsTheGameSpeed()
    {
        PointerInput.Reset();
        var caster = new SceneObject("Caster");
        var tree = caster.AddComponent<BehaviorTree>();
        // Without this the tree could start by itself, and the checks before the click expect it
        // idle with no time passed.
        tree.startWhenEnabled = false;
        var task = new FourTicks();
        tree.SetRoot(task);
        // The task must hold the tree's own variable, not the one it was created with, to see the
        // caster that the controller sets.
        task.caster = tree.Variable<SharedSceneObject>(BehaviorController.CasterVariable);
        var controller = caster.AddComponent<BehaviorController>();
        runtime_.Step(4, 0.25);
        Assert.Equal(0f, controller.passedTime);
        Assert.False(tree.isRunning);

        // The panel's Cast button, clicked: the tree plays with the controller's object as its caster.
        PointerInput.InjectClick(new System.Numerics.Vector2(BehaviorController.PanelArea.x + 10, BehaviorController.PanelArea.y + BehaviorController.ButtonHeight + 10));
        // Two frames take in the click but are too few for the task's four ticks, so the tree is
        // still running; the next four frames let it end.
        runtime_.Step(2, 0.25);
        Assert.True(controller.isPlaying);
        Assert.True(tree.isRunning);
        runtime_.Step(4, 0.25);
        Assert.Same(caster, task.seen);
        Assert.False(tree.isRunning);
        Assert.False(controller.isPlaying);
        var timed = controller.passedTime;
        // Four ticks of 0.25 s make 1 s; the range allows one frame either way.
        Assert.InRange(timed, 0.75f, 1.25f);
        Assert.Equal("SkillTime: " + timed.ToString(System.Globalization.CultureInfo.InvariantCulture), controller.label);
        // Another second goes by after the end, and the time must stay as it was.
        runtime_.Step(4, 0.25);
        Assert.Equal(timed, controller.passedTime);

        controller.PlaySlow();
        Assert.Equal(0.1f, GameTime.timeScale);
        controller.Pause();
        Assert.Equal(0f, GameTime.timeScale);
        controller.PlayNormal();
        Assert.Equal(1f, GameTime.timeScale);

        controller.Cast();
        Assert.True(tree.isRunning);
        // No frame has passed since Cast, so the task cannot have finished by itself and it is
        // Stop that ends the tree.
        controller.Stop();
        Assert.False(tree.enabled);
        Assert.False(tree.isRunning);
        Assert.False(controller.isPlaying);
        log_.AssertClean();
    }

    [Fact]
    public void SceneDataDefaultsAndIds()
    {
        var scene = new SceneData();
        Assert.Equal((101, 100, 5), (scene.campIdBegin, scene.campIdInterval, scene.chapterCampCount));
        // With no data loaded the lookups return null instead of throwing, so callers have to
        // check the result.
        Assert.Null(scene.LoadSceneNodeTemplates());
        Assert.Null(scene.GetData(1));
        var layer = new SceneLayerData();
        Assert.Equal((10f, 15f, 2), (layer.createRange, layer.destroyRange, layer.layerType));
        var manual = new ManualSceneNode { x = 1.5f, id = 3 };
        var copy = manual.Clone();
        Assert.NotSame(manual, copy);
        Assert.Equal((1.5f, 3), (copy.x, copy.id));
        Assert.Equal("VIDEO_AD_LOADED", EventID.VIDEO_AD_LOADED);
        Assert.Equal("SDK_INIT_COMPLETE", AnalyzeID.SDK_INIT_COMPLETE);
    }
}
