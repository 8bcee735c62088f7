/*
 * Checks that BundleBuilder turns the folders under src/Bundles into bundle files and a manifest,
 * and that ContentBundle can read them back. Tests write sources through Source, with Template
 * supplying JSON that refers to other assets, then build into outDir and compare the returned
 * result or the files on disk with what is expected. The Faults table drives one theory with
 * broken source trees and the start of the message each must cause. The command test goes through
 * ContentCli instead, for exit codes and error text, and the last test builds the repository's own
 * content folder.
 */
using contenttool;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>The content build over real source folders written into a temporary directory.</summary>
public class BundleBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so no sources,
    /// output or log entries carry over between them.
    /// </summary>
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();

    private string src => Path.Combine(dir_.path, "src");
    private string outDir => Path.Combine(dir_.path, "out");

    public void Dispose()
    {
        log_.Dispose();
        dir_.Dispose();
    }

    /// <summary>
    /// The folders in the relative path become the bundle name and the last part the asset file:
    /// "ui/a/A.txt" puts A.txt into bundle "ui/a".
    /// </summary>
    private void Source(string relative, string text) => dir_.Write(Path.Combine("src", "Bundles", relative), text);

    /// <summary>
    /// Builds an object template with one Image whose fields f0, f1 and so on each hold one
    /// reference, so ("Glow", "fx/glow") as first argument gives "f0": { "asset": "Glow", "bundle":
    /// "fx/glow" }. The texts go in unescaped, so a quote or backslash in a name would break the
    /// JSON.
    /// </summary>
    private static string Template(params (string asset, string bundle)[] refs) =>
        "{ \"name\": \"T\", \"components\": [ { \"type\": \"Image\", \"fields\": { "
        + string.Join(", ", refs.Select((r, i) => $"\"f{i}\": {{ \"asset\": \"{r.asset}\", \"bundle\": \"{r.bundle}\" }}"))
        + " } } ] }";

    [Fact]
    public void DependenciesComeFromReferencesAndBundleListsAndTheManifestListsEveryBundle()
    {
        Source("atlas/common/Icon.txt", "icon");
        Source("fx/glow/Glow.material.json", """{ "shader": "Rim", "textures": { "_MainTex": { "asset": "Icon", "bundle": "atlas/common" } } }""");
        // The reference to Tips stays inside ui/loadingui and must not make the bundle depend on
        // itself.
        Source("ui/loadingui/Screen.object.json", Template(("Glow", "fx/glow"), ("Tips", "ui/loadingui"), ("Fonts/DejaVuSans", "")));
        Source("ui/loadingui/Tips.txt", "tips");
        // Nothing in Screen refers to sound/common, so this list is the only source of that
        // dependency.
        Source("ui/loadingui/bundle.json", """{ "dependencies": ["sound/common"] }""");
        Source("sound/common/Click.txt", "click");

        var result = BundleBuilder.Build(src, outDir);

        // The expected order is by name, not by writing: sound/common was written last but comes
        // before ui/loadingui.
        Assert.Equal(new[] { "atlas/common", "fx/glow", "sound/common", "ui/loadingui" }, result.bundles);
        Assert.Equal(new[] { "fx/glow", "sound/common" }, result.manifest.GetDirectDependencies("ui/loadingui"));
        // atlas/common appears only here, since it is reached through the material in fx/glow and
        // not from the screen directly.
        Assert.Equal(new[] { "atlas/common", "fx/glow", "sound/common" }, result.manifest.GetAllDependencies("ui/loadingui"));

        // The manifest bundle on disk says the same, and each hash is the hash of the file written.
        var manifestBundle = ContentBundle.LoadFromFile(Path.Combine(outDir, BundleBuilder.ManifestBundleName))!;
        var manifest = manifestBundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Equal(result.manifest.ToJson(), manifest.ToJson());
        foreach (var b in result.bundles)
        {
            var bytes = File.ReadAllBytes(Path.Combine(outDir, b));
            // The manifest's hash is the lower-case hex SHA-256 of the whole bundle file, so a
            // change to the hash format or to the bytes after hashing fails here.
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)), manifest.GetAssetBundleHash(b));
        }
        var ui = ContentBundle.LoadFromFile(Path.Combine(outDir, "ui/loadingui"))!;
        // bundle.json steers the build and is not packed as an asset, hence two names from three
        // source files.
        Assert.Equal(new[] { "Assets/Bundles/ui/loadingui/Screen.object.json", "Assets/Bundles/ui/loadingui/Tips.txt" }, ui.GetAllAssetNames());
        ui.Unload(true);
        manifestBundle.Unload(true);
        log_.AssertClean();
    }

    [Fact]
    public void TheSameSourcesGiveTheSameBytes()
    {
        Source("ui/a/A.txt", "a");
        Source("ui/a/B.txt", "b");
        BundleBuilder.Build(src, outDir);
        // Read before the second build, which writes to the same path.
        var first = File.ReadAllBytes(Path.Combine(outDir, "ui/a"));
        // Only the time stamp changes, so a bundle that recorded its sources' modification times
        // would differ.
        File.SetLastWriteTimeUtc(Path.Combine(src, "Bundles/ui/a/A.txt"), DateTime.UtcNow.AddDays(-3));
        BundleBuilder.Build(src, outDir);
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(outDir, "ui/a")));
    }

    [Fact]
    public void EntriesThatDeflatingCannotShrinkAreStoredAndTheRestDeflated()
    {
        var noise = new byte[64 * 1024];
        // The fixed seed gives the same 65,536 incompressible bytes on each run.
        new Random(3).NextBytes(noise);
        dir_.Write(Path.Combine("src", "Bundles", "ui/a/Noise.bytes"), noise);
        Source("ui/a/Script.txt", string.Concat(Enumerable.Repeat("local x = 1 -- some script text\n", 500)));
        Source("ui/a/Tiny.txt", "t");
        BundleBuilder.Build(src, outDir);

        using var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(outDir, "ui/a"));
        var sizes = zip.Entries.ToDictionary(e => Path.GetFileName(e.FullName), e => (e.Length, e.CompressedLength));
        Assert.Equal(sizes["Noise.bytes"].Length, sizes["Noise.bytes"].CompressedLength);
        // The script is 500 lines of 32 bytes, 16,000 in all, so its deflated entry must stay
        // under 1,600 bytes.
        Assert.True(sizes["Script.txt"].CompressedLength < sizes["Script.txt"].Length / 10);
        var bundle = ContentBundle.LoadFromFile(Path.Combine(outDir, "ui/a"))!;
        // The stored entry must also come back unchanged through the bundle reader, not just have
        // the right size.
        Assert.Equal(noise, bundle.LoadAsset<TextAsset>("Noise")!.bytes);
        bundle.Unload(true);
    }

    [Fact]
    public void FolderNamesBecomeLowerCaseBundleNamesAndLeftoversAreSkipped()
    {
        Source("UI/LoadingUI/Tips.txt", "tips");
        // These two must be ignored rather than packed or refused; a file of an unknown type
        // otherwise fails the build, as the first row of Faults shows.
        Source("UI/LoadingUI/.DS_Store", "x");
        Source("UI/LoadingUI/Tips.txt.meta", "x");
        var result = BundleBuilder.Build(src, outDir);
        Assert.Equal(new[] { "ui/loadingui" }, result.bundles);
        var b = ContentBundle.LoadFromFile(Path.Combine(outDir, "ui/loadingui"))!;
        // Only the bundle name is lowered; asset names keep the case of the source folders.
        Assert.Equal(new[] { "Assets/Bundles/UI/LoadingUI/Tips.txt" }, b.GetAllAssetNames());
        b.Unload(true);
    }

    /// <summary>
    /// Each row holds a label, the source files as "path=content", and the start of the expected
    /// message. The table is static and cannot know a test's temporary folder, so {src} marks where
    /// the theory puts it.
    /// </summary>
    public static TheoryData<string, string[], string> Faults => new()
    {
        { "unknown asset type", ["ui/a/Thing.xyz=?"], "{src}/Bundles/ui/a/Thing.xyz: unknown asset type '.xyz'" },
        { "missing asset", ["ui/a/T.object.json=" + Template(("Nope", "ui/b")), "ui/b/B.txt=b"], "{src}/Bundles/ui/a/T.object.json: asset 'Nope' of bundle 'ui/b' not found" },
        { "missing bundle", ["ui/a/M.material.json={\"textures\": {\"_MainTex\": {\"asset\": \"X\", \"bundle\": \"gone\"}}}"], "{src}/Bundles/ui/a/M.material.json: asset 'X' of bundle 'gone' not found" },
        { "missing clip of a sequence", ["a/Intro.sequence.json={\"tracks\": [{\"clips\": [{\"animation\": {\"asset\": \"Pan\", \"bundle\": \"b\"}}]}]}", "b/B.txt=b"], "{src}/Bundles/a/Intro.sequence.json: asset 'Pan' of bundle 'b' not found" },
        { "cycle", ["a/A.object.json=" + Template(("B", "b")), "b/B.object.json=" + Template(("C", "c")), "c/C.txt=c", "c/bundle.json={\"dependencies\": [\"a\"]}"], "dependency cycle: a -> b -> c -> a" },
        { "self dependency", ["a/A.txt=a", "a/bundle.json={\"dependencies\": [\"a\"]}"], "dependency cycle: a -> a (listed in {src}/Bundles/a/bundle.json)" },
        { "unknown listed dependency", ["a/A.txt=a", "a/bundle.json={\"dependencies\": [\"zz\"]}"], "{src}/Bundles/a/bundle.json: dependency 'zz' is not a bundle" },
        { "bad json", ["a/A.object.json={ nope"], "{src}/Bundles/a/A.object.json: not valid JSON:" },
        { "bundle inside a bundle", ["ui/Top.txt=t", "ui/inner/In.txt=i"], "{src}/Bundles/ui: bundle 'ui' holds files and also contains bundle 'ui/inner'; move its files into a folder of their own" },
        { "same asset name twice", ["a/Logo.png=x", "a/Logo.jpg=y"], "{src}/Bundles/a/Logo.png: asset name 'Logo' is also the name of 'Logo.jpg' in bundle 'a'" },
        { "tree with an unknown task", ["ai/Npc.tree.json={\"root\": {\"type\": \"Sequence\", \"children\": [ {\"type\": \"Dance\"} ]}}"], "{src}/Bundles/ai/Npc.tree.json: node root/0: 'Dance' is not a task type" },
        { "tree naming a missing asset", ["ai/Npc.tree.json={\"root\": {\"type\": \"LuaAction\", \"luaFile\": {\"asset\": \"X\", \"bundle\": \"gone\"}}}"], "{src}/Bundles/ai/Npc.tree.json: asset 'X' of bundle 'gone' not found" },
        { "lightmaps without settings", ["lightmaps/L0.png=x"], "{src}/Bundles/lightmaps: the bundle 'lightmaps' has no GlobalLightmaps.settings.json" },
        { "lightmap that is no texture", ["lightmaps/GlobalLightmaps.settings.json={\"$type\": \"GlobalLightmaps\", \"AllLightMaps\": [\"L0\"]}", "lightmaps/L0.txt=x"], "{src}/Bundles/lightmaps/GlobalLightmaps.settings.json: lightmap 'L0' is not a texture of bundle 'lightmaps'" },
        { "lightmap bundle missing", ["lightmaps/GlobalLightmaps.settings.json={\"ABName\": \"baked\", \"AllLightMaps\": []}"], "{src}/Bundles/lightmaps/GlobalLightmaps.settings.json: the lightmap bundle 'baked' is not a bundle" },
        { "manifest name taken", ["StreamingAssets/A.txt=a"], "{src}/Bundles/StreamingAssets: the bundle name 'streamingassets' is taken by the manifest bundle" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultsFailTheBuildNamingTheFileAndWriteNothing(string what, string[] files, string expected)
    {
        foreach (var f in files)
        {
            // Splits at the first '=', so the content may contain more of them but the path may
            // not: "ui/a/Thing.xyz=?" splits at index 14 into the path and "?".
            var eq = f.IndexOf('=');
            Source(f[..eq], f[(eq + 1)..]);
        }
        var e = Assert.Throws<ContentBuildException>(() => BundleBuilder.Build(src, outDir));
        // Only the start is compared, because a message may go on with details, such as the
        // parser's own text after "not valid JSON:".
        Assert.StartsWith(expected.Replace("{src}", src), e.Message);
        // Nothing creates outDir before the build, so its absence shows that the fault was found
        // before any output was written.
        Assert.False(Directory.Exists(outDir), what);
    }

    [Fact]
    public void TheLightmapsBundleDependsOnTheBundleOfItsTextures()
    {
        // ABName alone links the two bundles here. Without it the textures are looked up in the
        // settings' own bundle, as the rows for L0 in Faults expect.
        Source("lightmaps/GlobalLightmaps.settings.json", "{\"$type\": \"GlobalLightmaps\", \"ABName\": \"baked/town\", \"AllLightMaps\": [\"Town-0\"]}");
        Source("baked/town/Town-0.png", "png");
        var result = BundleBuilder.Build(src, outDir);
        Assert.Equal(new[] { "baked/town" }, result.manifest.GetDirectDependencies("lightmaps"));
    }

    [Fact]
    public void TheCommandReportsErrorsWithExitCodeOne()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(1, ContentCli.Run(["build", Path.Combine(dir_.path, "nothing"), outDir], output, error));
        Assert.Equal($"error: content folder '{Path.Combine(dir_.path, "nothing")}' not found", error.ToString().Trim());

        // An existing but empty content folder gets past the first check, so the missing Bundles
        // folder is reported next.
        Directory.CreateDirectory(src);
        // The writer is shared by all the runs, and the exact comparison below would otherwise
        // still see the first error.
        error.GetStringBuilder().Clear();
        Assert.Equal(1, ContentCli.Run(["build", src, outDir], output, error));
        Assert.Equal($"error: bundle folder '{Path.Combine(src, "Bundles")}' not found", error.ToString().Trim());

        Source("ui/a/A.txt", "a");
        Assert.Equal(0, ContentCli.Run(["build", src, outDir], output, error));
        Assert.Contains("built 1 bundle(s)", output.ToString());
        // The literal is the name under which Main looks for the manifest at start-up; unlike the
        // other bundle names it keeps its capitals.
        Assert.True(File.Exists(Path.Combine(outDir, "StreamingAssets")));
    }

    [Fact]
    public void TheSampleContentBuildsAndItsLoadingScreenUsesItsOwnTexture()
    {
        // This input is the repository's real content, so renaming the loading screen or its
        // background there breaks this test.
        var content = Path.Combine(Repo.root, "content");
        var result = BundleBuilder.Build(content, outDir);
        Assert.Contains("ui/loadingui", result.bundles);
        var b = ContentBundle.LoadFromFile(Path.Combine(outDir, "ui/loadingui"))!;
        Assert.True(b.Contains("LoadingScreen"));
        Assert.NotNull(b.LoadAsset<Texture>("LoadingBackground"));
        b.Unload(true);
        log_.AssertClean();
    }
}
