using engine;

namespace ostrum;

/// <summary>One swap of a track: the clip on it by display name, the animation clip it had and the one it gets.</summary>
public class TrackClipReplaceInfo
{
    public string trackClipName = "";
    public AnimClip? oriClip;
    public AnimClip? newClip;
}
