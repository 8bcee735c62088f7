using engine;

namespace ostrum;

/// <summary>
/// Swaps animation clips on several named tracks of one director's sequence (for example to play one
/// cut-scene with another character) and swaps them back, through one track replacer a track name.
/// </summary>
public class SequenceDirectorClipReplacer
{
    private readonly SequenceDirector director_;
    private readonly List<SequenceTrackClipReplacer> track_replacer_list_ = new();

    public SequenceDirectorClipReplacer(SequenceDirector director) => director_ = director;

    /// <summary>On track <paramref name="trackName"/>, the clip shown as <paramref name="trackClipName"/> is to play <paramref name="newClip"/>.</summary>
    public void AddChange(string trackName, string trackClipName, AnimClip? newClip)
    {
        SequenceTrackClipReplacer? replacer = null;
        foreach (var r in track_replacer_list_)
        {
            if (r.trackName != trackName) continue;
            replacer = r;
            break;
        }
        if (replacer is null)
        {
            replacer = new SequenceTrackClipReplacer(director_, trackName);
            track_replacer_list_.Add(replacer);
        }
        replacer.AddReplaceClip(trackClipName, newClip);
    }

    public void Replace()
    {
        foreach (var r in track_replacer_list_) r.Replace();
    }

    public void Revert()
    {
        foreach (var r in track_replacer_list_) r.Revert();
    }

    public void Clear()
    {
        foreach (var r in track_replacer_list_) r.Clear();
        track_replacer_list_.Clear();
    }
}
