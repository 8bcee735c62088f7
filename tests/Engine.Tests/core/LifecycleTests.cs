/*
 * Steps an EngineRuntime by hand and checks the order of component hooks, the copying of
 * templates, time scaling, lookup by name and LookRotation. Recorder writes its hooks to a static
 * list, which tests clear before they start and often again after set-up, so that the assertions
 * see only the steps of interest. The runtime runs on a ManualClock, and frames pass only when a
 * test calls Step.
 */
using engine;
using testkit;
using Xunit;

namespace tests;

public class LifecycleTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    /// <summary>
    /// Reverse order of creation: the log capture outlasts the runtime, so it is still there while
    /// the runtime shuts down.
    /// </summary>
    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    internal sealed class Recorder : Component
    {
        /// <summary>
        /// Static because some hooks run on copies the test didn't create itself, as with
        /// Instantiate. Tests of one xUnit class run one after another, so they can share it if
        /// each clears it first.
        /// </summary>
        public static readonly List<string> calls = new();
        public string tag = "";
        public bool throwOnUpdate;

        protected override void OnCreate() => calls.Add(tag + ":create");
        protected override void OnEnable() => calls.Add(tag + ":enable");
        protected override void OnStart() => calls.Add(tag + ":start");
        protected override void OnUpdate()
        {
            // Recorded before the throw, so a failing update still leaves its entry.
            calls.Add(tag + ":update");
            if (throwOnUpdate) throw new InvalidOperationException("boom");
        }
        protected override void OnLateUpdate() => calls.Add(tag + ":late");
        protected override void OnDisable() => calls.Add(tag + ":disable");
        protected override void OnDestroy() => calls.Add(tag + ":destroy");
    }

    private static Recorder Add(SceneObject o, string tag)
    {
        var r = o.AddComponent<Recorder>();
        r.tag = tag;
        return r;
    }

    [Fact]
    public void HooksRunInLifeCycleOrder()
    {
        Recorder.calls.Clear();
        var o = new SceneObject("a");
        Add(o, "a");
        // Created and enabled at once (tag is set after AddComponent, so those two carry an empty tag).
        Assert.Equal(new[] { ":create", ":enable" }, Recorder.calls);
        Recorder.calls.Clear();

        runtime_.Step();
        Assert.Equal(new[] { "a:start", "a:update", "a:late" }, Recorder.calls);
        Recorder.calls.Clear();

        // Disable and enable are recorded at once, inside SetActive; the step between them adds
        // nothing, because an inactive object gets no update.
        o.SetActive(false);
        runtime_.Step();
        o.SetActive(true);
        // Destroy takes effect only during the next step: the object still gets that frame's
        // update and late update, then disable and destroy. Start isn't repeated after the object
        // is enabled again.
        SceneObject.Destroy(o);
        Assert.Equal(new[] { "a:disable", "a:enable" }, Recorder.calls);
        runtime_.Step();
        Assert.Equal(new[] { "a:disable", "a:enable", "a:update", "a:late", "a:disable", "a:destroy" }, Recorder.calls);
        Assert.True(o.isDestroyed);
        // The reference itself isn't null here; IsNull also counts a destroyed object as null.
        Assert.True(o.IsNull());
        log_.AssertClean();
    }

    [Fact]
    public void ExceptionInOneHookIsLoggedAndTheFrameGoesOn()
    {
        Recorder.calls.Clear();
        var bad = Add(new SceneObject("bad"), "bad");
        bad.throwOnUpdate = true;
        Add(new SceneObject("good"), "good");
        Recorder.calls.Clear();

        runtime_.Step(2);

        Assert.Equal(2, Recorder.calls.Count(c => c == "good:update"));
        Assert.Equal(2, Recorder.calls.Count(c => c == "good:late"));
        // One error for each of the two frames, so a component that throws is called again in the
        // next frame.
        Assert.Equal(2, log_.errors.Count());
        Assert.All(log_.errors, e => Assert.Contains("Recorder.OnUpdate of 'bad' failed", e));
    }

    [Fact]
    public void TemplatesRunNoHooksUntilInstantiated()
    {
        Recorder.calls.Clear();
        var template = SceneObject.CreateDetached("t");
        Add(template, "t");
        runtime_.Step();
        Assert.Empty(Recorder.calls);

        var copy = SceneObject.Instantiate(template);
        // The tag is already "t" in the create hook, so the fields were copied before any hook
        // ran.
        Assert.Equal(new[] { "t:create", "t:enable" }, Recorder.calls);
        Assert.False(copy.isTemplate);
        Assert.Equal("t", copy.GetComponent<Recorder>()!.tag);
    }

    [Fact]
    public void InactiveParentKeepsChildrenInactiveAndComponentsUncreated()
    {
        Recorder.calls.Clear();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.transform.SetParent(parent.transform);
        Add(child, "c");
        Assert.False(child.activeInHierarchy);
        Assert.Empty(Recorder.calls);

        // Activating the parent runs even the create hook for the first time, and by then the tag
        // is set.
        parent.SetActive(true);
        Assert.Equal(new[] { "c:create", "c:enable" }, Recorder.calls);
    }

    internal sealed class Spawner : Component
    {
        public int updates;
        protected override void OnUpdate()
        {
            updates++;
            // The spawned object carries a Spawner too and would spawn another on its own first
            // update, so the test looks it up by name after one step, while only one exists.
            if (updates == 1) new SceneObject("spawned").AddComponent<Spawner>();
        }
    }

    [Fact]
    public void ComponentCreatedDuringUpdateStartsNextFrame()
    {
        var first = new SceneObject("first").AddComponent<Spawner>();
        runtime_.Step();
        var spawned = SceneObject.FindInScenes("spawned")!.GetComponent<Spawner>()!;
        // Update counts for first and spawned are 1 and 0 after one frame, then 2 and 1 after the
        // next.
        Assert.Equal(0, spawned.updates);
        runtime_.Step();
        Assert.Equal(1, spawned.updates);
        Assert.Equal(2, first.updates);
    }

    internal sealed class Linked : Component
    {
        public SceneObject? target;
        public Linked? peer;
        public List<int> numbers = new();
    }

    [Fact]
    public void InstantiateRedirectsInnerReferencesAndKeepsOuterOnes()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateDetached("root");
        var child = SceneObject.CreateDetached("child");
        child.transform.SetParent(template.transform);
        var a = template.AddComponent<Linked>();
        var b = child.AddComponent<Linked>();
        a.target = child;
        a.peer = b;
        // The only reference that leaves the template's tree, so the copy must keep pointing at
        // the same object.
        b.target = outside;
        a.numbers.Add(7);

        var copy = SceneObject.Instantiate(template);
        var ca = copy.GetComponent<Linked>()!;
        var cb = copy.Find("child")!.GetComponent<Linked>()!;
        Assert.Same(copy.Find("child"), ca.target);
        Assert.Same(cb, ca.peer);
        Assert.Same(outside, cb.target);
        // The list must be a new one with equal contents; if shared, a change in one copy would
        // show in the template.
        Assert.NotSame(a.numbers, ca.numbers);
        Assert.Equal(new[] { 7 }, ca.numbers);
    }

    [Fact]
    public void TimeScaleScalesGameTimeButNotRealTime()
    {
        runtime_.Step(10, 0.1);
        runtime_.time.timeScale = 0.5f;
        runtime_.Step(10, 0.1);
        runtime_.time.timeScale = 0f;
        runtime_.Step(10, 0.1);
        // Game time is 10 * 0.1 * (1 + 0.5 + 0) = 1.5, while real time counts all 30 steps as 3.0.
        // After 30 steps frameCount is 29, so the first frame has number 0.
        Assert.Equal(1.5, runtime_.time.time, 6);
        Assert.Equal(3.0, runtime_.time.realTime, 6);
        Assert.Equal(29, runtime_.time.frameCount);
        Assert.Equal(0f, runtime_.time.deltaTime);
    }

    [Fact]
    public void FindInScenesWalksNamesFromTheRoots()
    {
        var canvas = new SceneObject("Canvas", rect: true);
        var ui = new SceneObject("LoadingUI", rect: true);
        ui.transform.SetParent(canvas.transform);
        Assert.Same(ui, SceneObject.FindInScenes("Canvas/LoadingUI"));
        Assert.Same(canvas, SceneObject.FindInScenes("Canvas"));
        Assert.Null(SceneObject.FindInScenes("Canvas/Missing"));
    }

    /// <summary>
    /// The first two targets are parallel to the up vector, where the cross product of the two has
    /// no length and gives no sideways axis.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f)]
    public void LookRotationTurnsForwardOntoTheTargetEvenStraightUpOrDown(float x, float y, float z)
    {
        var target = new System.Numerics.Vector3(x, y, z);
        var q = MathEx.LookRotation(target, System.Numerics.Vector3.UnitY);
        // Forward is -Z. A quaternion with NaN parts would fail as well, since a comparison with
        // NaN is false.
        var forward = System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, q);
        Assert.True(System.Numerics.Vector3.Distance(target, forward) < 1e-4f, $"forward {forward} for target {target}");
    }
}
