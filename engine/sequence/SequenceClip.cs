namespace engine;

/// <summary>A clip on an animation track: where it sits on the track and the animation clip it plays.</summary>
public sealed class SequenceClip
{
    /// <summary>Name of the authored clip asset, which stays the same when the played animation is swapped.</summary>
    public string assetName = "";

    public float start;

    public float duration;

    public AnimClip? animation;

    public SequenceClip() { }

    public SequenceClip(string assetName, AnimClip? animation, float start = 0, float duration = 0)
    {
        this.assetName = assetName;
        this.animation = animation;
        this.start = start;
        this.duration = duration > 0 ? duration : animation?.length ?? 0;
    }

    public float end => start + duration;
}
