namespace engine;

/// <summary>
/// One playback of a sequence by a director: each clip's behaviour, made when the playback starts, and
/// whether the clip is active. Evaluating at a time first pauses the clips the playhead has left, then
/// plays and runs the frame of the clips it is in.
/// </summary>
internal sealed class SequencePlayback
{
    private sealed class ClipState(SequenceTrack track, SequenceClip clip, SequenceClipBehaviour? behaviour)
    {
        public readonly SequenceTrack track = track;
        public readonly SequenceClip clip = clip;
        public readonly SequenceClipBehaviour? behaviour = behaviour;
        public bool active;
    }

    private readonly SequenceDirector director_;
    private readonly List<ClipState> clips_ = new();
    // A callback may stop or restart the director in the middle of an evaluation; the rest is skipped then.
    private bool ended_;

    public SequencePlayback(SequenceDirector director, SequenceAsset sequence)
    {
        director_ = director;
        foreach (var track in sequence.tracks)
        {
            if (track is null) continue;
            foreach (var clip in track.clips)
            {
                if (clip is null) continue;
                SequenceClipBehaviour? behaviour = null;
                try
                {
                    behaviour = clip.asset?.CreateBehaviour();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, $"sequence '{sequence.name}': clip '{clip.displayName}' of track '{track.name}' made no behaviour");
                }
                clips_.Add(new ClipState(track, clip, behaviour));
            }
        }
    }

    /// <summary>
    /// Brings every clip to <paramref name="time"/>. At the end of the sequence (<paramref name="atEnd"/>)
    /// clips that end there count as active, so their last frame is shown.
    /// </summary>
    public void Evaluate(double time, bool atEnd)
    {
        foreach (var s in clips_)
        {
            if (ended_) return;
            if (s.active && !IsActive(s, time, atEnd)) Pause(s, time);
        }
        foreach (var s in clips_)
        {
            if (ended_) return;
            if (!IsActive(s, time, atEnd)) continue;
            var frame = Frame(s, time);
            if (!s.active)
            {
                s.active = true;
                Call(s, frame, 0);
            }
            try
            {
                if (!ended_) s.track.Evaluate(s.clip, frame.binding, frame.time);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"sequence track '{s.track.name}' failed on clip '{s.clip.displayName}'");
            }
            if (!ended_) Call(s, frame, 1);
        }
    }

    /// <summary>Pauses every active clip (the director pauses, stops or loops).</summary>
    public void PauseAll(double time)
    {
        foreach (var s in clips_)
            if (s.active) Pause(s, time);
    }

    /// <summary>Ends the playback: active clips pause, then every behaviour hears the stop.</summary>
    public void Stop(double time)
    {
        if (ended_) return;
        PauseAll(time);
        ended_ = true;
        foreach (var s in clips_)
        {
            if (s.behaviour is null) continue;
            try
            {
                s.behaviour.OnStop();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"clip '{s.clip.displayName}' of sequence track '{s.track.name}' failed to stop");
            }
        }
    }

    private static bool IsActive(ClipState s, double time, bool atEnd)
    {
        var c = s.clip;
        if (s.track.muted || !(c.duration > 0) || time < c.start) return false;
        return time < c.end || (atEnd && time <= c.end);
    }

    private void Pause(ClipState s, double time)
    {
        s.active = false;
        Call(s, Frame(s, time), 2);
    }

    private SequenceFrame Frame(ClipState s, double time)
    {
        var local = Math.Clamp(time - s.clip.start, 0, s.clip.duration);
        return new SequenceFrame(director_, s.track, s.clip, director_.ResolveBinding(s.track), local, s.clip.duration);
    }

    // A failing behaviour is logged and the sequence goes on with the next clip.
    private static void Call(ClipState s, in SequenceFrame frame, int which)
    {
        if (s.behaviour is null) return;
        try
        {
            switch (which)
            {
                case 0: s.behaviour.OnPlay(frame); break;
                case 1: s.behaviour.OnFrame(frame); break;
                default: s.behaviour.OnPause(frame); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"clip '{s.clip.displayName}' of sequence track '{s.track.name}' failed");
        }
    }
}
