using Raylib_cs;

namespace engine;

/// <summary>
/// A streamed voice: the clip is decoded a chunk at a time into an audio stream of its own, each
/// frame, as the stream takes them. Feeding keeps at most two chunks ahead of the play position, so a
/// device that swallows samples faster than real time (a null device) does not run the clip ahead.
/// </summary>
internal sealed class RaylibStreamVoice : AudioVoice
{
    // Frames per chunk: more than a playback period of any usual device, a few frames of decoding.
    private const int ChunkFrames = 4096;

    private readonly ClipReader reader_;
    private readonly float[] chunk_;
    private AudioStream stream_;
    private long fed_frames_;
    private bool released_;

    public RaylibStreamVoice(AudioClip clip) : base(clip, streamed: true)
    {
        reader_ = DecodedClipReader.For(clip);
        chunk_ = new float[ChunkFrames * clip.channels];
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        stream_ = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
    }

    /// <summary>Whether the device itself plays the stream.</summary>
    public bool deviceIsPlaying => !released_ && Raylib.IsAudioStreamPlaying(stream_);

    /// <summary>Frames handed to the device since the voice started or was last sought.</summary>
    public long fedFrames => fed_frames_;

    protected override void OnPlay(float from) => Restart(from);

    protected override void OnSeek(float to) => Restart(to);

    protected override void OnStop() => Raylib.StopAudioStream(stream_);

    protected override void OnEnd() => Raylib.StopAudioStream(stream_);

    protected override void OnFrame() => Feed();

    protected override void OnVolume(float volume) => Raylib.SetAudioStreamVolume(stream_, volume);

    private void Restart(float from)
    {
        Raylib.StopAudioStream(stream_);
        reader_.Seek((long)(from * clip.frequency));
        fed_frames_ = 0;
        Feed();
        Raylib.PlayAudioStream(stream_);
    }

    private unsafe void Feed()
    {
        var ahead = ChunkFrames * 2.0 / clip.frequency;
        while (fed_frames_ / (double)clip.frequency - elapsed < ahead && Raylib.IsAudioStreamProcessed(stream_))
        {
            FillChunk();
            fixed (float* data = chunk_) Raylib.UpdateAudioStream(stream_, data, ChunkFrames);
            fed_frames_ += ChunkFrames;
        }
    }

    // A loop reads on from the clip's start; a one-shot's last chunk ends in silence.
    private void FillChunk()
    {
        var channels = clip.channels;
        var filled = 0;
        var wrapped = false;
        while (filled < ChunkFrames)
        {
            var frames = reader_.Read(chunk_.AsSpan(filled * channels));
            if (frames > 0)
            {
                filled += frames;
                wrapped = false;
                continue;
            }
            if (owner is not { loop: true } || wrapped) break;
            reader_.Seek(0);
            wrapped = true;
        }
        chunk_.AsSpan(filled * channels).Clear();
    }

    internal override void Release()
    {
        if (released_) return;
        released_ = true;
        Raylib.UnloadAudioStream(stream_);
        stream_ = default;
        reader_.Dispose();
    }
}
