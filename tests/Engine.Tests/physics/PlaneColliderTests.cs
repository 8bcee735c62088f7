using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Ray casts against flat ground: a plane collider turns and scales with its object and is hit from either side.</summary>
public sealed class PlaneColliderTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    private static PlaneCollider Ground(Vector3 position, Vector3 scale, float rollDegrees = 0, int layer = 0)
    {
        var o = new SceneObject("Ground") { layer = layer };
        o.transform.localPosition = position;
        o.transform.localScale = scale;
        o.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0, rollDegrees * MathF.PI / 180f);
        return o.AddComponent<PlaneCollider>();
    }

    // A unit plane at y = 1 scaled 10 by 4: x in -5..5 and z in -2..2.
    [Theory]
    [InlineData(0f, 3f, 0f, -1f, true, 2f, 1f)]      // from above, straight down
    [InlineData(4.9f, 3f, -1.9f, -1f, true, 2f, 1f)] // inside the scaled corner
    [InlineData(5.1f, 3f, 0f, -1f, false, 0f, 0f)]   // just past the scaled edge
    [InlineData(0f, -2f, 0f, 1f, true, 3f, -1f)]     // from below: hit, the normal faces down
    [InlineData(0f, 1f, 0f, -1f, true, 0f, 1f)]      // starting on it: distance 0
    [InlineData(0f, 3f, 0f, 1f, false, 0f, 0f)]      // pointing away
    public void FlatGroundIsHitWithinItsScaledSize(float x, float y, float z, float dirY, bool hits, float distance, float normalY)
    {
        var plane = Ground(new Vector3(0, 1, 0), new Vector3(10, 1, 4));
        Assert.Equal(hits, Physics.Raycast(new Vector3(x, y, z), new Vector3(0, dirY, 0), out var hit));
        if (hits)
        {
            Assert.Same(plane, hit.collider);
            Assert.Equal(distance, hit.distance, 4);
            Assert.Equal(new Vector3(x, 1, z), hit.point);
            Assert.Equal(new Vector3(0, normalY, 0), hit.normal);
        }
        // A ray along the plane never meets it.
        Assert.False(Physics.Raycast(new Vector3(-20, 1, 0), Vector3.UnitX, out _));
        log_.AssertClean();
    }

    [Fact]
    public void TiltedPlaneIsHitWhereTheRayMeetsItAndOnlyWithinReachAndLayer()
    {
        // Rolled 45° about z: the surface through the origin is y = x.
        var plane = Ground(Vector3.Zero, new Vector3(10, 1, 10), rollDegrees: 45, layer: 4);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(4f, hit.distance, 4);
        Assert.True(Vector3.Distance(new Vector3(-0.70711f, 0.70711f, 0), hit.normal) < 1e-4f, hit.normal.ToString());

        Assert.False(Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out _, 3.9f));
        Assert.False(Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out _, 10f, 1 << 3));
        Assert.True(Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out _, 10f, 1 << 4));
        plane.enabled = false;
        Assert.False(Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out _));
        log_.AssertClean();
    }

    [Fact]
    public void NearerBoxOnTheGroundHidesThePlaneBelowIt()
    {
        Ground(Vector3.Zero, new Vector3(20, 1, 20));
        var crate = new SceneObject("Crate");
        crate.transform.localPosition = new Vector3(0, 0.5f, 0);
        var box = crate.AddComponent<BoxCollider>();
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.collider);
        Assert.Equal(4f, hit.distance, 4);
        Assert.True(Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out hit));
        Assert.IsType<PlaneCollider>(hit.collider);
        log_.AssertClean();
    }
}
