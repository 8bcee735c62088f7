/*
 * Builds small content trees around glTF models copied from the engine's test assets. A good model
 * must load from the finished bundle, an unusable one must stop the build with its file and
 * reason, and parts the engine does not use must be noted. Each test first fills the models/skin
 * folder, with CopySkin or by writing an edited model, and then runs the builder, which turns that
 * folder into the bundle of the same name.
 */
using contenttool;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>The content build reads every model as the game would, and refuses the ones it could not show.</summary>
public class ModelCheckTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();

    private string src => Path.Combine(dir_.path, "src");
    private string outDir => Path.Combine(dir_.path, "out");
    /// <summary>
    /// An empty file name gives the folder itself, because Path.Combine skips empty parts; the
    /// tests use that to create it.
    /// </summary>
    private string Bundle(string file) => Path.Combine(src, "Bundles", "models", "skin", file);

    public void Dispose()
    {
        log_.Dispose();
        dir_.Dispose();
    }

    private static string Fixture(string model) => Path.Combine(Repo.root, "tests", "Engine.Tests", "assets", "models", model);

    // The public sample with its four external buffers, copied into a bundle folder; a file left out is named.
    private void CopySkin(params string[] leaveOut)
    {
        Directory.CreateDirectory(Bundle(""));
        // Markdown files are skipped, so only the model and its data reach the bundle folder.
        foreach (var f in Directory.GetFiles(Fixture("SimpleSkinExternal")))
            if (!leaveOut.Contains(Path.GetFileName(f)) && !f.EndsWith(".md")) File.Copy(f, Bundle(Path.GetFileName(f)));
    }

    [Fact]
    public void AModelWithItsExternalBuffersBuildsAndLoadsFromTheBundle()
    {
        CopySkin();
        File.Copy(Path.Combine(Fixture("BoxAnimated"), "BoxAnimated.gltf"), Bundle("BoxAnimated.gltf"));

        var result = BundleBuilder.Build(src, outDir);

        Assert.Empty(result.notes);
        var bundle = ContentBundle.LoadFromFile(Path.Combine(outDir, "models/skin"))!;
        var template = bundle.LoadAsset<SceneObject>("SimpleSkin")!;
        // The skin's vertices come from the external buffers, so the count shows that the build
        // resolved them and the bundle no longer needs the source files.
        Assert.Equal(10, template.GetComponentInChildren<SkinnedMeshRenderer>()!.mesh!.vertexCount);
        Assert.Equal(2, bundle.LoadAsset<SceneObject>("BoxAnimated")!.GetComponentsInChildren<MeshRenderer>().Length);
        bundle.Unload(true);
        log_.AssertClean();
    }

    [Theory]
    [InlineData("missing", "external file 'skinningData.bin' is missing (it must sit beside the model)")]
    [InlineData("draco", "it requires the extension 'KHR_draco_mesh_compression', which the engine does not support (export the model without mesh compression)")]
    [InlineData("webp", "it requires the extension 'EXT_texture_webp', which the engine does not support (export its textures as PNG or JPEG)")]
    [InlineData("damaged", "the glTF JSON is not valid: ")]
    public void AnUnusableModelFailsTheBuildWithItsFileAndReasonAndWritesNothing(string fault, string reason)
    {
        // For the other faults the excluded name is empty, which matches no file, so the whole
        // sample is copied.
        CopySkin(fault == "missing" ? "skinningData.bin" : "");
        var model = Bundle("SimpleSkin.gltf");
        var json = File.ReadAllText(model);
        var required = fault == "webp" ? "EXT_texture_webp" : "KHR_draco_mesh_compression";
        // Replace leaves the text unchanged when the marker is not found, so the marker must match
        // the sample exactly, including the space before the colon.
        if (fault is "draco" or "webp")
            File.WriteAllText(model, json.Replace("\"scene\" : 0,", $"\"scene\" : 0, \"extensionsUsed\": [\"{required}\"], \"extensionsRequired\": [\"{required}\"],"));
        // The first 300 characters break off inside the document, which leaves the JSON unclosed.
        if (fault == "damaged") File.WriteAllText(model, json[..300]);

        var e = Assert.Throws<ContentBuildException>(() => BundleBuilder.Build(src, outDir));

        // The message uses forward slashes on every platform, while Path.Combine yields
        // backslashes on Windows. Only the start is compared, since the parser's own words follow
        // in the damaged case.
        Assert.StartsWith($"model '{model.Replace('\\', '/')}': {reason}", e.Message);
        // An output folder that is absent and one that is empty both count as nothing written.
        Assert.False(Directory.Exists(outDir) && Directory.EnumerateFileSystemEntries(outDir).Any(), "nothing is written when a model is refused");
    }

    [Fact]
    public void PartsTheEngineDoesNotUseAreNotedByTheBuild()
    {
        Directory.CreateDirectory(Bundle(""));
        var json = File.ReadAllText(Path.Combine(Fixture("BoxAnimated"), "BoxAnimated.gltf"));
        // COLOR_0 reuses accessor 1, the one for the normals, so the primitive gains vertex
        // colours without new buffer data.
        File.WriteAllText(Bundle("Boxes.gltf"), json
            .Replace("\"scene\": 0,", "\"scene\": 0, \"cameras\": [{\"type\": \"perspective\", \"perspective\": {\"yfov\": 0.8, \"znear\": 0.1}}],")
            .Replace("\"attributes\": {\"NORMAL\": 1, \"POSITION\": 2}", "\"attributes\": {\"NORMAL\": 1, \"POSITION\": 2, \"COLOR_0\": 1}"));
        var log = new StringWriter();

        ContentBuild.Run(src, outDir, new ContentBuild.Options(), log);

        Assert.Contains($"note: {Bundle("Boxes.gltf")}: mesh 0 'inner_box' primitive 0: vertex colours are not used", log.ToString());
        Assert.Contains($"note: {Bundle("Boxes.gltf")}: 1 camera(s) are not used", log.ToString());
    }
}
