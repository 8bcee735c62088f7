/*
 * Builds small WAV files in memory and checks that AudioClip.FromFile gets rate, channels and
 * length from the header, and gives length zero for bytes it can't measure.
 */
using engine;
using Xunit;

namespace tests;

public class AudioClipTests
{
    /// <summary>
    /// The sample bytes are silence. declaredDataBytes goes only into the data chunk's size, so a
    /// header can promise more than follows it.
    /// </summary>
    private static byte[] Wav(int rate, short channels, int dataBytes, int declaredDataBytes)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(declaredDataBytes);
        w.Write(new byte[dataBytes]);
        return ms.ToArray();
    }

    /// <summary>
    /// Length is bytes present / (rate * channels * 2): 44100 / (22050 * 2 * 2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(8000, 1, 16000, 16000, 1.0f)]
    [InlineData(22050, 2, 44100, 44100, 0.5f)]
    [InlineData(8000, 1, 8000, 16000, 0.5f)] // a cut file: only the bytes present count
    public void WavLengthComesFromItsHeader(int rate, short channels, int data, int declared, float seconds)
    {
        var clip = AudioClip.FromFile(Wav(rate, channels, data, declared), "a/Click.wav", "Click");
        Assert.Equal(("wav", rate, channels), (clip.format, clip.frequency, clip.channels));
        Assert.Equal(seconds, clip.length, 3);
    }

    /// <summary>
    /// Both rows pass the same four bytes, so the format can only come from the path's extension.
    /// </summary>
    [Theory]
    [InlineData("a/Music.ogg", "ogg")]
    [InlineData("a/Bad.wav", "wav")]
    public void UnknownLengthsAreZero(string path, string format)
    {
        var clip = AudioClip.FromFile([1, 2, 3, 4], path, "x");
        Assert.Equal(format, clip.format);
        Assert.Equal(0f, clip.length);
    }
}
