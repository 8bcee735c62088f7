using engine;

namespace ostrum;

/// <summary>
/// A story clip in one playback: every frame it shows story <see cref="storyId"/> on the bound dialog at
/// the clip's point (clip time / clip duration); when the clip pauses or ends, the dialog forgets the
/// story, so it shows afresh next time, and the clip lets go of the dialog. A binding that is not a
/// story dialog is ignored.
/// </summary>
public class StoryDialogClipBehaviour : SequenceClipBehaviour
{
    public int storyId;

    /// <summary>The part of the clip before the text starts.</summary>
    public float msgDelayPercent;

    /// <summary>The part of the clip over which the text is typed.</summary>
    public float msgDurationPercent = 1f;

    private StoryDialogBase? dialog_;

    /// <summary>A behaviour with the same fields and no dialog.</summary>
    public StoryDialogClipBehaviour Copy() => new() { storyId = storyId, msgDelayPercent = msgDelayPercent, msgDurationPercent = msgDurationPercent };

    public override void OnFrame(in SequenceFrame frame)
    {
        if (frame.binding is not StoryDialogBase dialog || dialog.IsNull()) return;
        dialog_ = dialog;
        dialog.ShowStory(storyId, (float)frame.normalizedTime, msgDelayPercent, msgDurationPercent);
    }

    public override void OnPause(in SequenceFrame frame) => Release();

    public override void OnStop() => Release();

    private void Release()
    {
        if (!dialog_.IsNull()) dialog_!.Clear();
        dialog_ = null;
    }
}
