/*
 * Covers LineWalker, which moves an object to a target while turning it, InPolygonConstainter,
 * which brings an object back into an area, and XZPolygonEditor, which builds an area from child
 * markers. The tests set up scene objects and step a manually clocked runtime, so distances and
 * frame counts give exact results. Components do their work during those steps, and settings that
 * must count from the start are assigned before the first one. The outline is checked through
 * recorded draw calls.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Walking in a straight line, keeping inside an area, and laying an area out with markers.</summary>
public sealed class WalkerTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    /// <summary>
    /// Corners run in order around the square on the ground, from the origin towards +x and +z.
    /// </summary>
    private static Polygon Square(float size)
    {
        var p = new Polygon();
        p.Init([new Vector3(0, 0, 0), new Vector3(size, 0, 0), new Vector3(size, 0, size), new Vector3(0, 0, size)]);
        return p;
    }

    /// <summary>
    /// The offset (16, 12) is 20 units long, and the default speed of 10 makes that 2 s.
    /// </summary>
    [Fact]
    public void WalkerArrivesAfterDistanceBySpeedOnceFacingItsWay()
    {
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(16, 12, 0);   // 20 units away, climbing
        var walker = new SceneObject("Walker").AddComponent<LineWalker>();
        walker.targetTrans = target.transform;
        var arrived = new List<double>();
        walker.onArrive.AddListener(() => arrived.Add(Math.Round(GameTime.time, 3)));

        // It sets out when it starts, on the first frame.
        runtime_.Step(1, 0.25);
        Assert.Equal(2f, walker.totalTime, 4);
        // The first frame both starts the walk and moves it: 2.5 of 20 units is an eighth of the
        // way, (2, 1.5).
        Assert.Equal(new Vector3(2, 1.5f, 0), walker.transform.position);
        // The walk needs only seven more frames; the rest show that arrival isn't raised again.
        runtime_.Step(20, 0.25);
        Assert.Equal([2.0], arrived);   // eight frames of a quarter second, the first one included
        Assert.Equal(new Vector3(16, 12, 0), walker.transform.position);
        Assert.False(walker.isMoving);
        // Facing +x along the ground, not tilted by the climb.
        var forward = Vector3.Transform(-Vector3.UnitZ, walker.transform.rotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-2f, forward.ToString());
        log_.AssertClean();
    }

    /// <summary>
    /// A walk of no length has no duration or direction, so it is refused both at the start and
    /// through Move: nothing moves and no arrival is raised.
    /// </summary>
    [Fact]
    public void WalkingToWhereItStandsDoesNothing()
    {
        var walker = new SceneObject("Walker").AddComponent<LineWalker>();
        walker.transform.position = new Vector3(1, 2, 3);
        walker.targetPos = new Vector3(1, 2, 3);
        var arrivals = 0;
        walker.onArrive.AddListener(() => arrivals++);
        runtime_.Step(5, 0.1);
        walker.Move(new Vector3(1, 2, 3));
        runtime_.Step(5, 0.1);
        Assert.Equal((0, false, new Vector3(1, 2, 3)), (arrivals, walker.isMoving, walker.transform.position));

        // Straight up: the default facing, no NaN.
        walker.Move(new Vector3(1, 12, 3));
        runtime_.Step(10, 0.25);
        Assert.Equal(1, arrivals);
        Assert.Equal(Quaternion.Identity, walker.targetRotation);
        Assert.True(MathEx.Approximately(Quaternion.Identity, walker.transform.rotation));
    }

    /// <summary>
    /// At speed 1 the 100 units outlast the 61 frames, so turning is observed while the walker is
    /// still on its way.
    /// </summary>
    [Fact]
    public void FacingTurnsByTheBlendFactorEachFrameUntilItMatches()
    {
        var walker = new SceneObject("Walker").AddComponent<LineWalker>();
        walker.speed = 1;
        walker.rotateRate = 2;
        walker.targetPos = new Vector3(-100, 0, 0);
        runtime_.Step(1, 0.25);
        // Half of the quarter turn to -x in the first frame (0.25 s × rate 2).
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.True(MathEx.Approximately(half, walker.transform.rotation), walker.transform.rotation.ToString());
        // Each frame halves the remaining angle, so 60 frames leave practically nothing of it.
        runtime_.Step(60, 0.25);
        Assert.True(MathEx.Approximately(walker.targetRotation, walker.transform.rotation));
        // Once matched it stops turning: a turn from elsewhere stays.
        walker.transform.rotation = Quaternion.Identity;
        runtime_.Step(1, 0.25);
        Assert.Equal(Quaternion.Identity, walker.transform.rotation);
    }

    /// <summary>
    /// The ground position comes from the last inside point and the height from the present one:
    /// pushed to (14, 4, 6) after (8, 1, 6), the object ends at (8, 4, 6).
    /// </summary>
    [Fact]
    public void ObjectPushedOutReturnsToItsLastInsideGroundPositionKeepingItsHeight()
    {
        var ball = new SceneObject("Ball");
        ball.transform.position = new Vector3(5, 0, 5);
        var keeper = ball.AddComponent<InPolygonConstainter>();
        keeper.SetPolygon(Square(10));
        // Moves in the update phase; the keeper corrects after it.
        var mover = ball.AddComponent<Mover>();
        // This first frame starts both components before a move is requested.
        runtime_.Step();
        mover.to = new Vector3(8, 1, 6);
        runtime_.Step();
        Assert.Equal(new Vector3(8, 1, 6), ball.transform.position);
        mover.to = new Vector3(14, 4, 6);
        runtime_.Step();
        Assert.Equal(new Vector3(8, 4, 6), ball.transform.position);
        // Without an area it leaves the object alone.
        keeper.SetPolygon(null);
        mover.to = new Vector3(30, 0, 30);
        runtime_.Step();
        Assert.Equal(new Vector3(30, 0, 30), ball.transform.position);
        log_.AssertClean();
    }

    /// <summary>
    /// Applies a requested position once, in the next update, and then clears it. Without the
    /// clearing it would push the object again each frame and hide what the keeper did.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3? to;

        protected override void OnUpdate()
        {
            if (to is { } p) transform.position = p;
            to = null;
        }
    }

    /// <summary>
    /// Corners are the markers' world positions, so local (0, 0) under the parent at x = 100
    /// becomes (100, 0, 0), and the area holds (102, 0, 2) but not (2, 0, 2).
    /// </summary>
    [Fact]
    public void MarkersLayOutTheAreaOnceAndItsOutlineIsDrawnWhileShown()
    {
        var editor = new SceneObject("Area").AddComponent<XZPolygonEditor>();
        editor.transform.position = new Vector3(100, 0, 0);
        foreach (var (x, z) in new[] { (0f, 0f), (4f, 0f), (4f, 4f), (0f, 4f) })
        {
            var marker = new SceneObject("Corner");
            marker.transform.SetParent(editor.transform);
            marker.transform.localPosition = new Vector3(x, 0, z);
        }
        editor.CollectChildren();
        // The null goes in after collecting, so the list has five entries while the area still
        // gets four corners.
        editor.polygon.Insert(1, null);   // an unset marker is skipped
        var area = editor.GetPolygon();
        Assert.Equal(4, area.pointCount);
        Assert.True(area.Contains(new Vector3(102, 0, 2)));
        Assert.False(area.Contains(new Vector3(2, 0, 2)));
        // Moving a marker after the area is built must not change it: GetPolygon returns the same
        // object with its old first corner.
        editor.transform.GetChild(0).localPosition = new Vector3(-50, 0, 0);
        Assert.Same(area, editor.GetPolygon());
        Assert.Equal(new Vector3(100, 0, 0), area.GetPoint(0));

        var camera = new SceneObject("Camera").AddComponent<CameraView>();
        camera.transform.position = new Vector3(102, 20, 2);
        // The look target is 0.01 off in z, which keeps the view from being exactly vertical and
        // so parallel to the up axis.
        camera.transform.LookAt(new Vector3(102, 0, 2.01f));
        var recorder = new DrawRecorder();
        runtime_.renderer = new FrameRenderer(recorder, () => (320, 240));
        runtime_.Step();
        // With isShow still off, a rendered frame must hold no outline.
        Assert.DoesNotContain(recorder.calls, c => c.kind == EnumDrawKind.DebugLine);
        editor.isShow = true;
        runtime_.Step();
        var lines = recorder.calls.Where(c => c.kind == EnumDrawKind.DebugLine).Select(c => (c.position, c.end)).ToList();
        Assert.Equal(4, lines.Count);
        Assert.Equal((new Vector3(104, 0, 4), new Vector3(100, 0, 4)), lines[2]);
        // The closing line ends at the moved marker, 100 - 50 = 50, so the outline follows the
        // markers as they are now and not the area built earlier.
        Assert.Equal((new Vector3(100, 0, 4), new Vector3(50, 0, 0)), lines[3]);
    }
}
