namespace engine;

/// <summary>
/// One clip's behaviour in one playback of a sequence. A director calls <see cref="OnPlay"/> when the
/// playhead enters the clip (or the director resumes inside it), <see cref="OnFrame"/> in every frame
/// the clip is active, <see cref="OnPause"/> when the playhead leaves it or the director pauses or
/// stops, and <see cref="OnStop"/> once when the playback ends. In one frame, clips that became
/// inactive are paused before any clip plays.
/// </summary>
public class SequenceClipBehaviour
{
    public virtual void OnPlay(in SequenceFrame frame) { }

    public virtual void OnFrame(in SequenceFrame frame) { }

    public virtual void OnPause(in SequenceFrame frame) { }

    public virtual void OnStop() { }
}
