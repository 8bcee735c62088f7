/*
 * Tests CircleShadowCaster and UVChainLightning on a manual clock. The shadow tests move a target
 * over a ground plane and check where the blob lies and whether it is active, which depends on a
 * ray sent down at intervals. The lightning tests check how many points the line is split into and
 * how its shape changes between frames. Shadow and Lightning build the configured objects; the
 * tests then step the runtime before reading results, since both effects update by frame.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The blob shadow that follows a target over the ground, and the lightning line between two points.</summary>
public class ShadowAndLightningTests : IDisposable
{
    private const int GroundLayer = 8;
    private readonly EngineRuntime runtime_ = new(new ManualClock());
    private readonly LogCapture log_ = new();

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0, which would freeze later tests.
        GameTime.timeScale = 1;
        runtime_.Dispose();
        log_.Dispose();
    }

    private static CircleShadowCaster Shadow(Transform target)
    {
        var ground = new SceneObject("Ground") { layer = GroundLayer };
        ground.AddComponent<PlaneCollider>().size = new Vector2(100, 100);
        // A box on another layer right under the target: the ray must pass it by.
        var crate = new SceneObject("Crate");
        crate.transform.position = new Vector3(0, 5, 0);
        crate.AddComponent<BoxCollider>();
        var blob = new SceneObject("Blob");
        blob.SetActive(false);
        var template = new SceneObject("Caster");
        var caster = template.AddComponent<CircleShadowCaster>();
        caster.shadowTemplate = blob;
        // The field is a bit mask, not a layer number: layer 8 becomes 256.
        caster.groundLayer = 1 << GroundLayer;
        caster.followTarget = target;
        return MaterialFxScene.Live(template).GetComponent<CircleShadowCaster>()!;
    }

    /// <summary>
    /// The last two rows bracket the ray's reach: ground 28.9 below the target is found, ground
    /// 29.1 below is not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(28.9f, true)]
    [InlineData(29.1f, false)]
    public void TheShadowLiesOnTheGroundUnderTheTargetOrHidesBeyondTheRaysReach(float height, bool shown)
    {
        var target = new SceneObject("Orb").transform;
        target.position = new Vector3(2, height, -3);
        var caster = Shadow(target);
        runtime_.Step();
        Assert.Equal(shown, caster.shadow!.activeSelf);
        if (shown) Assert.Equal(new Vector3(2, 0.05f, -3), caster.shadow.transform.position);
        Assert.Same(caster.transform, caster.shadow.transform.parent);
        log_.AssertClean();
    }

    [Fact]
    public void TheGroundIsProbedEveryIntervalWhileTheShadowFollowsEveryFrame()
    {
        var target = new SceneObject("Orb").transform;
        target.position = new Vector3(0, 1, 0);
        var caster = Shadow(target);
        runtime_.Step(1, 0.05);
        // 40 is out of the ray's reach, so the shadow must hide once the ground is probed again,
        // but not on the very next frame.
        target.position = new Vector3(1, 40, 0);
        runtime_.Step(1, 0.05);
        // Not probed since: still on the ground as last seen, following the target across it.
        Assert.Equal((true, new Vector3(1, 0.05f, 0)), (caster.shadow!.activeSelf, caster.shadow.transform.position));
        // Three more frames, 0.15 s, are enough for the next probe to fall due.
        runtime_.Step(3, 0.05);
        Assert.False(caster.shadow.activeSelf);
        target.position = new Vector3(1, 2, 0);
        runtime_.Step(4, 0.05);
        Assert.True(caster.shadow.activeSelf);
    }

    private static UVChainLightning Lightning(float displacement, float detail)
    {
        var o = new SceneObject("Bolt");
        // Added first so that the lightning component has a line on its own object to draw with.
        o.AddComponent<LineRenderer>();
        var bolt = o.AddComponent<UVChainLightning>();
        bolt.displacement = displacement;
        bolt.detail = detail;
        bolt.Show(new Vector3(-4, 1, 0), new Vector3(4, 1, 0));
        return bolt;
    }

    /// <summary>
    /// A round doubles the segments and halves the push, as long as the push is not below the
    /// detail. From 15 with detail 1 the rounds run at 15, 7.5, 3.75 and 1.875, giving 16 segments
    /// and 17 points; from 2 they run at 2 and 1, giving 5 points. A detail of zero or less, or an
    /// infinite push, would never meet the stopping condition, so a straight two-point line is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(15f, 1f, 17)]
    [InlineData(2f, 1f, 5)]
    [InlineData(15f, 20f, 2)]
    [InlineData(15f, 0f, 2)]
    [InlineData(15f, -1f, 2)]
    [InlineData(float.PositiveInfinity, 1f, 2)]
    public void TheLineIsHalvedUntilThePushFallsBelowTheDetail(float displacement, float detail, int points)
    {
        var bolt = Lightning(displacement, detail);
        runtime_.Step();
        var line = bolt.GetComponent<LineRenderer>()!;
        Assert.Equal(points, line.positionCount);
        Assert.Equal((new Vector3(-4, 1, 0), new Vector3(4, 1, 0)), (line.GetPosition(0), line.GetPosition(points - 1)));
        // Every point but the ends is pushed at most half the first push from the straight line.
        for (var i = 1; i < points - 1; i++) Assert.InRange(MathF.Abs(line.GetPosition(i).Y - 1), 0, displacement);
    }

    [Fact]
    public void TheLineTakesNewShapesEachFrameFollowingItsEndsExceptWhileTheGameIsPaused()
    {
        var bolt = Lightning(4, 0.5f);
        var from = new SceneObject("From").transform;
        var to = new SceneObject("To").transform;
        from.position = new Vector3(0, 0, 0);
        to.position = new Vector3(0, 6, 0);
        // Once set, the transforms replace the fixed ends given to Show.
        bolt.start = from;
        bolt.target = to;
        runtime_.Step();
        // A snapshot, so that the comparison still holds the old shape if the bolt refills the
        // same collection.
        var first = bolt.points.ToArray();
        runtime_.Step();
        Assert.NotEqual(first, bolt.points);
        Assert.Equal((from.position, to.position), (bolt.points[0], bolt.points[^1]));

        GameTime.timeScale = 0;
        var held = bolt.points.ToArray();
        // The end moves while time is stopped, so an unchanged line shows that neither the shape
        // nor the ends were updated.
        to.position = new Vector3(3, 3, 3);
        runtime_.Step();
        Assert.Equal(held, bolt.points);
    }
}
