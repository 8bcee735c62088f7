namespace engine;

/// <summary>
/// A sound file kept as its encoded bytes (WAV, OGG or MP3); the audio back end decodes it when it
/// plays. The length is read from a WAV header, where it costs nothing; other formats report 0
/// until the audio back end has decoded them.
/// </summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, byte[] bytes, string format)
    {
        this.name = name;
        this.bytes = bytes;
        this.format = format;
        if (format == "wav") ReadWavHeader(bytes);
    }

    public byte[] bytes { get; }

    /// <summary>The file format: "wav", "ogg" or "mp3".</summary>
    public string format { get; }

    /// <summary>Length in seconds; 0 when not known without decoding.</summary>
    public float length { get; private set; }

    public int frequency { get; private set; }

    public int channels { get; private set; }

    /// <summary>Makes a clip of a sound file's bytes; the format is taken from the file ending.</summary>
    public static AudioClip FromFile(byte[] bytes, string path, string name)
    {
        var dot = path.LastIndexOf('.');
        var format = dot < 0 ? "" : path[(dot + 1)..].ToLowerInvariant();
        return new AudioClip(name, bytes, format);
    }

    // RIFF/WAVE: walk the chunks to "fmt " and "data"; a damaged header leaves the length unknown.
    private void ReadWavHeader(byte[] b)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A' || b[10] != 'V' || b[11] != 'E') return;
        var pos = 12;
        var byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            var size = BitConverter.ToInt32(b, pos + 4);
            if (size < 0) return;
            if (b[pos] == 'f' && b[pos + 1] == 'm' && b[pos + 2] == 't' && b[pos + 3] == ' ' && pos + 8 + 16 <= b.Length)
            {
                channels = BitConverter.ToUInt16(b, pos + 10);
                frequency = BitConverter.ToInt32(b, pos + 12);
                byteRate = BitConverter.ToInt32(b, pos + 16);
            }
            else if (b[pos] == 'd' && b[pos + 1] == 'a' && b[pos + 2] == 't' && b[pos + 3] == 'a')
            {
                var available = Math.Min((long)size, b.Length - pos - 8L);
                if (byteRate > 0) length = (float)(available / (double)byteRate);
                return;
            }
            pos += 8 + size + (size & 1);
        }
    }
}
