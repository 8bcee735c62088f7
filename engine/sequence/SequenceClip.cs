namespace engine;

/// <summary>
/// A clip on a track: its name on the track, where it sits, and what it plays: an animation clip on an
/// animation track, or a clip asset whose behaviour is made for each playback (control clips, custom
/// tracks' clips).
/// </summary>
public sealed class SequenceClip
{
    /// <summary>Name of the authored clip asset, which stays the same when the played animation is swapped.</summary>
    public string assetName = "";

    /// <summary>The clip's name on its track; empty takes the asset name.</summary>
    public string displayName = "";

    public float start;

    public float duration;

    public AnimClip? animation;

    public SequenceClipAsset? asset;

    public SequenceClip() { }

    public SequenceClip(string assetName, AnimClip? animation, float start = 0, float duration = 0)
    {
        this.assetName = assetName;
        displayName = assetName;
        this.animation = animation;
        this.start = start;
        this.duration = duration > 0 ? duration : animation?.length ?? 0;
    }

    public SequenceClip(string displayName, SequenceClipAsset asset, float start, float duration)
    {
        assetName = displayName;
        this.displayName = displayName;
        this.asset = asset;
        this.start = start;
        this.duration = duration;
    }

    public float end => start + duration;
}
