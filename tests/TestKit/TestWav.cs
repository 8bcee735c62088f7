namespace testkit;

/// <summary>Writes small WAV files for tests: a tone of a given length, or exact samples of any supported layout.</summary>
public static class TestWav
{
    /// <summary>A 16-bit tone of <paramref name="seconds"/> at <paramref name="rate"/> Hz.</summary>
    public static byte[] Tone(double seconds, int rate = 8000, int channels = 1, double hz = 440)
    {
        var frames = (int)Math.Round(seconds * rate);
        var data = new byte[frames * channels * 2];
        for (var i = 0; i < frames; i++)
        {
            var s = (short)(Math.Sin(2 * Math.PI * hz * i / rate) * 12000);
            for (var c = 0; c < channels; c++) BitConverter.TryWriteBytes(data.AsSpan((i * channels + c) * 2), s);
        }
        return Encode(rate, channels, 16, data);
    }

    /// <summary>A WAV of raw sample bytes; <paramref name="formatTag"/> 1 is integer PCM, 3 float, 0xFFFE extensible (PCM).</summary>
    public static byte[] Encode(int rate, int channels, int bits, byte[] data, int formatTag = 1)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        var extensible = formatTag == 0xFFFE;
        var fmtSize = extensible ? 40 : 16;
        w.Write("RIFF"u8);
        w.Write(4 + 8 + fmtSize + 8 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write((short)formatTag);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extensible)
        {
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(0);
            // The PCM sub-format: tag 1 in the first two bytes of the GUID.
            w.Write(new byte[] { 1, 0, 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }
}
