using System.Text.Json;

namespace engine;

/// <summary>
/// Reads a sequence file (".sequence.json"):
/// { "tracks": [ { "$type": "SequenceAnimationTrack" (or any track type; default a plain track),
///                 "name", "streamName" (default: the name), "muted",
///                 "clips": [ { "displayName", "start", "duration",
///                              "animation": {"asset": "Clip", "bundle": "b"}  (animation tracks),
///                              "asset": { "$type": "SequenceControlClip", "target": "Child" } } ] } ] }.
/// A clip's duration defaults to its animation's length and its display name to its asset name, then
/// to its animation's name. Asset references resolve through <see cref="SceneFiles.assetResolver"/>.
/// </summary>
public static class SequenceFile
{
    public static SequenceAsset FromJson(string json, string file, string name)
    {
        using (var doc = ContentJson.Parse(json, file))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"{file}: a sequence is a JSON object");
            var asset = new SequenceAsset { name = name };
            FieldReader.Fill(asset, doc.RootElement, new FieldReader.Context(file, null));
            foreach (var track in asset.tracks)
            {
                if (track is null) throw new FormatException($"{file}: a track is null");
                if (track.streamName.Length == 0) track.streamName = track.name;
                foreach (var clip in track.clips)
                {
                    if (clip is null) throw new FormatException($"{file}: track '{track.name}' has a null clip");
                    if (clip.duration == 0 && clip.animation is not null) clip.duration = clip.animation.length;
                    if (clip.assetName.Length == 0) clip.assetName = clip.animation?.name ?? "";
                    if (clip.displayName.Length == 0) clip.displayName = clip.assetName;
                    if (!float.IsFinite(clip.start) || clip.start < 0 || !float.IsFinite(clip.duration) || clip.duration < 0)
                        throw new FormatException($"{file}: clip '{clip.displayName}' of track '{track.name}' has start {clip.start} and duration {clip.duration}; both are seconds of 0 or more");
                }
            }
            return asset;
        }
    }
}
