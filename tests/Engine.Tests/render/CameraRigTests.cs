using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>A target group's centre and reach, and a blend-list camera framing it shot by shot on the manual clock.</summary>
public sealed class CameraRigTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1) { screenWidth = 400, screenHeight = 300 };
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.AssertClean();
        log.Dispose();
        host.Dispose();
    }

    private static Transform Thing(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        return o.transform;
    }

    private static void Near(Vector3 expected, Vector3 actual, float within = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    [Fact]
    public void AGroupsCentreIsItsWeightedMeanAndItsRadiusReachesPastEveryMember()
    {
        var group = new SceneObject("Group").AddComponent<CameraTargetGroup>();
        var a = Thing("A", new Vector3(0, 0, 0));
        var b = Thing("B", new Vector3(4, 0, 0));
        var c = Thing("C", new Vector3(100, 0, 0));
        Assert.True(group.isEmpty);
        group.AddMember(a, 3, 1);
        group.AddMember(b, 1, 2);
        group.AddMember(b, 9, 9);   // already there: kept as it was
        group.AddMember(c, 0, 1);   // no weight: not framed
        Assert.Equal((0, 1, 2, -1), (group.FindMember(a), group.FindMember(b), group.FindMember(c), group.FindMember(null)));
        Assert.True(group.GetBounds(out var centre, out var radius));
        Near(new Vector3(1, 0, 0), centre);
        Assert.Equal(5f, radius, 4);   // B stands 3 from the centre and needs 2 around it

        SceneObject.DestroyImmediate(a.sceneObject);
        group.GetBounds(out centre, out _);
        Near(new Vector3(4, 0, 0), centre);
        group.RemoveMember(b);
        Assert.True(group.isEmpty);
        Assert.Equal(2, group.members.Count);
    }

    [Fact]
    public void TheBlendListFramesTheGroupHoldsEachShotAndBlendsToTheNext()
    {
        var rig = new SceneObject("Rig");
        var camObj = new SceneObject("Camera");
        camObj.transform.SetParent(rig.transform);
        var cam = camObj.AddComponent<CameraView>();
        var group = rig.AddComponent<CameraTargetGroup>();
        group.AddMember(Thing("Left", new Vector3(-3, 0, 0)), 1, 1);
        group.AddMember(Thing("Right", new Vector3(3, 0, 0)), 1, 1);
        rig.SetActive(false);
        var list = rig.AddComponent<CameraBlendList>();
        list.lookAt = group;
        list.loop = false;
        list.shots.Add(new CameraShot { name = "Front", offset = new Vector3(0, 0, 2), fieldOfView = 60, hold = 1, blend = 0.5f });
        list.shots.Add(new CameraShot { name = "Side", offset = new Vector3(2, 0, 0), fieldOfView = 40, hold = 1, blend = 1 });
        rig.SetActive(true);
        host.Step();

        // Front: far enough back that the group (radius 4, with room) fits the 60° view.
        var front = cam.transform.position;
        Near(new Vector3(0, 0, 4 * 1.2f / MathF.Sin(30 * MathEx.Deg2Rad)), front);
        Near(-Vector3.UnitZ, cam.transform.forward);
        foreach (var x in new[] { -4f, 4f })
            Assert.InRange(cam.WorldToScreenPoint(new Vector3(x, 0, 0), 400, 300).X, 0, 400);
        Assert.Equal((0, 60f), (list.currentShot, cam.fieldOfView));

        // The hold ends after a second; half-way through the blend the camera is between the two shots.
        host.Step(8);
        Assert.Equal(0, list.currentShot);
        host.Step(6);
        Assert.Equal(1, list.currentShot);
        var side = list.Pose(list.shots[1]).position;
        Near((front + side) * 0.5f, cam.transform.position, 0.05f);
        Assert.Equal(50f, cam.fieldOfView, 1);

        // Without a loop the last shot stays.
        host.Step(40);
        Assert.Equal(1, list.currentShot);
        Near(side, cam.transform.position);
        Near(-Vector3.UnitX, cam.transform.forward);
    }
}
