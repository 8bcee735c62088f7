using engine;

namespace ostrum;

/// <summary>A sequence track of story lines, bound to a <see cref="StoryDialogBase"/> panel; its clips are <see cref="StoryDialogClip"/>s.</summary>
public class StoryDialogTrack : SequenceTrack
{
    public override Type? bindingType => typeof(StoryDialogBase);
}
