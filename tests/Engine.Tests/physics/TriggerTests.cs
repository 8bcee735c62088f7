/*
 * Checks when overlapping colliders report a trigger entry, and for which shapes. Body puts a Hits
 * recorder beside each collider; a test moves or switches objects, calls runtime_.Step so that
 * overlaps are examined, and then reads the recorded names. Entries depend on what earlier steps
 * saw, so the steps between moves matter as much as the positions.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

public sealed class TriggerTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    /// <summary>
    /// Records the name of the other object for each trigger entry, in order, so repeats show up as
    /// duplicates.
    /// </summary>
    private sealed class Hits : Component, IContactHandler
    {
        public readonly List<string> entered = new();
        public void OnCollisionEnter(Collision collision) { }
        public void OnTriggerEnter(Collider other) => entered.Add(other.sceneObject.name);
    }

    private static T Body<T>(string name, Vector3 at) where T : Collider, new()
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<Hits>();
        return o.AddComponent<T>();
    }

    [Fact]
    public void EachEntryIsToldOnceToBothObjectsAndAgainAfterLeavingOrSwitchingOn()
    {
        var volume = Body<BoxCollider>("volume", Vector3.Zero);
        volume.isTrigger = true;
        volume.size = new Vector3(2, 2, 2);
        var ball = Body<SphereCollider>("ball", new Vector3(-3, 0, 0));
        ball.radius = 0.5f;
        var volumeHits = volume.GetComponent<Hits>()!;
        var ballHits = ball.GetComponent<Hits>()!;

        runtime_.Step();
        Assert.Empty(volumeHits.entered);
        // The ball reaches x = -0.9 and the volume's face is at x = -1, an overlap of 0.1. Three
        // steps in this place must still give a single entry.
        ball.transform.position = new Vector3(-1.4f, 0, 0);       // touching the face
        runtime_.Step(3);
        Assert.Equal(["ball"], volumeHits.entered);
        Assert.Equal(["volume"], ballHits.entered);

        ball.transform.position = new Vector3(-3, 0, 0);
        // This step lets the separation be seen. Without it the ball would go from one overlapping
        // position to another and no new entry would be due.
        runtime_.Step();
        ball.transform.position = Vector3.Zero;
        runtime_.Step();
        Assert.Equal(["ball", "ball"], volumeHits.entered);

        // Nothing moves here: a step spent inactive ends the contact, so switching the volume back
        // on counts as a fresh entry.
        volume.sceneObject.SetActive(false);
        runtime_.Step();
        volume.sceneObject.SetActive(true);
        runtime_.Step();
        Assert.Equal(["ball", "ball", "ball"], volumeHits.entered);

        // Two plain colliders never report; a trigger inside a trigger does, once.
        var other = Body<SphereCollider>("other", new Vector3(0, 0.2f, 0));
        // The new sphere's centre lies inside the ball as well as the volume, but neither sphere
        // is a trigger, so the ball hears nothing of it.
        runtime_.Step(2);
        Assert.Equal(["ball", "ball", "ball", "other"], volumeHits.entered);
        Assert.DoesNotContain("other", ballHits.entered);
        log_.AssertClean();
    }

    /// <summary>
    /// The rows straddle the exact limits for unit shapes. A box turned 45 degrees reaches 0.707,
    /// so it meets the other's face at 1.207, between 1.15 and 1.25. In the corner row the gaps are
    /// 0.4 and 0.4, a diagonal of 0.566, more than the radius of 0.5.
    /// </summary>
    [Theory]
    // Boxes turned 45 degrees about y: corner to face.
    [InlineData("box", 0, 45, "box", 1.15f, 0, true)]
    [InlineData("box", 0, 45, "box", 1.25f, 0, false)]
    [InlineData("sphere", 0, 0, "box", 0.95f, 0, true)]
    [InlineData("sphere", 0, 0, "box", 1.05f, 0, false)]
    // Beside a box's corner the gap is diagonal: clear here, though each axis alone overlaps.
    [InlineData("sphere", 0, 0, "box", 0.9f, 0.9f, false)]
    [InlineData("sphere", 0, 0, "sphere", 0.99f, 0, true)]
    [InlineData("plane", 0, 0, "sphere", 0, 0.45f, true)]
    [InlineData("plane", 0, 0, "sphere", 0, 0.55f, false)]
    public void ShapesOverlapWhereTheyMeet(string a, float ax, float aTurn, string b, float bx, float by, bool overlap)
    {
        Collider Make(string kind, string name, Vector3 at, float turn)
        {
            Collider c = kind switch
            {
                "box" => Body<BoxCollider>(name, at),
                "sphere" => Body<SphereCollider>(name, at),
                _ => Body<PlaneCollider>(name, at),
            };
            // The plane is widened so that its edges are far from the sphere and height alone
            // decides.
            if (c is PlaneCollider p) p.size = new Vector2(4, 4);
            c.transform.localRotation = MathEx.FromEulerDegrees(new Vector3(0, turn, 0));
            return c;
        }
        var first = Make(a, "a", new Vector3(ax, 0, 0), aTurn);
        first.isTrigger = true;
        Make(b, "b", new Vector3(bx, by, 0), 0);
        runtime_.Step();
        // Compares with exactly one entry, so an overlapping pair told twice would fail too.
        Assert.Equal(overlap, first.GetComponent<Hits>()!.entered.Count == 1);
    }
}
