/*
 * Steps a headless host frame by frame and checks the particles that its systems hold, along with
 * the draws recorded for them. AddSystem configures a system while its object is inactive and then
 * activates it, which starts it playing; the counts in the tests are worked out from that moment.
 * A particle born in a step ends that step at age zero, so age lags one frame behind the number of
 * steps.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Particle systems on the headless host's manual clock (60 frames a second): emission, bursts, lives, control and drawing.</summary>
public class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new() { screenWidth = 400, screenHeight = 300 };
    private readonly LogCapture log = new();

    /// <summary>
    /// The log is checked here, so a logged problem fails a test whose own asserts all passed.
    /// </summary>
    public void Dispose()
    {
        log.AssertClean();
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Adding the component to an inactive object delays the start until setup has run; otherwise
    /// the system could begin with default settings. The fixed seed makes runs repeatable, and a
    /// life of 100 seconds keeps particles from dying during a count. Setup runs last, so a test
    /// can override both.
    /// </summary>
    private static ParticleSystem AddSystem(string name = "Sparks", Action<ParticleSystem>? setup = null)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.randomSeed = 7;
        ps.startLifetime = new ParticleRange(100);
        setup?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Left unturned, the camera looks along -Z, so from z 10 it sees the origin.
    /// </summary>
    private static void AddCamera(float z = 10)
    {
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        cam.transform.position = new Vector3(0, 0, z);
    }

    /// <summary>
    /// Rates that are no whole number per frame need their fractions carried over: 33 a second is
    /// 0.55 a frame, and rounding that in each frame would give 0 or 60. Half a particle after one
    /// second is still none.
    /// </summary>
    [Theory]
    [InlineData(10f, 10)]
    [InlineData(33f, 33)]
    [InlineData(0.5f, 0)]
    [InlineData(0f, 0)]
    public void EmitsItsRateOfParticlesInASecond(float rate, int expected)
    {
        var ps = AddSystem(setup: p => p.emissionRate = rate);
        host.Step(60);
        Assert.Equal(expected, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void ASystemThatDoesNotLoopEmitsOneCycleAndStopsPlaying()
    {
        var ps = AddSystem(setup: p =>
        {
            p.emissionRate = 20;
            p.duration = 0.5f;
            p.looping = false;
        });
        host.Step(60);
        // Half a second at 20 a second gives 10. They live on after emission ends, so the system
        // is alive though no longer playing.
        Assert.Equal(10, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isAlive);
    }

    [Fact]
    public void BurstsFireAtTheirTimesOncePerCycle()
    {
        var ps = AddSystem(setup: p =>
        {
            p.emissionRate = 0;
            p.duration = 1;
            p.bursts.Add(new ParticleBurst(0, 20));
            p.bursts.Add(new ParticleBurst(0.5f, 5));
            // Outside the cycle: never fires.
            p.bursts.Add(new ParticleBurst(1.5f, 100));
        });
        host.Step();
        Assert.Equal(20, ps.particleCount);
        // 29 frames are 0.483 seconds, just before the second burst; two more make 0.517 and bring
        // it. Sixty further frames reach 1.517, past both bursts of the second cycle.
        host.Step(28);
        Assert.Equal(20, ps.particleCount);
        host.Step(2);
        Assert.Equal(25, ps.particleCount);
        // Second cycle: both again.
        host.Step(60);
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        var ps = AddSystem(setup: p =>
        {
            p.emissionRate = 0;
            p.looping = false;
            p.duration = 0.1f;
            p.startLifetime = new ParticleRange(0.5f, 0.5f);
            p.bursts.Add(new ParticleBurst(0, 10));
        });
        // After 29 steps the particles are 28 / 60 = 0.467 seconds old. Two more steps bring them
        // to 0.5, the end of their life.
        host.Step(29);
        Assert.Equal(10, ps.particleCount);
        Assert.All(ps.particles.ToArray(), p => Assert.InRange(p.age, 0.45f, 0.5f));
        host.Step(2);
        Assert.Equal(0, ps.particleCount);
        // The cycle does not repeat and no particle is left, so nothing more can come from this
        // system.
        Assert.False(ps.isAlive);
    }

    [Fact]
    public void TheMostParticlesAliveIsMaxParticles()
    {
        var ps = AddSystem(setup: p =>
        {
            p.maxParticles = 30;
            p.emissionRate = 0;
            p.bursts.Add(new ParticleBurst(0, 50));
        });
        // The burst asks for 50 and is cut off at the limit.
        host.Step();
        Assert.Equal(30, ps.particleCount);
    }

    [Fact]
    public void StopLetsParticlesLiveOnWhileClearRestartAndStopWithClearRemoveThem()
    {
        var ps = AddSystem(setup: p =>
        {
            // At 60 a second one particle comes per frame, so the expected counts are frames plus
            // bursts: 30 + 10 = 40 here.
            p.emissionRate = 60;
            p.bursts.Add(new ParticleBurst(0, 10));
        });
        host.Step(30);
        Assert.Equal(40, ps.particleCount);

        // Clear: the particles go, emission goes on.
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        host.Step(30);
        Assert.Equal(30, ps.particleCount);

        // Play while playing does not start the cycle again (no second time-0 burst).
        ps.Play();
        host.Step();
        Assert.Equal(31, ps.particleCount);

        // Restart: cleared and from the top of the cycle, its burst again.
        ps.Restart();
        host.Step();
        // One frame after the restart there are the 10 of the burst and 1 from the rate.
        Assert.Equal(11, ps.particleCount);
        Assert.Equal(1 / 60f, ps.time, 4);

        ps.Stop();
        host.Step(30);
        Assert.False(ps.isPlaying);
        Assert.Equal(11, ps.particleCount);

        ps.Play();
        host.Step();
        // Play after Stop begins a new cycle, with its burst, but keeps the old particles: 11 + 10
        // + 1 = 22.
        Assert.Equal(22, ps.particleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void AnObjectMadeActiveAgainStartsItsSystemAfreshOnlyWhenItPlaysOnEnable()
    {
        var ps = AddSystem(setup: p =>
        {
            p.emissionRate = 0;
            p.bursts.Add(new ParticleBurst(0, 10));
        });
        host.Step(10);
        ps.sceneObject.SetActive(false);
        // Deactivating the object removes its particles, so the count of 10 after reactivation
        // comes wholly from a fresh burst.
        Assert.Equal(0, ps.particleCount);
        ps.sceneObject.SetActive(true);
        host.Step();
        Assert.Equal(10, ps.particleCount);

        ps.playOnEnable = false;
        ps.sceneObject.SetActive(false);
        ps.sceneObject.SetActive(true);
        host.Step(10);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void GravityPullsDownAndWorldParticlesStayWhenTheObjectMovesWhileLocalOnesGoWithIt()
    {
        ParticleSystem Falling(string name, EnumParticleSpace space) => AddSystem(name, p =>
        {
            p.emissionRate = 0;
            p.startSpeed = new ParticleRange(0);
            p.gravityModifier = 1;
            p.simulationSpace = space;
            p.bursts.Add(new ParticleBurst(0, 1));
        });
        var world = Falling("World", EnumParticleSpace.WORLD);
        var local = Falling("Local", EnumParticleSpace.LOCAL);
        // The first step creates the particle and the other 60 move it.
        host.Step(61);
        // Sixty steps of 1/60 s under 9.81 m/s²: about half of g, a little more as each step moves at its end speed.
        Assert.InRange(world.particles[0].position.Y, -5.1f, -4.9f);
        // Sixty steps each add 9.81 / 60, which gives a speed of 9.81. The distance is 9.81 / 3600
        // times the sum of 1 to 60, about 4.99.
        Assert.InRange(world.particles[0].velocity.Y, -9.9f, -9.7f);
        // Both objects still stand unturned at the origin, so local and world positions are the
        // same numbers until the move below.
        Assert.Equal(world.particles[0].position, local.particles[0].position);

        world.transform.position = new Vector3(10, 0, 0);
        local.transform.position = new Vector3(10, 0, 0);
        host.Step();
        Assert.InRange(world.particles[0].position.X, -0.01f, 0.01f);
        Assert.InRange(local.transform.TransformPoint(local.particles[0].position).X, 9.99f, 10.01f);
    }

    [Fact]
    public void WorldParticlesStartWhereTheObjectStandsFlyingAlongItsForward()
    {
        var ps = AddSystem(setup: p =>
        {
            p.emissionRate = 0;
            p.simulationSpace = EnumParticleSpace.WORLD;
            // A zero angle removes the spread, so all three particles fly exactly along forward
            // and can share one expected velocity.
            p.shapeAngle = 0;
            p.startSpeed = new ParticleRange(2);
            p.bursts.Add(new ParticleBurst(0, 3));
            p.transform.position = new Vector3(1, 2, 3);
            // Turned to face +X: forward (-Z) becomes +X.
            p.transform.rotation = MathEx.LookRotation(Vector3.UnitX);
        });
        host.Step();
        foreach (var p in ps.particles)
        {
            Assert.True(Vector3.Distance(new Vector3(1, 2, 3), p.position) < 1e-4f, $"{p.position}");
            Assert.True(Vector3.Distance(new Vector3(2, 0, 0), p.velocity) < 1e-4f, $"{p.velocity}");
        }
    }

    [Fact]
    public void StartValuesVaryWithinTheirRangesAndASeedRepeatsThem()
    {
        void Setup(ParticleSystem p)
        {
            p.emissionRate = 0;
            p.shape = EnumParticleShape.SPHERE;
            p.startLifetime = new ParticleRange(50, 60);
            p.startSpeed = new ParticleRange(1, 3);
            p.startSize = new ParticleRange(0.1f, 0.2f);
            // Red is 1 at both ends and must stay exactly 1, while green may fall anywhere between
            // 0 and 1.
            p.startColor = new ParticleColorRange(new ColorF(1, 0, 0), new ColorF(1, 1, 0));
            p.bursts.Add(new ParticleBurst(0, 200));
        }
        var a = AddSystem("A", Setup);
        var b = AddSystem("B", Setup);
        host.Step();
        var speeds = new List<float>();
        foreach (var p in a.particles)
        {
            Assert.InRange(p.lifetime, 50, 60);
            Assert.InRange(p.size, 0.1f, 0.2f);
            Assert.Equal(1, p.color.r);
            Assert.InRange(p.color.g, 0, 1);
            speeds.Add(p.velocity.Length());
        }
        // With 200 particles some must come near both ends of 1 to 3; a constant speed or a
        // narrower spread would fail here.
        Assert.InRange(speeds.Min(), 1f, 1.2f);
        Assert.InRange(speeds.Max(), 2.8f, 3f);
        // AddSystem gave both systems the same seed, so the particles must match in every value
        // although the systems have different names.
        Assert.Equal(a.particles.ToArray(), b.particles.ToArray());
    }

    [Fact]
    public void ColourAndSizeChangeOverTheLife()
    {
        var ps = AddSystem(setup: p =>
        {
            p.emissionRate = 0;
            p.startLifetime = new ParticleRange(1);
            p.startSize = new ParticleRange(2);
            p.startColor = new ParticleColorRange(new ColorF(1, 0.5f, 1));
            p.colorOverLifetime = new ParticleGradient(new ParticleColorKey(0, ColorF.white), new ParticleColorKey(1, new ColorF(1, 0, 0, 0)));
            p.sizeOverLifetime = new ParticleCurve(new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(1, 0));
            p.bursts.Add(new ParticleBurst(0, 1));
        });
        host.Step();
        // At age 0 the curve gives 1 and the gradient white, so the start values show unchanged.
        Assert.Equal(2, ps.particles[0].size);
        Assert.Equal(new ColorF(1, 0.5f, 1), ps.particles[0].color);
        host.Step(30);
        var half = ps.particles[0];
        Assert.Equal(0.5f, half.age, 3);
        // Halfway, the curve gives 0.5 and the start size of 2 becomes 1. The gradient's green is
        // 0.5 there and multiplies the start colour's 0.5 to 0.25.
        Assert.Equal(1f, half.size, 2);
        Assert.Equal(0.25f, half.color.g, 2);
        Assert.Equal(0.5f, half.color.b, 2);
        Assert.Equal(0.5f, half.color.a, 2);
        host.Step(15);
        // At age 0.75 the curve is halfway between 0.5 and 0, so the size is 2 * 0.25 = 0.5.
        Assert.Equal(0.5f, ps.particles[0].size, 2);
    }

    [Fact]
    public void EachCameraRecordsOneDrawPerSystemWithParticlesInView()
    {
        AddCamera();
        var texture = Texture.Solid("Spark", 4, 4, ColorF.white);
        ParticleSystem Add(string name, Vector3 at) => AddSystem(name, p =>
        {
            p.emissionRate = 0;
            p.startSpeed = new ParticleRange(0);
            p.texture = texture;
            p.blend = EnumParticleBlend.ADDITIVE;
            p.bursts.Add(new ParticleBurst(0, 500));
            p.transform.position = at;
        });
        Add("InView", Vector3.Zero);
        // With the camera at z 10 looking towards -Z, z 20 lies behind it, so this system must not
        // be drawn.
        Add("Behind", new Vector3(0, 0, 20));
        var empty = AddSystem("Empty", p => p.emissionRate = 0);
        host.Step();

        var draws = host.drawCalls.Where(c => c.kind == EnumDrawKind.Particles).ToList();
        // The 500 particles share a single draw. The system behind the camera and the one without
        // particles add none.
        var draw = Assert.Single(draws);
        Assert.Equal(("InView", 500, "Spark", "Camera"), (draw.source, draw.count, draw.texture, draw.camera));
        // A dot of size 1 at the origin, 10 units in front of a camera of 60°: a small square in the middle.
        Assert.InRange(draw.rect.center.X, 195, 205);
        Assert.InRange(draw.rect.center.Y, 145, 155);
        // At 10 units a 60° view is 2 * 10 * tan 30°, or 11.55 units, high. Over 300 pixels that
        // is about 26 pixels per unit, the size of one particle.
        Assert.InRange(draw.rect.height, 20, 30);
        Assert.Equal(0, empty.particleCount);
    }

    [Fact]
    public void ATemplateCarriesItsSystemWithRangesBurstsAndLifetimeChanges()
    {
        var template = SceneFiles.ReadTemplate("""
            {
              "name": "Burst",
              "components": [ { "type": "ParticleSystem", "fields": {
                "duration": 0.5, "looping": false, "emissionRate": 0,
                "startLifetime": { "min": 0.4, "max": 0.8 }, "startSpeed": { "min": 2, "max": 6 },
                "startColor": { "min": "#FFD040", "max": "#FF6010" },
                "bursts": [ { "time": 0, "count": 40 } ],
                "shape": "SPHERE", "simulationSpace": "WORLD", "blend": "ADDITIVE", "gravityModifier": 0.5,
                "colorOverLifetime": { "keys": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 1, "color": "#FFFFFF00" } ] },
                "sizeOverLifetime": { "keys": [ [0, 1], [1, 0.2] ] }
              } } ]
            }
            """, "Burst.object.json");
        // No seed is set by the test, so the checks keep to what chance cannot change: the fields
        // read, the burst's count and the longest possible life.
        var obj = SceneObject.Instantiate(template);
        var ps = obj.GetComponent<ParticleSystem>()!;
        Assert.Equal((0.4f, 0.8f, EnumParticleShape.SPHERE, EnumParticleBlend.ADDITIVE), (ps.startLifetime.min, ps.startLifetime.max, ps.shape, ps.blend));
        Assert.Equal(ColorF.ParseHex("#FF6010"), ps.startColor.max);
        // The curve's keys are pairs of time and value, so [1, 0.2] must give 0.2 at the end of
        // life.
        Assert.Equal(0.2f, ps.sizeOverLifetime!.Evaluate(1));
        host.Step();
        Assert.Equal(40, ps.particleCount);
        // After these steps the particles are a full second old, beyond the longest life of 0.8,
        // and without looping nothing replaces them.
        host.Step(60);
        Assert.False(ps.isAlive);
    }
}
