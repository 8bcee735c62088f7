using engine;

namespace ostrum;

/// <summary>
/// A clip of a story-dialog track: one story line, typed out over the clip. Its fields are edited on
/// <see cref="template"/>, which each playback copies into a behaviour of its own. It neither blends
/// nor loops.
/// </summary>
public class StoryDialogClip : SequenceClipAsset
{
    public StoryDialogClipBehaviour template = new();

    public override SequenceClipBehaviour CreateBehaviour() => template.Copy();
}
