/*
 * Tests reading WAV and OGG clips in managed code. AudioClip.FromFile takes bytes and a path and
 * fills in length, frequency, channels and frames, or sets problem when the file cannot be used.
 * ClipReader and DecodedClipReader then supply the samples as interleaved floats, counting
 * position and read results in frames, not floats. The last test loads the same kinds of clip
 * through builtin resources and a built content bundle.
 */
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Clips are read in managed code: their length on loading, their samples when they play.</summary>
public class ClipFormatTests
{
    private static readonly string ogg_ = Path.Combine(Repo.root, "tests/Engine.Tests/audio/tone.ogg");

    /// <summary>
    /// Eight-bit samples are unsigned around 128, so 192 becomes (192 - 128) / 128 = 0.5. Wider
    /// integers are signed and little-endian: 0x4000 is 16384, and 16384 / 32768 is again 0.5. The
    /// largest 32-bit value is expected as 1 because a float cannot hold the tiny difference.
    /// </summary>
    [Theory]
    // Each file holds three samples: the largest positive value, the most negative, and a half.
    [InlineData(1, 8, new byte[] { 255, 0, 192 }, new[] { 127 / 128f, -1f, 0.5f })]
    [InlineData(1, 16, new byte[] { 0xFF, 0x7F, 0x00, 0x80, 0x00, 0x40 }, new[] { 32767 / 32768f, -1f, 0.5f })]
    [InlineData(1, 24, new byte[] { 0xFF, 0xFF, 0x7F, 0x00, 0x00, 0x80, 0x00, 0x00, 0x40 }, new[] { 8388607 / 8388608f, -1f, 0.5f })]
    [InlineData(1, 32, new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 0, 0, 0, 0x80, 0, 0, 0, 0x40 }, new[] { 1f, -1f, 0.5f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0x80, 0x3F, 0, 0, 0x80, 0xBF, 0, 0, 0, 0x3F }, new[] { 1f, -1f, 0.5f })]
    [InlineData(0xFFFE, 16, new byte[] { 0xFF, 0x7F, 0x00, 0x80, 0x00, 0x40 }, new[] { 32767 / 32768f, -1f, 0.5f })]
    public void WavSamplesOfEverySupportedLayoutBecomeFloats(int tag, int bits, byte[] data, float[] expected)
    {
        // Three mono samples at a rate of 3 per second, hence the length of exactly one second.
        var clip = AudioClip.FromFile(TestWav.Encode(3, 1, bits, data, tag), "a/x.wav", "x");
        Assert.Null(clip.problem);
        Assert.Equal((3L, 3, 1), (clip.frames, clip.frequency, clip.channels));
        Assert.Equal(1f, clip.length);
        var samples = ClipReader.ReadAll(clip);
        Assert.Equal(expected.Length, samples.Length);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], samples[i], 6);
    }

    [Fact]
    public void OggLengthAndLayoutAreReadWithoutDecodingAndItsSamplesDecode()
    {
        var clip = AudioClip.FromFile(File.ReadAllBytes(ogg_), "a/tone.ogg", "tone");
        Assert.Null(clip.problem);
        // 10000 frames at 8000 per second give the 1.25 seconds checked next.
        Assert.Equal((8000, 2, 10000L), (clip.frequency, clip.channels, clip.frames));
        Assert.Equal(1.25f, clip.length, 4);

        var samples = ClipReader.ReadAll(clip);
        // Two channels for 10000 frames make 20000 floats.
        Assert.Equal(20000, samples.Length);
        Assert.InRange(samples.Max(), 0.3f, 1f);

        // Reading goes on from where a seek put it.
        using var reader = ClipReader.Open(clip);
        reader.Seek(9000);
        var rest = new float[4000];
        // Seeking to frame 9000 of 10000 leaves 1000. The buffer has room for 2000 stereo frames,
        // so this is a short read, and the next one returns 0 for the end.
        Assert.Equal(1000, reader.Read(rest));
        Assert.Equal(0, reader.Read(rest));
    }

    [Fact]
    public void AShortClipReadFromMemoryGivesTheSamplesItsDecoderGivesAfterEverySeek()
    {
        var clip = AudioClip.FromFile(File.ReadAllBytes(ogg_), "a/tone.ogg", "tone");
        using var decoded = DecodedClipReader.For(clip);
        // Guards the choice made by For: with another reader type the loop below would not test
        // reading from memory.
        Assert.IsType<DecodedClipReader>(decoded);
        var whole = ClipReader.ReadAll(clip);
        // Covers the start, the middle, beyond the end and before the start; the last 0 proves
        // that a reader already run to its end can be rewound.
        foreach (var seek in new long[] { 0, 9000, 20000, -5, 0 })
        {
            decoded.Seek(seek);
            var got = new List<float>();
            // Room for 3001 stereo frames plus one spare float, so a reader must not split a frame
            // to fill the buffer. 10000 frames then come as three full reads and a last one of
            // 997.
            var chunk = new float[3001 * 2 + 1];
            for (int n; (n = decoded.Read(chunk)) > 0;) got.AddRange(chunk.AsSpan(0, n * 2).ToArray());
            // Out-of-range seeks are clamped: 20000 becomes 10000 and leaves nothing to read,
            // while -5 becomes 0 and gives the whole clip. Doubling turns frames into floats.
            Assert.Equal(whole.AsSpan((int)(Math.Clamp(seek, 0, 10000) * 2)).ToArray(), got);
        }
    }

    [Theory]
    [InlineData("a/x.wav", "junk", "not a RIFF/WAVE file")]
    [InlineData("a/x.wav", "adpcm", "its sample format 2 is not integer PCM or float")]
    [InlineData("a/x.wav", "channels", "12 channels are not supported")]
    [InlineData("a/x.wav", "12bit", "12-bit integer samples are not supported")]
    [InlineData("a/x.wav", "nodata", "it has no samples (no data chunk)")]
    [InlineData("a/x.mp3", "junk", "MP3 clips are not decoded by this engine; use WAV or OGG")]
    [InlineData("a/x.ogg", "cut", "it is not a readable OGG Vorbis file")]
    public void FilesTheEngineCannotReadHaveAProblemAndNoLength(string path, string fault, string problem)
    {
        // The "junk" bytes serve both a .wav and an .mp3 path, so there the extension decides the
        // message. Cutting at 36 bytes keeps the RIFF header (12) and format chunk (24) but drops
        // the data chunk. The "cut" case falls to the last arm, the first 40 bytes of a good OGG
        // file.
        var bytes = fault switch
        {
            "junk" => [1, 2, 3, 4],
            "adpcm" => TestWav.Encode(8000, 1, 16, new byte[64], formatTag: 2),
            "channels" => TestWav.Encode(8000, 12, 16, new byte[96]),
            "12bit" => TestWav.Encode(8000, 1, 12, new byte[64]),
            "nodata" => TestWav.Encode(8000, 1, 16, [])[..36],
            _ => File.ReadAllBytes(ogg_)[..40],
        };
        var clip = AudioClip.FromFile(bytes, path, "x");
        Assert.StartsWith(problem, clip.problem);
        Assert.Equal((0f, 0L), (clip.length, clip.frames));
    }

    [Fact]
    public void ClipsLoadFromBuiltinResourcesAndBundles()
    {
        using var dir = new TempDir();
        var wav = TestWav.Tone(0.5);
        var ogg = File.ReadAllBytes(ogg_);
        dir.Write("res/sfx/Click.wav", wav);
        dir.Write("res/sfx/Tone.ogg", ogg);
        dir.Write("src/Bundles/audio/ui/Click.wav", wav);
        dir.Write("src/Bundles/audio/ui/Tone.ogg", ogg);
        contenttool.BundleBuilder.Build(Path.Combine(dir.path, "src"), Path.Combine(dir.path, "out"));
        BuiltinResources.SetRoot(Path.Combine(dir.path, "res"));
        try
        {
            Assert.Equal(0.5f, BuiltinResources.Load<AudioClip>("sfx/Click")!.length);
            Assert.Equal(1.25f, BuiltinResources.Load<AudioClip>("sfx/Tone")!.length, 4);
            var bundle = ContentBundle.LoadFromFile(Path.Combine(dir.path, "out", "audio/ui"))!;
            Assert.Equal(0.5f, bundle.LoadAsset<AudioClip>("Click")!.length);
            // Asks for "tone" although the file is Tone.ogg: names in a bundle match without
            // regard to case.
            Assert.Equal(("ogg", 1.25f), (bundle.LoadAsset<AudioClip>("tone")!.format, bundle.LoadAsset<AudioClip>("tone")!.length));
            bundle.Unload(true);
        }
        finally
        {
            // The root is static, so leaving it set would point later tests at a deleted
            // directory.
            BuiltinResources.SetRoot(null);
        }
    }
}
