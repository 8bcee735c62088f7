/*
 * Measures what a frame costs when many skinned models animate at once. Setup has Tube build one
 * detached model with its mesh, bones and clip, instantiates it once per model and starts each
 * copy's clip. The benchmark then only steps the host that Setup stored, so building stays out of
 * the timing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;

namespace bench;

/// <summary>
/// One headless frame of 100 skinned models of 1,000 vertices each, every one playing a "Walk"
/// clip: the animator samples the clip's curves onto five bones, each skinned renderer moves its
/// vertices on the CPU, and the frame is recorded as draw calls. Reports µs and bytes per frame;
/// the frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SkinnedModelBench
{
    /// <summary>
    /// Rings times Around gives the 1,000 vertices a model that the benchmark's description states,
    /// so change them together.
    /// </summary>
    private const int Rings = 50;
    private const int Around = 20;
    private const int Bones = 5;

    private HeadlessHost host_ = null!;

    [Params(100)]
    public int models;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetConsole(TextWriter.Null);
        host_ = new HeadlessHost();
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        cam.transform.position = new Vector3(0, 5, 40);
        new SceneObject("Sun").AddComponent<DirectionalLight>().transform.LookAt(new Vector3(0.3f, -1, -0.5f));
        var template = Tube();
        // Ten models to a row by integer division: model 0 stands at x -15, z 0 and model 99 at x
        // 12, z -27.
        for (var i = 0; i < models; i++)
        {
            var copy = SceneObject.Instantiate(template);
            copy.transform.position = new Vector3(i % 10 * 3 - 15, 0, -(i / 10) * 3);
            copy.GetComponent<ClipAnimator>()!.Play("Walk");
        }
        host_.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host_.Dispose();

    [Benchmark(Description = "one frame, 100 skinned models of 1,000 vertices")]
    public void Frame() => host_.Step();

    // A tube four units tall on a chain of five bones, each ring weighted between its two nearest bones.
    private static SceneObject Tube()
    {
        var root = SceneObject.CreateDetached("Tube");
        var bones = new Transform[Bones];
        var binds = new Matrix4x4[Bones];
        var parent = root.transform;
        const float step = 4f / (Bones - 1);
        for (var b = 0; b < Bones; b++)
        {
            var bone = SceneObject.CreateDetached("Bone" + b);
            bone.transform.SetParent(parent);
            bone.transform.localPosition = new Vector3(0, b == 0 ? 0 : step, 0);
            bones[b] = bone.transform;
            // The inverse of the bone's rest position in the model: bone 3 rests at y 3, so its
            // bind pose moves by -3.
            binds[b] = Matrix4x4.CreateTranslation(0, -b * step, 0);
            parent = bone.transform;
        }
        var positions = new Vector3[Rings * Around];
        var boneIndices = new ushort[positions.Length * 4];
        var weights = new Vector4[positions.Length];
        for (var r = 0; r < Rings; r++)
        {
            var y = 4f * r / (Rings - 1);
            var along = y / step;
            // The cap keeps lower + 1 a valid bone. The top ring has along 4, so lower is 3 and
            // toUpper 1, all weight on bone 4; ring 10 has along 0.82 and is split 0.18 to 0.82
            // between bones 0 and 1.
            var lower = Math.Min((int)along, Bones - 2);
            var toUpper = along - lower;
            for (var a = 0; a < Around; a++)
            {
                var v = r * Around + a;
                var angle = MathF.Tau * a / Around;
                positions[v] = new Vector3(MathF.Cos(angle) * 0.4f, y, MathF.Sin(angle) * 0.4f);
                boneIndices[v * 4] = (ushort)lower;
                boneIndices[v * 4 + 1] = (ushort)(lower + 1);
                weights[v] = new Vector4(1 - toUpper, toUpper, 0, 0);
            }
        }
        var indices = new List<int>();
        for (var r = 0; r < Rings - 1; r++)
            for (var a = 0; a < Around; a++)
            {
                // The modulo joins the last vertex of a ring to its first: at a = 19, i1 is the
                // ring's vertex 0.
                int i0 = r * Around + a, i1 = r * Around + (a + 1) % Around, i2 = i0 + Around, i3 = i1 + Around;
                indices.AddRange([i0, i2, i1, i1, i2, i3]);
            }
        var mesh = new Mesh("Tube", positions, indices.ToArray());
        mesh.SetSkin(boneIndices, weights);
        var body = SceneObject.CreateDetached("Body");
        body.transform.SetParent(root.transform);
        var skin = new SkinnedMeshRenderer { mesh = mesh, bones = bones, bindPoses = binds, material = new Material("Skin") };
        body.Attach(skin);

        var walk = new AnimClip("Walk", 1f, EnumAnimWrap.LOOP);
        var path = "";
        for (var b = 0; b < Bones; b++)
        {
            // Paths run from the root that holds the animator down the chain, as in "Bone0/Bone1",
            // so they must match the names and parenting above.
            path = b == 0 ? "Bone0" : path + "/Bone" + b;
            var sway = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
            walk.AddCurve(new AnimCurve(path, EnumAnimProperty.ROTATION, EnumCurveInterpolation.LINEAR, [0, 0.5f, 1],
                [0, 0, 0, 1, sway.X, sway.Y, sway.Z, sway.W, 0, 0, 0, 1]));
        }
        // Eighteen numbers over two keys make nine a key, three vectors, where a rotation key has
        // one quaternion.
        walk.AddCurve(new AnimCurve("Bone0", EnumAnimProperty.POSITION, EnumCurveInterpolation.CUBIC_SPLINE, [0, 1],
            [0, 0, 0, 0, 0, 0, 0, 1, 0, /* key 2 */ 0, -1, 0, 0, 0, 0, 0, 0, 0]));
        root.Attach(new ClipAnimator { clipSet = new AnimClipSet { clips = { walk } } });
        return root;
    }
}
