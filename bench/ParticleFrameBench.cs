using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;

namespace bench;

/// <summary>
/// One headless frame of 10,000 live particles, in one system or spread over ten: every particle
/// aged, pulled down, moved, tinted and sized over its life, then each system recorded as one draw.
/// The systems are full, so emission is dropped and the count stays put. The frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ParticleFrameBench
{
    private const int Particles = 10_000;
    private HeadlessHost host_ = null!;
    private readonly List<ParticleSystem> systems_ = new();

    [Params(1, 10)]
    public int systems;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetConsole(TextWriter.Null);
        host_ = new HeadlessHost();
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        cam.transform.position = new Vector3(0, 2, 30);
        for (var i = 0; i < systems; i++)
        {
            var o = new SceneObject("Sparks" + i);
            o.SetActive(false);
            o.transform.position = new Vector3(i * 2 - systems, 0, 0);
            var ps = o.AddComponent<ParticleSystem>();
            ps.maxParticles = Particles / systems;
            ps.emissionRate = 100;
            ps.bursts.Add(new ParticleBurst(0, ps.maxParticles));
            ps.startLifetime = new ParticleRange(1e6f);
            ps.startSpeed = new ParticleRange(0.001f, 0.002f);
            ps.startSize = new ParticleRange(0.05f, 0.1f);
            ps.shape = EnumParticleShape.SPHERE;
            ps.gravityModifier = 1e-6f;
            ps.simulationSpace = i % 2 == 0 ? EnumParticleSpace.WORLD : EnumParticleSpace.LOCAL;
            ps.colorOverLifetime = new ParticleGradient(new ParticleColorKey(0, ColorF.white), new ParticleColorKey(1, ColorF.red));
            ps.sizeOverLifetime = new ParticleCurve(new Vector2(0, 1), new Vector2(1, 0.5f));
            ps.texture = Texture.Solid("Spark", 8, 8, ColorF.white);
            o.SetActive(true);
            systems_.Add(ps);
        }
        host_.Step(10);
        foreach (var ps in systems_)
            if (ps.particleCount != Particles / systems) throw new InvalidOperationException($"{ps.sceneObject.name} holds {ps.particleCount} particles");
    }

    [GlobalCleanup]
    public void Cleanup() => host_.Dispose();

    [Benchmark(Description = "one frame, 10,000 live particles")]
    public void Frame() => host_.Step();
}
