/*
 * Checks how a piece's local lightmap indices become slots in the scene-wide SceneLightmaps array.
 * Piece builds a template with a LightmapsLoader and instantiates it; the loader resolves its
 * paths through GlobalLightmapsLoader and sets each renderer's index and scale/offset, and Slots
 * reads the result. The loaded list is static and shared by all pieces, so slots depend on which
 * lightmaps were loaded earlier, and it is reset around each test.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Pieces made at run time rebinding their baked lightmaps through the game-wide list, from a real resources folder.</summary>
public class LightmapsLoaderTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    private readonly HeadlessHost host_ = new() { screenWidth = 320, screenHeight = 240 };

    public LightmapsLoaderTests()
    {
        // "Lost" is listed here, but no image is written for it below.
        dir_.Write("lightmaps/GlobalLightmaps.settings.json",
            """{ "$type": "GlobalLightmaps", "AllLightMaps": ["Lightmap-0", "Lightmap-1", "Lost"] }""");
        foreach (var (name, shade) in new[] { ("Lightmap-0", (byte)40), ("Lightmap-1", (byte)200) })
            dir_.Write($"lightmaps/{name}.png", TestPng.Encode(2, 2, (_, _) => (shade, shade, shade, (byte)255)));
        BuiltinResources.SetRoot(dir_.path);
        LogSystem.logger = new EngineLogger();
        ResourceManager.ResetForTests();
        // Slots are handed out in load order, so a list left by another test would shift the
        // expected numbers.
        GlobalLightmapsLoader.Reset();
    }

    public void Dispose()
    {
        GlobalLightmapsLoader.Reset();
        host_.Dispose();
        BuiltinResources.SetRoot(null);
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
        dir_.Dispose();
    }

    /// <summary>A piece template: one renderer per entry (index, scale/offset), made live by instantiating it.</summary>
    private static SceneObject Piece(string name, string[] paths, int[] indices, bool local = false)
    {
        var template = new SceneObject(name);
        var loader = template.AddComponent<LightmapsLoader>();
        loader.lightmapPaths = paths.ToList();
        loader.useLocalLightmap = local;
        for (var i = 0; i < indices.Length; i++)
        {
            // The part names matter: the error for a bad index quotes them.
            var part = new SceneObject($"Part{i}");
            part.transform.SetParent(template.transform);
            var r = part.AddComponent<MeshRenderer>();
            r.primitive = EnumPrimitive.Plane;
            // The third component differs per part (0, then 0.5), which shows that each renderer
            // gets its own entry.
            loader.dataList.Add(new LightmapsInfo { renderer = r, index = indices[i], offset = new Vector4(0.5f, 0.5f, i * 0.5f, 0) });
        }
        // The copy's dataList has to refer to the copy's own renderers, since those are the ones
        // Slots reads.
        var copy = SceneObject.Instantiate(template);
        SceneObject.DestroyImmediate(template);
        return copy;
    }

    private static int[] Slots(SceneObject piece) =>
        piece.GetComponentsInChildren<MeshRenderer>().Select(r => r.lightmapIndex).ToArray();

    [Fact]
    public void TwoPiecesUsingOneTextureShareItsSlot()
    {
        // Part0 has index 1, so it uses the second path and gets slot 1; Part1 gets slot 0.
        var first = Piece("Hut", ["Lightmap-0", "Lightmap-1"], [1, 0]);
        var array = SceneLightmaps.lightmaps;
        // Its local index 0 means Lightmap-1, which already sits in global slot 1.
        var second = Piece("Shed", ["Lightmap-1"], [0]);

        Assert.Equal(new[] { 1, 0 }, Slots(first));
        Assert.Equal(new[] { 1 }, Slots(second));
        // The second piece found its texture loaded: the scene's array was not handed over again.
        Assert.Same(array, SceneLightmaps.lightmaps);
        Assert.Equal(new[] { "Lightmap-0", "Lightmap-1" }, SceneLightmaps.lightmaps.Select(l => l.lightmapColor!.name));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0), first.GetComponentsInChildren<MeshRenderer>()[1].lightmapScaleOffset);
        // Asking for a loaded lightmap returns its existing slot.
        Assert.Equal(1, GlobalLightmapsLoader.LoadLightmaps("Lightmap-1"));
        log_.AssertClean();
    }

    [Fact]
    public void AnUnknownPathIsAnErrorAndTheOtherPathsStillFindTheirLightmaps()
    {
        // Nowhere takes no slot, so Lightmap-1 lands in slot 0. Part0 (index 1) therefore gets 0,
        // and Part1 (index 0) gets -1.
        var piece = Piece("Hut", ["Nowhere", "Lightmap-1"], [1, 0]);

        Assert.Equal(new[] { "[Error]:load lightmap data failed! not find lightmap by path Nowhere" }, log_.errors);
        Assert.Equal(-1, GlobalLightmapsLoader.LoadLightmaps("Nowhere"));
        // The renderer of the failed path is lit live; the other keeps its own lightmap, not a neighbour's.
        Assert.Equal(new[] { 0, -1 }, Slots(piece));
        // globalIndex is in path order, [-1, 0]. The parts use the paths in reverse order, hence
        // the Reverse.
        Assert.Equal(new[] { 0, -1 }, piece.GetComponent<LightmapsLoader>()!.globalIndex.Reverse());
    }

    [Fact]
    public void AListedLightmapWithoutATextureStillTakesASlot()
    {
        // Unlike an unknown path, a listed one keeps its place: Lost holds slot 0 with a null
        // texture and Lightmap-0 moves to slot 1.
        var piece = Piece("Hut", ["Lost", "Lightmap-0"], [0, 1]);

        Assert.Contains("[Error]:load lightmap data failed! Lost", log_.errors);
        Assert.Equal(new[] { 0, 1 }, Slots(piece));
        Assert.Null(SceneLightmaps.TextureAt(0));
        Assert.Equal("Lightmap-0", SceneLightmaps.TextureAt(1)!.name);
    }

    [Fact]
    public void AnIndexBeyondThePathsStopsThePiecesRemainingEntriesWithOneError()
    {
        var piece = Piece("Hut", ["Lightmap-0"], [0, 3, 0]);

        Assert.Equal(new[] { $"[Error]:load object lightmap failed! index=3, render=Part1, sceneNode={piece.name}" }, log_.errors);
        // Part1's index 3 exceeds the single path and ends the loop, so Part2 stays at -1 although
        // its own index 0 is valid.
        Assert.Equal(new[] { 0, -1, -1 }, Slots(piece));
    }

    [Fact]
    public void ALocalPieceKeepsItsAuthoringSlotsAndLoadsNothing()
    {
        // Index 2 would be out of range for one path, but a local piece uses its indices as they
        // are and never looks at the paths.
        var piece = Piece("Hut", ["Lightmap-1"], [2, 0], local: true);

        Assert.Equal(new[] { 2, 0 }, Slots(piece));
        Assert.Empty(SceneLightmaps.lightmaps);
        log_.AssertClean();
    }

    [Fact]
    public void SaveReadsWhatTheRendererUses()
    {
        var r = new SceneObject("Rock").AddComponent<MeshRenderer>();
        r.lightmapIndex = 4;
        r.lightmapScaleOffset = new Vector4(0.25f, 0.25f, 0.5f, 0.75f);
        var info = new LightmapsInfo { renderer = r };
        // Save copies from the renderer into the entry, the opposite direction to loading.
        info.Save();
        Assert.Equal((4, new Vector4(0.25f, 0.25f, 0.5f, 0.75f)), (info.index, info.offset));
    }
}
