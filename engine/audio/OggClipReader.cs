using NVorbis;

namespace engine;

/// <summary>
/// Decodes an OGG Vorbis file with a managed decoder, front to back only: the decoder's own seeking
/// is unreliable (it can loop forever near the end of a stream), so a seek starts a fresh decoder and
/// decodes up to the frame asked for. A stream that turns out damaged part-way ends there: what was
/// decoded plays, the rest is silence.
/// </summary>
internal sealed class OggClipReader : ClipReader
{
    private readonly byte[] bytes_;
    private VorbisReader reader_;
    private readonly int channels_;
    private bool broken_;

    public OggClipReader(byte[] bytes)
    {
        bytes_ = bytes;
        reader_ = OpenDecoder(bytes);
        channels_ = reader_.Channels;
    }

    public override int channels => channels_;

    public override int Read(Span<float> into)
    {
        if (broken_) return 0;
        var whole = into[..(into.Length / channels_ * channels_)];
        try
        {
            return reader_.ReadSamples(whole) / channels_;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Outside data: whatever the decoder trips on ends the stream rather than the game.
            broken_ = true;
            EngineLog.Warning("an OGG clip is damaged part-way and stops early: " + e.Message);
            return 0;
        }
    }

    public override void Seek(long frame)
    {
        reader_.Dispose();
        reader_ = OpenDecoder(bytes_);
        broken_ = false;
        Span<float> skip = stackalloc float[1024 * channels_];
        for (var left = Math.Max(0, frame); left > 0;)
        {
            var read = Read(skip[..(int)(Math.Min(left, 1024) * channels_)]);
            if (read == 0) break;
            left -= read;
        }
    }

    public override void Dispose() => reader_.Dispose();

    private static VorbisReader OpenDecoder(byte[] bytes) => new(new MemoryStream(bytes, writable: false), closeOnDispose: true);

    /// <summary>What is wrong with the file, or null with its layout; read without decoding the audio.</summary>
    public static string? Probe(byte[] bytes, out int frequency, out int channels, out long frames)
    {
        (frequency, channels, frames) = (0, 0, 0);
        try
        {
            using var reader = OpenDecoder(bytes);
            (frequency, channels, frames) = (reader.SampleRate, reader.Channels, reader.TotalSamples);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            (frequency, channels, frames) = (0, 0, 0);
            return "it is not a readable OGG Vorbis file (" + e.Message + ")";
        }
        if (channels is < 1 or > WavFormat.MaxChannels) return $"{channels} channels are not supported";
        if (frequency is < 1 or > WavFormat.MaxFrequency) return $"a sample rate of {frequency} Hz is not supported";
        if (frames < 0) return "its length cannot be read";
        return null;
    }
}
