using engine;

namespace ostrum;

/// <summary>
/// Swaps the animation clips of the clips of one named track of a director's sequence (every
/// animation track whose output has that stream name), by the clips' display names, and swaps them
/// back. Replacing twice changes the clips once; reverting without a replace does nothing.
/// </summary>
public class SequenceTrackClipReplacer
{
    private bool is_replaced_;
    private SequenceDirector? director_;
    private readonly string track_name_;
    private readonly List<TrackClipReplaceInfo> replace_clip_list_ = new();

    public SequenceTrackClipReplacer(SequenceDirector director, string trackName)
    {
        director_ = director;
        track_name_ = trackName ?? "";
    }

    public string trackName => track_name_;

    public bool isReplaced => is_replaced_;

    /// <summary>Registers a swap; a name registered already is warned about and ignored.</summary>
    public void AddReplaceClip(string trackClipName, AnimClip? clip)
    {
        foreach (var info in replace_clip_list_)
        {
            if (info.trackClipName != trackClipName) continue;
            LogSystem.Warn("replace clip alreay exist " + trackClipName);
            return;
        }
        replace_clip_list_.Add(new TrackClipReplaceInfo { trackClipName = trackClipName, newClip = clip });
    }

    public void Replace() => Apply(revert: false);

    public void Revert() => Apply(revert: true);

    /// <summary>Forgets the director and every registered swap.</summary>
    public void Clear()
    {
        director_ = null;
        replace_clip_list_.Clear();
    }

    private void Apply(bool revert)
    {
        var sequence = director_.IsNull() ? null : director_!.sequence;
        if (sequence is null) return;
        var outputs = new List<SequenceTrack>();
        sequence.FindOutputs(track_name_, outputs);
        if (outputs.Count == 0) return;
        if (is_replaced_ != revert) return;
        is_replaced_ = !revert;
        foreach (var output in outputs)
        {
            if (output is not SequenceAnimationTrack track) continue;
            foreach (var clip in track.clips)
            {
                var info = Find(clip?.displayName);
                if (clip is null || info is null) continue;
                if (revert)
                {
                    clip.animation = info.oriClip;
                }
                else
                {
                    info.oriClip = clip.animation;
                    clip.animation = info.newClip;
                }
            }
        }
    }

    private TrackClipReplaceInfo? Find(string? name)
    {
        foreach (var info in replace_clip_list_)
            if (info.trackClipName == name) return info;
        return null;
    }
}
