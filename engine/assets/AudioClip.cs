namespace engine;

/// <summary>
/// A sound file kept as its encoded bytes (WAV or OGG Vorbis); the audio back end decodes it when it
/// plays. The layout and length are read on loading, in managed code, from the WAV header or the OGG
/// stream's headers and last page, so a silent device knows the clip's real length too. A file that
/// cannot be read that way has a <see cref="problem"/>, a length of 0, and never plays.
/// </summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, byte[] bytes, string format)
    {
        this.name = name;
        this.bytes = bytes;
        this.format = format;
        problem = Probe();
        if (problem is not null) (frequency, channels, frames) = (0, 0, 0);
    }

    public byte[] bytes { get; }

    /// <summary>The file format: "wav", "ogg" or "mp3".</summary>
    public string format { get; }

    /// <summary>Length in seconds; 0 when the clip has a problem.</summary>
    public float length => frequency > 0 ? (float)(frames / (double)frequency) : 0f;

    public int frequency { get; private set; }

    public int channels { get; private set; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long frames { get; private set; }

    /// <summary>Why the clip cannot be played, or null when it can.</summary>
    public string? problem { get; }

    /// <summary>Set once the problem has been reported, so a clip played every frame says so once.</summary>
    internal bool problemReported;

    /// <summary>Makes a clip of a sound file's bytes; the format is taken from the file ending.</summary>
    public static AudioClip FromFile(byte[] bytes, string path, string name)
    {
        var dot = path.LastIndexOf('.');
        var format = dot < 0 ? "" : path[(dot + 1)..].ToLowerInvariant();
        return new AudioClip(name, bytes, format);
    }

    private string? Probe()
    {
        switch (format)
        {
            case "wav":
                var problem = WavFormat.Read(bytes, out var wav);
                (frequency, channels, frames) = (wav.frequency, wav.channels, wav.frames);
                return problem;
            case "ogg":
                var oggProblem = OggClipReader.Probe(bytes, out var rate, out var count, out var length);
                (frequency, channels, frames) = (rate, count, length);
                return oggProblem;
            case "mp3":
                return "MP3 clips are not decoded by this engine; use WAV or OGG";
            default:
                return $"'{format}' is not a sound format (WAV or OGG)";
        }
    }
}
