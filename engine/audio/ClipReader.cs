namespace engine;

/// <summary>
/// Turns a clip's file into float samples, interleaved by channel, in managed code: the native audio
/// library is only ever handed samples, never the file itself.
/// </summary>
internal abstract class ClipReader : IDisposable
{
    public abstract int channels { get; }

    /// <summary>Fills <paramref name="into"/> with whole frames; gives the number of frames read, 0 at the end.</summary>
    public abstract int Read(Span<float> into);

    public abstract void Seek(long frame);

    public virtual void Dispose() { }

    /// <summary>A reader of a clip that has no problem (see <see cref="AudioClip.problem"/>).</summary>
    public static ClipReader Open(AudioClip clip) => clip.format switch
    {
        "wav" => new WavClipReader(clip.bytes),
        "ogg" => new OggClipReader(clip.bytes),
        _ => throw new InvalidOperationException($"audio clip '{clip.name}' cannot be decoded: {clip.problem}"),
    };

    /// <summary>The whole clip, up to its known length: frames × channels samples.</summary>
    public static float[] ReadAll(AudioClip clip)
    {
        using var reader = Open(clip);
        var samples = new float[clip.frames * reader.channels];
        var done = 0;
        while (done < samples.Length)
        {
            var frames = reader.Read(samples.AsSpan(done));
            if (frames == 0) break;
            done += frames * reader.channels;
        }
        return samples;
    }
}
