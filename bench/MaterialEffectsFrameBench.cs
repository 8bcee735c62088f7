using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;
using ostrum;

namespace bench;

/// <summary>
/// One headless frame of 500 skinned characters, each drawn with two materials: its own and the
/// copy of the rim material its rim flash added (held on with Show). Each renderer is skinned on the
/// CPU and both material passes are recorded as draw calls. Reports µs and bytes per frame; the
/// frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MaterialEffectsFrameBench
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
        cam.transform.position = new Vector3(0, 10, 60);
        new SceneObject("Sun").AddComponent<DirectionalLight>().transform.LookAt(new Vector3(0.3f, -1, -0.5f));
        var rim = new Material("Rim", ShaderLibrary.UnlitName) { transparent = true };
        rim.SetColor(FresnelAnim.ColorProperty, new ColorF(1, 0.2f, 0.1f, 0));
        var template = Character(rim);
        for (var i = 0; i < renderers; i++)
        {
            var copy = SceneObject.Instantiate(template);
            copy.transform.position = new Vector3(i % 25 * 2 - 25, 0, -(i / 25) * 2);
            copy.GetComponent<FresnelAnim>()!.Show(-1);
        }
        SceneObject.DestroyImmediate(template);
        host_.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host_.Dispose();

    [Benchmark(Description = "one frame, 500 skinned renderers with two materials")]
    public void Frame() => host_.Step();

    // A cube skinned to a bone that leans it a little, with its rim flash aimed at it.
    private static SceneObject Character(Material rim)
    {
        var root = new SceneObject("Hero");
        var bone = new SceneObject("Bone");
        bone.transform.SetParent(root.transform);
        bone.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0.2f);
        var body = new SceneObject("Body");
        body.transform.SetParent(root.transform);
        var r = body.AddComponent<SkinnedMeshRenderer>();
        var mesh = new Mesh(PrimitiveMeshes.Get(EnumPrimitive.Cube)!);
        mesh.SetSkin(new ushort[mesh.vertexCount * 4], Enumerable.Repeat(new Vector4(1, 0, 0, 0), mesh.vertexCount).ToArray());
        r.mesh = mesh;
        r.bones = [bone.transform];
        r.bindPoses = [Matrix4x4.Identity];
        r.material = new Material("Skin");
        var fx = root.AddComponent<FresnelAnim>();
        fx.objects = [body];
        fx.material = rim;
        return root;
    }
}
