/*
 * Tests a set of small transform helpers on a HeadlessHost whose frames last 0.1 s unless a test
 * changes that. FaceRotator is a plain object that the test ticks itself after each host step,
 * whereas the idle spinners are components moved by the host's frames. The remaining tests call
 * DragRotateModel, CameraFollow and NameNumber directly. Expected directions build on an unrotated
 * object facing -Z.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Facing, drag and idle rotation, the camera follow front and the numbering tool, on the manual clock.</summary>
public sealed class RotationHelperTests : IDisposable
{
    private readonly HeadlessHost host_ = new(frameDelta: 0.1);
    private readonly LogCapture log_ = new();

    public void Dispose()
    {
        // Checked here, so an unexpected log entry fails whichever test caused it; it has to run
        // before the capture is disposed.
        log_.AssertClean();
        log_.Dispose();
        host_.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float within = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    [Fact]
    public void FaceToTurnsAQuarterAtHalfATurnASecondInHalfASecond()
    {
        var obj = new SceneObject("Hero");
        var rotator = new FaceRotator();
        var completed = 0;
        rotator.onComplete = () => completed++;
        // With the height ignored the target lies along +X, 90 degrees from the starting -Z. At
        // 180 degrees a second that takes 0.5 s, or five frames.
        rotator.FaceTo(obj, new Vector3(5, 3, 0), 180, ignoreY: true);
        Assert.False(rotator.isComplete);
        for (var i = 0; i < 4; i++)
        {
            host_.Step();
            rotator.Tick();
        }
        Assert.False(rotator.isComplete);
        // Part of what is left each tick: most of the turn is done early.
        Assert.True(Vector3.Dot(obj.transform.forward, Vector3.UnitX) > 0.9f);
        host_.Step();
        rotator.Tick();
        Assert.True(rotator.isComplete);
        Assert.Equal(1, completed);
        Near(Vector3.UnitX, obj.transform.forward);
        // A tick after completion must not call onComplete again.
        rotator.Tick();
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(0f, 0f, -5f, false)]   // straight ahead
    [InlineData(0f, 10f, 0f, false)]   // straight above: no ground direction
    [InlineData(0f, 10f, 0f, true)]
    [InlineData(0f, 0f, 0f, true)]     // the object's own position
    public void FaceToANothingToTurnCompletesAtOnce(float x, float y, float z, bool ignoreY)
    {
        var obj = new SceneObject("Hero");
        var rotator = new FaceRotator();
        var completed = false;
        // Set before FaceTo because these cases complete inside that call, before any tick.
        rotator.onComplete = () => completed = true;
        rotator.FaceTo(obj, new Vector3(x, y, z), 90, ignoreY);
        Assert.True(completed && rotator.isComplete);
        rotator.Tick();
        Assert.Equal(Quaternion.Identity, obj.transform.rotation);
    }

    /// <summary>
    /// Heights are dropped first: (1, 0, 0) and (1, 5, 0.1) are then about 5.7 degrees apart,
    /// within 10. An angle equal to the limit counts as faced, as 45 shows against 44. A vector
    /// with no ground direction, (0, 5, 0), counts as faced even with a limit of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 5f, 0.1f, 10f, true)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 44f, false)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 45f, true)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 179f, false)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, 0f, true)]
    public void IsFacedTargetComparesTheGroundPlaneAngle(float fx, float fy, float fz, float tx, float ty, float tz, float same, bool expected) =>
        Assert.Equal(expected, FaceRotator.IsFacedTarget(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), same));

    /// <summary>
    /// One pixel turns one degree the opposite way, so 5 gives -5. The cap for this frame is 720 /
    /// 60 = 12 degrees, which cuts 50 down to 12.
    /// </summary>
    [Theory]
    [InlineData(50f, -12f)]   // capped at 720°/s for a frame of 1/60 s
    [InlineData(-50f, 12f)]
    [InlineData(5f, -5f)]
    public void ADragTurnsTheModelsAboutTheirYByAtMostTheCap(float pixels, float degrees)
    {
        host_.frameDelta = 1.0 / 60;
        // Runs a frame so that the 1/60 s is the current frame time when Drag works out its cap.
        host_.Step();
        var drag = new SceneObject("Preview").AddComponent<DragRotateModel>();
        var shown = new SceneObject("Shown");
        var set = new SceneObject("Set");
        drag.SetDragModel(shown);
        // Passing null must not clear the model set before: shown is still expected to turn,
        // together with targetModel.
        drag.SetDragModel(null);
        drag.targetModel = set.transform;
        drag.Drag(pixels);
        foreach (var o in new[] { shown, set })
            Near(Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathEx.Deg2Rad)), o.transform.forward);
    }

    [Fact]
    public void IdleSpinnersTurnAtTheirSpeedAboutTheirAxis()
    {
        var y = new SceneObject("Y").AddComponent<AutoRotateWithY>();
        y.speed = 90;
        var fixedAxis = new SceneObject("X");
        // Kept inactive until the axis is set, because the axis in use is settled when the
        // component becomes active.
        fixedAxis.SetActive(false);
        var x = fixedAxis.AddComponent<AutoRandomRotate>();
        x.axis = Vector3.UnitX;
        x.speed = 90;
        fixedAxis.SetActive(true);
        var random = new SceneObject("Random").AddComponent<AutoRandomRotate>();
        // Ten frames of 0.1 s at 90 degrees a second make a quarter turn, which takes -Z to -X
        // about Y and to +Y about X.
        host_.Step(10);
        Near(-Vector3.UnitX, y.transform.forward);
        Near(Vector3.UnitY, x.transform.forward);
        Assert.Equal(Vector3.UnitX, x.axisInUse);
        var a = random.axisInUse;
        Assert.True(a.X is >= 0 and < 1 && a.Y is >= 0 and < 1 && a.Z is >= 0 and < 1 && a != Vector3.Zero, $"{a}");
    }

    [Fact]
    public void CameraFollowForwardsToItsTargetGroupAndSetTargetsReplacesItsMembers()
    {
        var rig = new SceneObject("Rig");
        // Both components are added while the rig is inactive, so the group is there to be found
        // when follow wakes.
        rig.SetActive(false);
        var group = rig.AddComponent<CameraTargetGroup>();
        var follow = rig.AddComponent<CameraFollow>();
        rig.SetActive(true);
        Assert.Same(group, follow.group);
        var a = new SceneObject("A").transform;
        var b = new SceneObject("B").transform;
        b.position = new Vector3(4, 0, 0);
        follow.AddMember(a, 2, 0.5f);
        Assert.Equal(0, follow.FindMember(a));
        Assert.Equal(-1, follow.FindMember(b));

        // An empty list leaves the present members in place.
        follow.SetTargets(new List<Transform>());
        Assert.Single(group.members);
        follow.SetTargets(new List<Transform> { b, a });
        // The new members take the list's order with weight and radius 1; the 2 and 0.5 given to a
        // earlier are gone.
        Assert.Equal([(b, 1f, 1f), (a, 1f, 1f)], group.members.Select(m => (m.target, m.weight, m.radius)));
        group.GetBounds(out var centre, out var radius);
        Near(new Vector3(2, 0, 0), centre);
        // The centres are 4 apart, so the radius is half of that plus a member's own radius of 1.
        Assert.Equal(3f, radius, 4);
        follow.RemoveMember(b);
        Assert.Equal(-1, follow.FindMember(b));
    }

    [Fact]
    public void NameNumberNamesTheRunOfChildrenWithNumbers()
    {
        var parent = new SceneObject("Row");
        for (var i = 0; i < 6; i++) new SceneObject("c" + i).transform.SetParent(parent.transform);
        var tool = parent.AddComponent<NameNumber>();
        // Children 2 to 4 are renamed, both ends included: 10, 10 + 5 and 15 + 5. Those outside
        // the run keep their names.
        tool.start = parent.transform.GetChild(2);
        tool.end = parent.transform.GetChild(4);
        tool.startNum = 10;
        tool.stepNum = 5;
        tool.NameChild();
        Assert.Equal(["c0", "c1", "10", "15", "20", "c5"], parent.transform.children.Select(c => c.sceneObject.name));
    }
}
