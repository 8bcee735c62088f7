/*
 * Checks Physics.Raycast by placing colliders with known geometry and comparing the reported
 * collider, point, normal and distance with values worked out by hand. Box and Sphere build the
 * shapes; the tests then vary scale, rotation, reach, layers and object state. The runtime is
 * created for each test case but not stepped here, so a cast has to see moves, switches and
 * destruction as soon as they are made. Most tests end by asserting that the log stayed clean.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Ray casts against box and sphere colliders of live objects: the nearest entry, its point, normal and distance.</summary>
public sealed class RaycastTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    /// <summary>
    /// The runtime goes first, so the log capture is still in place while it shuts down.
    /// </summary>
    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    /// <summary>
    /// Builds a box on a parentless object, so the local position is also the world position. An
    /// omitted size arrives as the zero vector and is read as one unit per side, so a zero-sized
    /// box cannot be asked for here.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 scale, float yawDegrees = 0, Vector3 size = default, Vector3 center = default)
    {
        var o = new SceneObject(name);
        o.transform.localPosition = position;
        o.transform.localScale = scale;
        o.transform.localRotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0, 0);
        var box = o.AddComponent<BoxCollider>();
        box.size = size == default ? Vector3.One : size;
        box.center = center;
        return box;
    }

    /// <summary>
    /// The radius is given before scaling; the object's scale is applied on top of it when a ray is
    /// cast.
    /// </summary>
    private static SphereCollider Sphere(string name, Vector3 position, float radius, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.transform.localPosition = position;
        o.transform.localScale = scale;
        var s = o.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>
    /// Compares by distance rather than per component, which leaves room for rounding from
    /// rotations and square roots.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    // A unit box at z = -10 scaled 2 across and 4 deep: its near face is the plane z = -8, x and y in -1..1.
    [Theory]
    [InlineData(0f, 0f, true)]      // straight in
    [InlineData(0.9f, -0.5f, true)] // inside the scaled face
    [InlineData(1.1f, 0f, false)]   // just past the scaled edge
    [InlineData(0f, -1.2f, false)]
    public void ScaledBoxIsEnteredThroughItsNearFace(float x, float y, bool hits)
    {
        var box = Box("Crate", new Vector3(0, 0, -10), new Vector3(2, 2, 4));
        // The target doubles as the ray's direction and is not of unit length. For (0.9, -0.5, -8)
        // the expected distance is its length, about 8.07, so distances must come back in world
        // units and not as multiples of the direction.
        var target = new Vector3(x, y, -8);
        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, target, out var hit));
        if (hits)
        {
            Assert.Same(box, hit.collider);
            AssertNear(target, hit.point);
            AssertNear(Vector3.UnitZ, hit.normal);
            Assert.Equal(target.Length(), hit.distance, 4);
        }
        // Pointing away never hits.
        Assert.False(Physics.Raycast(Vector3.Zero, -target, out _));
        log_.AssertClean();
    }

    [Fact]
    public void TurnedBoxReportsTheNormalOfTheFaceThatWasHit()
    {
        Box("Turned", new Vector3(0, 0, -5), new Vector3(1, 1, 3), yawDegrees: 90);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), new Vector3(0, 0, -1), out var hit));
        // Turned 90°, the box's 3-unit depth lies along X, so the near face is 0.5 in front of the centre.
        Assert.Equal(4.5f, hit.distance, 4);
        AssertNear(new Vector3(0, 0, 1), hit.normal);

        // From the side the ray meets the end of the long axis: the box spans x from -1.5 to 1.5,
        // so a start at -10 travels 8.5.
        Assert.True(Physics.Raycast(new Vector3(-10, 0, -5), new Vector3(1, 0, 0), out hit));
        Assert.Equal(8.5f, hit.distance, 4);
        AssertNear(new Vector3(-1, 0, 0), hit.normal);
        log_.AssertClean();
    }

    [Fact]
    public void BoxCentreIsInTheObjectsSpace()
    {
        // Centre (0, 1, 0) on an object scaled 3 on Y puts the box 3 units up.
        Box("Raised", new Vector3(0, 0, -5), new Vector3(1, 3, 1), center: new Vector3(0, 1, 0));
        // The scaled box is 3 tall around y = 3 and so covers y from 1.5 to 4.5. A ray at y = 0
        // passes below it, though it runs straight through the object's own position.
        Assert.False(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, -1), out _));
        Assert.True(Physics.Raycast(new Vector3(0, 3, 0), new Vector3(0, 0, -1), out var hit));
        Assert.Equal(4.5f, hit.distance, 4);
        log_.AssertClean();
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f, 9.5f)]   // unit scale
    [InlineData(1f, 3f, 1f, 0.5f, 8.5f)]   // uneven scale: the largest axis sets the radius
    [InlineData(2f, 2f, 2f, 1f, 8f)]       // radius 1 scaled 2
    public void SphereIsEnteredAtItsWorldRadius(float sx, float sy, float sz, float radius, float distance)
    {
        var s = Sphere("Ball", new Vector3(0, 0, -10), radius, new Vector3(sx, sy, sz));
        // The direction has length 2, yet the expected distance stays in world units: 10 minus the
        // radius times the largest scale. For scale (1, 3, 1) and radius 0.5 that is 10 - 1.5 =
        // 8.5.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, -2)), out var hit));
        Assert.Same(s, hit.collider);
        Assert.Equal(distance, hit.distance, 4);
        AssertNear(new Vector3(0, 0, -distance), hit.point);
        AssertNear(new Vector3(0, 0, 1), hit.normal);
        log_.AssertClean();
    }

    [Fact]
    public void NearestColliderWinsWithinTheMaximumDistance()
    {
        // The farther box is created first, so returning the first collider found would give the
        // wrong answer. The sphere's surface is at distance 9.5 and the box's face at 19.5.
        var far = Box("Far", new Vector3(0, 0, -20), Vector3.One);
        var near = Sphere("Near", new Vector3(0, 0, -10), 0.5f, Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Same(near.sceneObject, hit.sceneObject);

        // Cut short of the sphere: nothing; past it but short of the box: the sphere.
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 9f));
        // The variable still held the sphere from the earlier cast; a miss must overwrite it with
        // an empty hit.
        Assert.Null(hit.collider);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 10f));
        Assert.Same(near, hit.collider);

        // From inside the sphere the ray finds what lies beyond.
        Assert.True(Physics.Raycast(new Vector3(0, 0, -10), -Vector3.UnitZ, out hit));
        Assert.Same(far, hit.collider);
        // Measured from the start at z = -10 to the box's near face at z = -19.5.
        Assert.Equal(9.5f, hit.distance, 4);
        log_.AssertClean();
    }

    [Fact]
    public void OnlyEnabledCollidersOfLiveObjectsOnMaskedLayersAreHit()
    {
        var front = Box("Front", new Vector3(0, 0, -5), Vector3.One);
        var back = Box("Back", new Vector3(0, 0, -10), Vector3.One);
        // Returns what the ray down -Z meets within 100 units, or null. Front stands before back,
        // so getting back means front was skipped.
        Collider? Hit(int mask = Physics.AllLayers) => Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var h, 100f, mask) ? h.collider : null;

        Assert.Same(front, Hit());
        // Front is taken out in three separate ways: its own flag, its object's active state and
        // the layer mask. Each is undone before the next, so a result has one cause.
        front.enabled = false;
        Assert.Same(back, Hit());
        front.enabled = true;
        front.sceneObject.SetActive(false);
        Assert.Same(back, Hit());
        front.sceneObject.SetActive(true);
        front.sceneObject.layer = 3;
        // This mask has every bit except 3 set, and back is still found because it was left on its
        // default layer.
        Assert.Same(back, Hit(~(1 << 3)));
        Assert.Same(front, Hit(1 << 3));

        // No runtime step follows, so the destroyed object must be gone from the very next cast.
        SceneObject.DestroyImmediate(front.sceneObject);
        Assert.Same(back, Hit());
        SceneObject.DestroyImmediate(back.sceneObject);
        Assert.Null(Hit());

        // A shapeless collider and a zero direction hit nothing.
        new SceneObject("Plain").AddComponent<Collider>();
        // This box stands in the ray's path, so the negative reach below is what causes the miss
        // and not an empty world.
        Box("Again", new Vector3(0, 0, -5), Vector3.One);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, -1f));
        log_.AssertClean();
    }

    [Fact]
    public void TemplateCollidersAreNotInTheWorldUntilInstantiated()
    {
        // Reading the template creates a collider whose sphere would lie on the ray, yet the first
        // cast must miss it. The instance takes the template's position, so its surface is at 6 -
        // 1 = 5.
        var template = SceneFiles.ReadTemplate("""
            { "name": "Rock", "position": [0, 0, -6],
              "components": [ { "type": "SphereCollider", "fields": { "radius": 1, "center": [0, 0, 0] } } ] }
            """, "Rock.object.json");
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        var rock = SceneObject.Instantiate(template, null);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        Assert.Same(rock, hit.sceneObject);
        Assert.Equal(5f, hit.distance, 4);
        log_.AssertClean();
    }
}
