using System.Collections;
using engine;

namespace ostrum;

/// <summary>
/// Plays one configured sound on its own scene object whenever it is enabled: at once, or after
/// <see cref="delay"/> seconds of game time. Switched off before then, it plays nothing.
/// </summary>
public class AudioPlayer : Component
{
    public float delay;
    public int audioConfigID;
    private bool is_need_cancel_invoke_;
    private Routine? delayed_;

    protected override void OnEnable()
    {
        if (delay <= 0)
        {
            Play();
            return;
        }
        is_need_cancel_invoke_ = true;
        delayed_ = StartRoutine(PlayLater());
    }

    protected override void OnDisable()
    {
        if (!is_need_cancel_invoke_) return;
        is_need_cancel_invoke_ = false;
        StopRoutine(delayed_);
        delayed_ = null;
    }

    private IEnumerator PlayLater()
    {
        yield return new WaitSeconds(delay);
        is_need_cancel_invoke_ = false;
        delayed_ = null;
        Play();
    }

    private void Play() => AudioSystem.instance.PlayAudio(sceneObject, audioConfigID);
}
