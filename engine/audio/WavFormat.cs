using System.Buffers.Binary;

namespace engine;

/// <summary>
/// Reads the header of a RIFF/WAVE file in managed code: where the samples are and how they are
/// laid out. Only the forms the engine converts itself are accepted: integer PCM of 8, 16, 24 or 32
/// bits and 32-bit float, plainly or in the extensible header.
/// </summary>
internal readonly struct WavFormat
{
    public const int MaxChannels = 8;
    public const int MaxFrequency = 192_000;

    public int channels { get; init; }
    public int frequency { get; init; }
    public int bits { get; init; }
    public bool isFloat { get; init; }
    public int dataOffset { get; init; }

    /// <summary>Whole frames present in the file; a cut file counts only the bytes it has.</summary>
    public long frames { get; init; }

    public int blockAlign => channels * (bits / 8);

    /// <summary>What is wrong with the file, or null with its layout in <paramref name="format"/>.</summary>
    public static string? Read(ReadOnlySpan<byte> b, out WavFormat format)
    {
        format = default;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8)) return "not a RIFF/WAVE file";
        var pos = 12;
        WavFormat? fmt = null;
        while (pos + 8 <= b.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]);
            var body = pos + 8;
            var id = b.Slice(pos, 4);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > b.Length) return "its format chunk is cut short";
                var problem = ReadFmt(b.Slice(body, (int)Math.Min(size, (uint)(b.Length - body))), out var f);
                if (problem is not null) return problem;
                fmt = f;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (fmt is not { } known) return "its samples come before their format";
                var available = Math.Min(size, (long)b.Length - body);
                format = known with { dataOffset = body, frames = available / known.blockAlign };
                return null;
            }
            // Chunks are padded to an even length.
            var next = body + (long)size + (size & 1);
            if (next > b.Length) break;
            pos = (int)next;
        }
        return "it has no samples (no data chunk)";
    }

    private static string? ReadFmt(ReadOnlySpan<byte> f, out WavFormat format)
    {
        format = default;
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(f);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
        var frequency = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
        // The extensible header names the real format in the first two bytes of its sub-format.
        if (tag == 0xFFFE)
        {
            if (f.Length < 26) return "its extensible format chunk is cut short";
            tag = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
        }
        var isFloat = tag == 3;
        if (tag != 1 && !isFloat) return $"its sample format {tag} is not integer PCM or float";
        if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) return $"{bits}-bit {(isFloat ? "float" : "integer")} samples are not supported";
        if (channels is < 1 or > MaxChannels) return $"{channels} channels are not supported";
        if (frequency is < 1 or > MaxFrequency) return $"a sample rate of {frequency} Hz is not supported";
        if (blockAlign != channels * (bits / 8)) return $"its block size {blockAlign} does not match {channels} channels of {bits} bits";
        format = new WavFormat { channels = channels, frequency = frequency, bits = bits, isFloat = isFloat };
        return null;
    }
}
