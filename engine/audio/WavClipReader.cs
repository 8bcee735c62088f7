/*
 * Decodes PCM or float samples from a WAV byte array on demand. The constructor lets
 * WavFormat.Read validate the header and locate the samples; Read then converts from the current
 * frame and advances it, and Seek moves it.
 */
using System.Buffers.Binary;

namespace engine;

/// <summary>Converts the samples of a WAV file to floats as they are read.</summary>
internal sealed class WavClipReader : ClipReader
{
    private readonly byte[] bytes_;
    private readonly WavFormat format_;
    private long frame_;

    public WavClipReader(byte[] bytes)
    {
        var problem = WavFormat.Read(bytes, out format_);
        if (problem is not null) throw new InvalidDataException("the WAV file cannot be read: " + problem);
        bytes_ = bytes;
    }

    public override int channels => format_.channels;

    public override int Read(Span<float> into)
    {
        // Only whole frames are delivered: a span of 5 floats with 2 channels takes 2 frames and
        // leaves the last float untouched. At the end this returns 0.
        var frames = (int)Math.Min(into.Length / format_.channels, format_.frames - frame_);
        if (frames <= 0) return 0;
        var bytesPerSample = format_.bits / 8;
        var src = bytes_.AsSpan((int)(format_.dataOffset + frame_ * format_.blockAlign), frames * format_.blockAlign);
        var samples = frames * format_.channels;
        for (var i = 0; i < samples; i++)
        {
            var s = src.Slice(i * bytesPerSample, bytesPerSample);
            // Float is tested first because it shares 32 bits with an integer form. For 24 bits,
            // shifting left then right by 8 extends the sign: FF FF FF becomes -1.
            into[i] = format_.isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : format_.bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        frame_ += frames;
        return frames;
    }

    public override void Seek(long frame) => frame_ = Math.Clamp(frame, 0, format_.frames);
}
