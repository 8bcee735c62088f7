/*
 * Follows shaders and materials from their text to the draw calls of a headless host. Shader.Parse
 * and Material.FromJson are checked directly first, then through scenes whose renderers use them.
 * References to assets go through the static SceneFiles.assetResolver, which the constructor
 * points at the dictionary in assets_ and Dispose puts back. A test therefore fills assets_ before
 * it loads a file that names those assets.
 */
using System.Numerics;
using System.Text;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Shader files, material files that name shaders, and scene files that place a camera, a light and meshes.</summary>
public class MaterialSceneTests : IDisposable
{
    private readonly LogCapture log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the resolver that was in
    /// place before the test replaced it.
    /// </summary>
    private readonly Func<string?, string, Type, EngineObject?> resolver_ = SceneFiles.assetResolver;
    private readonly Dictionary<(string?, string), EngineObject> assets_ = new();

    public MaterialSceneTests()
    {
        // An entry of another type than the one asked for counts as missing, just like an unknown
        // key.
        SceneFiles.assetResolver = (bundle, name, type) =>
            assets_.TryGetValue((bundle, name), out var a) && type.IsInstanceOfType(a) ? a : null;
    }

    public void Dispose()
    {
        SceneFiles.assetResolver = resolver_;
        log.Dispose();
    }

    /// <summary>
    /// The first case gives no default and gets opaque white. In the second, 0.5 becomes 80 in hex
    /// (127.5 rounded up to 128). The third accepts the f suffix and spreads the single number of
    /// vec4(0.5) over all four channels, while colDiffuse and lightColor are left out of the
    /// properties.
    /// </summary>
    [Theory]
    [InlineData("#version 330\nuniform vec4 _MainColor;\nout vec4 finalColor;\nvoid main() { finalColor = _MainColor; }\n", false, "_MainColor:Color=#FFFFFFFF")]
    [InlineData("// rim light\n#stage vertex\n#version 330\nuniform float _Grow = 0.25;\nvoid main() {}\n#stage fragment\n#version 330\nuniform vec4 _MainColor = vec4(1.0, 0.5, 0.0, 1.0);\nuniform sampler2D _Noise;\nvoid main() {}\n", true, "_Grow:Float=0.25 _MainColor:Color=#FF8000FF _Noise:Texture")]
    [InlineData("#version 330\nuniform vec4 colDiffuse;\nuniform vec3 lightColor;\nuniform float _xiosan = 1.5f;\nuniform vec4 _Tint = vec4(0.5);\nvoid main() {}\n", false, "_xiosan:Float=1.5 _Tint:Color=#80808080")]
    public void ShaderFilesDeclareTheirPropertiesWithDefaults(string text, bool ownVertex, string properties)
    {
        var shader = Shader.Parse(text, "Fx");
        // This line of code marks the built-in vertex stage, which a file without a vertex stage
        // of its own receives.
        Assert.Equal(ownVertex, !shader.vertexSource.Contains("fragNormal = normalize(mat3(matNormal)"));
        Assert.Contains("void main", shader.fragmentSource);
        Assert.DoesNotContain("#stage", shader.vertexSource + shader.fragmentSource);
        // Floats are written with the invariant culture, since a machine with a decimal comma
        // would otherwise print 0,25 and fail the comparison.
        Assert.Equal(properties, string.Join(" ", shader.properties.Select(p => p.kind switch
        {
            EnumShaderPropertyKind.Color => $"{p.name}:Color={p.defaultColor}",
            EnumShaderPropertyKind.Float => $"{p.name}:Float={p.defaultFloat.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            _ => $"{p.name}:Texture",
        })));
        log.AssertClean();
    }

    /// <summary>
    /// Line numbers in the messages start at 1, and a repeated stage is reported at its second
    /// marker. A colour default takes one number for all channels or four separate ones, so two are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("#stage geometry\nvoid main() {}", "shader 'Fx': line 1: unknown stage 'geometry' (vertex or fragment)")]
    [InlineData("#stage fragment\nvoid main() {}\n#stage fragment\nvoid main() {}", "shader 'Fx': line 3: the fragment stage appears twice")]
    [InlineData("// nothing here\n", "shader 'Fx': the file has no shader code")]
    [InlineData("uniform float _x = bright;\nvoid main() {}", "shader 'Fx': the default of '_x' is not a number: 'bright'")]
    [InlineData("uniform vec4 _c = vec4(1.0, 2.0);\nvoid main() {}", "shader 'Fx': the default of '_c' needs 1 or 4 numbers")]
    public void BadShaderFilesSayWhatIsWrong(string text, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => Shader.Parse(text, "Fx")).Message);

    [Fact]
    public void AShaderFileIsAShaderAsset()
    {
        var bytes = Encoding.UTF8.GetBytes("#version 330\nuniform vec4 _MainColor;\nvoid main() {}\n");
        // The asset's name comes from the path without its folder and without both extensions,
        // .shader and .glsl.
        var asset = AssetKinds.Decode(new AssetSource("Fx/RimLight.shader.glsl", () => bytes, _ => null), typeof(Shader));
        Assert.Equal("RimLight", Assert.IsType<Shader>(asset).name);
        Assert.True(((Shader)asset!).HasProperty("_MainColor"));
    }

    [Fact]
    public void MaterialFilesNameABuiltInShaderOrAShaderAsset()
    {
        var rim = Shader.Parse("#version 330\nuniform vec4 _MainColor;\nvoid main() {}\n", "RimLight");
        // The key must equal the bundle and asset named in the JSON below, as the resolver looks
        // up exactly this pair.
        assets_[("fx", "RimLight")] = rim;

        var named = Material.FromJson("""{"shader": "Unlit", "color": "#FF0000"}""", "Red.material.json", "Red");
        var byAsset = Material.FromJson("""{"shader": {"asset": "RimLight", "bundle": "fx"}, "colors": {"_MainColor": "#00FF00"}}""", "Rim.material.json", "Rim");
        var plain = Material.FromJson("{}", "Plain.material.json", "Plain");
        var leaf = Material.FromJson("""{"doubleSided": true, "transparent": true, "alphaCutoff": 0.4}""", "Leaf.material.json", "Leaf");

        // A built-in shader is held by name only, so shaderAsset stays null. A shader from an
        // asset sets both the name and the reference.
        Assert.Equal((ShaderLibrary.UnlitName, (Shader?)null, ColorF.red), (named.shader, named.shaderAsset, named.color));
        Assert.Equal(("RimLight", rim), (byAsset.shader, byAsset.shaderAsset));
        Assert.Equal(ColorF.green, byAsset.GetColor("_MainColor"));
        Assert.Equal(ShaderLibrary.StandardName, plain.shader);
        // Copying a material keeps the reference to the same shader object.
        Assert.Same(rim, new Material(byAsset).shaderAsset);
        Assert.Equal((false, false, 0f), (plain.doubleSided, plain.transparent, plain.alphaCutoff));
        Assert.Equal((true, true, 0.4f), (leaf.doubleSided, leaf.transparent, leaf.alphaCutoff));
        var copy = new Material(leaf);
        Assert.Equal((true, true, 0.4f), (copy.doubleSided, copy.transparent, copy.alphaCutoff));
        log.AssertClean();
    }

    [Fact]
    public void AMaterialWhoseShaderAssetIsMissingIsReportedAndDrawnWithTheStandardShader()
    {
        using var host = new HeadlessHost();
        // Nothing was put in assets_, so the resolver answers null for this shader.
        var m = Material.FromJson("""{"shader": {"asset": "Gone", "bundle": "fx"}}""", "Odd.material.json", "Odd");
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        cam.transform.position = new Vector3(0, 0, 5);
        var r = new SceneObject("Box").AddComponent<MeshRenderer>();
        r.primitive = EnumPrimitive.Cube;
        r.material = m;
        // Two frames are drawn, yet the list below holds the material's error once: a bad material
        // must not fill the log frame after frame.
        host.Step(2);

        // The drawing falls back to Standard instead of dropping the box. Assert.Single also shows
        // that drawCalls holds the latest frame and not both.
        Assert.Equal(ShaderLibrary.StandardName, Assert.Single(host.drawCalls, c => c.kind == EnumDrawKind.Mesh).shader);
        Assert.Equal(
            ["Odd.material.json: asset 'Gone' of bundle 'fx' not found", "material 'Odd': shader 'Gone' is not known; drawn with Standard"],
            log.errors);
    }

    [Fact]
    public void ASceneFilePlacesACameraALightAndMeshRenderers()
    {
        using var host = new HeadlessHost { screenWidth = 640, screenHeight = 480 };
        assets_[("env/rock", "Rock")] = Mesh.FromFile("v -1 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n"u8.ToArray(), "Rock.obj", "Rock");
        assets_[("env/rock", "Moss")] = Material.FromJson("""{"color": "#20A040"}""", "Moss.material.json", "Moss");
        // Built in code to give the scene a half-transparent colour. The channels 0.8, 0.9, 1 and
        // 0.5 come out as CC, E6, FF and 80 in the draw call.
        assets_[("env/rock", "Frost")] = new Material("Frost") { color = new ColorF(0.8f, 0.9f, 1f, 0.5f) };

        SceneFiles.LoadScene(host.runtime, """
            {
              "name": "Garden",
              "objects": [
                {"name": "Camera", "position": [0, 2, 8], "rotation": [-10, 0, 0],
                 "components": [{"type": "CameraView", "fields": {"fieldOfView": 50, "clearColor": "#87CEEB"}}]},
                {"name": "Sun", "rotation": [-50, 30, 0],
                 "components": [{"type": "DirectionalLight", "fields": {"color": "#FFF4E0", "intensity": 1.2, "ambientColor": [0.3, 0.3, 0.35]}}]},
                {"name": "Ground", "scale": [20, 1, 20],
                 "components": [{"type": "MeshRenderer", "fields": {"primitive": "Plane", "materials": [{"asset": "Moss", "bundle": "env/rock"}]}}]},
                {"name": "Rock", "position": [1, 0, 0],
                 "components": [{"type": "MeshRenderer", "fields": {"mesh": {"asset": "Rock", "bundle": "env/rock"},
                   "materials": [{"asset": "Moss", "bundle": "env/rock"}, {"asset": "Frost", "bundle": "env/rock"}]}}]}
              ]
            }
            """, "Garden.scene.json");
        host.Step();

        // Rock has one mesh and two materials and is drawn once with each, in the order of its
        // list. The light adds no call of its own. Colours written without alpha get FF.
        Assert.Equal(
            ["clear Camera #87CEEBFF", "Ground Plane Moss #20A040FF", "Rock Rock Moss #20A040FF", "Rock Rock Frost #CCE6FF80"],
            host.drawCalls.Select(c => c.kind == EnumDrawKind.Clear ? $"clear {c.camera} {c.color}" : $"{c.source} {c.mesh} {c.material} {c.color}"));
        Assert.Equal(new Vector3(1, 0, 0), host.drawCalls[2].position);
        log.AssertClean();
    }
}
