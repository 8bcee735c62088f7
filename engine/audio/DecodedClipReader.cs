namespace engine;

/// <summary>
/// Reads a clip decoded whole beforehand. A short streamed loop goes round every few seconds, and each
/// time round a compressed clip would start a fresh decoder with its tables; from memory the loop costs
/// nothing per frame.
/// </summary>
internal sealed class DecodedClipReader : ClipReader
{
    private readonly float[] samples_;
    private readonly int channels_;
    private long frame_;

    private DecodedClipReader(float[] samples, int channels)
    {
        samples_ = samples;
        channels_ = channels;
    }

    public override int channels => channels_;

    /// <summary>
    /// The clip's reader: from memory when the clip is no longer than what one-shots decode whole
    /// (<see cref="AudioSource.StreamAfterSeconds"/>), so starting it costs no more than a one-shot's
    /// first play; a longer one is decoded as it plays.
    /// </summary>
    public static ClipReader For(AudioClip clip) =>
        clip.length <= AudioSource.StreamAfterSeconds
            ? new DecodedClipReader(ReadAll(clip), clip.channels)
            : Open(clip);

    public override int Read(Span<float> into)
    {
        var frames = (int)Math.Min(into.Length / channels_, samples_.Length / channels_ - frame_);
        if (frames <= 0) return 0;
        samples_.AsSpan((int)(frame_ * channels_), frames * channels_).CopyTo(into);
        frame_ += frames;
        return frames;
    }

    public override void Seek(long frame) => frame_ = Math.Clamp(frame, 0, samples_.Length / channels_);
}
