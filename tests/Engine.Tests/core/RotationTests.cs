using System.Numerics;
using engine;
using Xunit;

namespace tests;

/// <summary>Look and from-to rotations, blends and approximate equality of rotations.</summary>
public sealed class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ZeroDirectionGivesTheDefaultFacing()
    {
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero, Vector3.UnitY));
        Assert.Equal(Quaternion.Identity, MathEx.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, MathEx.FromToRotation(Vector3.UnitX, Vector3.Zero));
        // A zero up still faces forward the way asked.
        Near(Vector3.UnitX, Vector3.Transform(-Vector3.UnitZ, MathEx.LookRotation(Vector3.UnitX, Vector3.Zero)));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]   // opposite: half a turn
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 3f, 4f, 0f)]   // lengths do not matter
    [InlineData(1f, 1f, 0f, 1f, 1f, 0f)]    // the same: no turn
    public void FromToRotationTurnsOneDirectionOntoTheOther(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        var q = MathEx.FromToRotation(from, to);
        Near(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
        Assert.Equal(1f, q.Length(), 4);
    }

    // After a quarter turn about X (forward up, up towards +Z), a quarter turn about Y: the object's
    // own Y is world +Z, so forward swings to -X; the world's Y leaves forward up and swings up to +X.
    [Theory]
    [InlineData(false, -1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(true, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void RotateTurnsAboutAnAxisOfItsOwnSpaceOrOfTheWorld(bool world, float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var parent = SceneObject.CreateDetached("Parent");
        parent.transform.localRotation = MathEx.FromEulerDegrees(new Vector3(0, 30, 0));
        var o = SceneObject.CreateDetached("Spinner");
        o.transform.Rotate(Vector3.UnitX, 90);
        Near(Vector3.UnitY, o.transform.forward);
        Near(Vector3.UnitZ, o.transform.up);
        o.transform.Rotate(Vector3.UnitY, 90, world);
        Near(new Vector3(fx, fy, fz), o.transform.forward);
        Near(new Vector3(ux, uy, uz), o.transform.up);

        // Under a turned parent a world turn is still about the world's axis; a zero axis turns nothing.
        o.transform.SetParent(parent.transform, worldPositionStays: true);
        var before = o.transform.forward;
        o.transform.Rotate(Vector3.Zero, 45, world);
        Near(before, o.transform.forward);
        o.transform.Rotate(Vector3.UnitY, 90, relativeToWorld: true);
        Near(Vector3.Transform(before, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)), o.transform.forward);
    }

    [Fact]
    public void WorldToLocalUndoesTheWholeWorldMatrixScaleIncluded()
    {
        var parent = SceneObject.CreateDetached("Parent");
        parent.transform.localPosition = new Vector3(1, 2, 3);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var o = SceneObject.CreateDetached("Child");
        o.transform.SetParent(parent.transform);
        o.transform.localPosition = new Vector3(0, 1, 0);
        o.transform.localRotation = MathEx.FromEulerDegrees(new Vector3(0, 90, 0));
        var p = new Vector3(0.5f, -1, 4);
        Near(p, Vector3.Transform(o.transform.TransformPoint(p), o.transform.worldToLocal));
        Near(Vector3.Zero, Vector3.Transform(new Vector3(1, 4, 3), o.transform.worldToLocal));
    }

    [Fact]
    public void BlendGoesPartOfTheWayAlongTheShortArcAndStopsAtItsEnds()
    {
        var a = Quaternion.Identity;
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(MathEx.Approximately(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), MathEx.BlendRotation(a, b, 0.5f)));
        Assert.True(MathEx.Approximately(b, MathEx.BlendRotation(a, b, 3f)));
        Assert.True(MathEx.Approximately(a, MathEx.BlendRotation(a, b, -1f)));
        // The same rotation written negated blends without going the long way round.
        Assert.True(MathEx.Approximately(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), MathEx.BlendRotation(a, -b, 0.5f)));
    }

    [Fact]
    public void ApproximatelyEqualRotationsDifferByATinyAngleOnly()
    {
        var q = Quaternion.CreateFromYawPitchRoll(1, 0.5f, 0.2f);
        Assert.True(MathEx.Approximately(q, -q));
        Assert.True(MathEx.Approximately(q, Quaternion.Concatenate(q, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.001f))));
        Assert.False(MathEx.Approximately(q, Quaternion.Concatenate(q, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.01f))));
    }
}
