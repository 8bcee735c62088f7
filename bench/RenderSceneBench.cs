using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;

namespace bench;

/// <summary>
/// One headless frame of a 3D scene: a camera, a light and 500 mesh renderers (a tenth of them
/// transparent, a tenth behind the camera) recorded as draw calls. The frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RenderSceneBench
{
    private HeadlessHost host_ = null!;

    [Params(500)]
    public int renderers;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetConsole(TextWriter.Null);
        host_ = new HeadlessHost();
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        cam.transform.position = new Vector3(0, 5, 30);
        new SceneObject("Sun").AddComponent<DirectionalLight>().transform.LookAt(new Vector3(0.3f, -1, -0.5f));
        var solid = new Material("Solid");
        var glass = new Material("Glass") { color = new ColorF(1, 1, 1, 0.5f) };
        for (var i = 0; i < renderers; i++)
        {
            var r = new SceneObject("m" + i).AddComponent<MeshRenderer>();
            r.primitive = (EnumPrimitive)(1 + i % 4);
            r.material = i % 10 == 0 ? glass : solid;
            var z = i % 10 == 1 ? 40f : -(i % 50);
            r.transform.position = new Vector3(i % 20 - 10, (i / 20) % 5, z);
        }
        host_.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host_.Dispose();

    [Benchmark(Description = "one frame, 500 renderers")]
    public void Frame() => host_.Step();
}
