/*
 * Decodes sequence JSON into assets and checks the resulting tracks, clips and defaults, then
 * checks the errors given for bad input. Animation references go through the static
 * SceneFiles.assetResolver, which the constructor replaces with a stub and Dispose puts back. The
 * good file goes through AssetKinds.Decode, as a bundle asset would, while the bad ones call
 * SequenceFile.FromJson directly.
 */
using engine;
using Xunit;

namespace tests;

/// <summary>Sequence files: tracks and clips by kind, animation clips by asset reference, defaults and refusals.</summary>
public sealed class SequenceFileTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the earlier resolver
    /// before it is replaced.
    /// </summary>
    private readonly Func<string?, string, Type, EngineObject?> resolver_ = SceneFiles.assetResolver;
    private readonly AnimClip walk_ = new("Walk", 2f);

    /// <summary>
    /// Answers only for the exact bundle, name and type, so a decoder that passes on any of the
    /// three wrongly gets null and the test fails.
    /// </summary>
    public SequenceFileTests() =>
        SceneFiles.assetResolver = (bundle, name, type) => bundle == "story" && name == "Walk" && type == typeof(AnimClip) ? walk_ : null;

    public void Dispose() => SceneFiles.assetResolver = resolver_;

    [Fact]
    public void AFileGivesTypedTracksWithTheirClipsAndDefaults()
    {
        const string json = """
            { "tracks": [
                { "$type": "SequenceAnimationTrack", "name": "Hero",
                  "clips": [ { "start": 1, "animation": { "asset": "Walk", "bundle": "story" } } ] },
                { "name": "Controls", "streamName": "Rig", "muted": true,
                  "clips": [ { "displayName": "attach", "start": 0.5, "duration": 3,
                               "asset": { "$type": "SequenceControlClip", "target": "Hand" } } ] } ] }
            """;
        var asset = (SequenceAsset)AssetKinds.Decode(new AssetSource("Assets/Bundles/story/Intro.sequence.json", () => System.Text.Encoding.UTF8.GetBytes(json), _ => null), typeof(SequenceAsset))!;

        Assert.Equal("Intro", asset.name);
        var hero = Assert.IsType<SequenceAnimationTrack>(asset.tracks[0]);
        // The file gives this track no streamName, so it falls back to the track's name.
        Assert.Equal("Hero", hero.streamName);
        var walk = hero.FindClip("Walk")!;
        Assert.Same(walk_, walk.animation);
        // Only the start comes from the file: the duration of 2 is the length of the resolved
        // animation, and the name is the animation's too.
        Assert.Equal((1f, 2f, "Walk"), (walk.start, walk.duration, walk.assetName));
        var controls = asset.tracks[1];
        Assert.Equal(("Rig", true), (controls.streamName, controls.muted));
        Assert.Equal("Hand", Assert.IsType<SequenceControlClip>(controls.FindClip("attach")!.asset).target);
        // The Walk clip ends at 1 + 2 = 3 and attach at 0.5 + 3 = 3.5; the later end sets the
        // duration.
        Assert.Equal(3.5f, asset.duration);
    }

    [Theory]
    [InlineData("""{ "tracks": [ { "$type": "Nothing" } ] }""", "'Nothing' is not a kind of SequenceTrack")]
    [InlineData("""{ "tracks": [ { "clips": [ { "asset": { "target": "x" } } ] } ] }""", "SequenceClipAsset is abstract: name the kind with \"$type\"")]
    [InlineData("""{ "tracks": [ { "name": "T", "clips": [ { "displayName": "c", "start": -1, "duration": 1 } ] } ] }""", "clip 'c' of track 'T' has start -1 and duration 1")]
    [InlineData("""[]""", "a sequence is a JSON object")]
    public void ABadFileIsRefusedNamingTheFileAndWhatIsWrong(string json, string problem)
    {
        var e = Assert.Throws<FormatException>(() => SequenceFile.FromJson(json, "cut.sequence.json", "cut"));
        Assert.StartsWith("cut.sequence.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
