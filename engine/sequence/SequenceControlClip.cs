namespace engine;

/// <summary>
/// A control clip: while it is active, the components of one object that implement
/// <see cref="ISequenceControlled"/> (enabled ones) are started, given the time into the clip each
/// frame, and stopped. The object is <see cref="target"/>, a path below the track's bound object
/// (the director's own object when nothing is bound); an empty path is that object itself.
/// </summary>
public sealed class SequenceControlClip : SequenceClipAsset
{
    public string target = "";

    public override SequenceClipBehaviour CreateBehaviour() => new Behaviour(this);

    private sealed class Behaviour(SequenceControlClip clip) : SequenceClipBehaviour
    {
        private readonly List<ISequenceControlled> controlled_ = new();
        private readonly List<ISequenceControlled> found_ = new();

        public override void OnPlay(in SequenceFrame frame)
        {
            controlled_.Clear();
            var root = frame.binding switch
            {
                SceneObject o => o,
                Component c => c.sceneObject,
                Transform t => t.sceneObject,
                _ => frame.director.sceneObject,
            };
            var obj = clip.target.Length == 0 ? root : root.Find(clip.target);
            if (obj.IsNull())
            {
                EngineLog.Error($"control clip '{frame.clip.displayName}' of track '{frame.track.name}': no object '{clip.target}' under '{root.name}'");
                return;
            }
            found_.Clear();
            obj!.GetComponents(found_);
            foreach (var c in found_)
                if (c is not Component { isActiveAndEnabled: false }) controlled_.Add(c);
            found_.Clear();
            foreach (var c in controlled_) c.OnControlStart();
        }

        public override void OnFrame(in SequenceFrame frame)
        {
            foreach (var c in controlled_) c.SetControlTime(frame.time);
        }

        public override void OnPause(in SequenceFrame frame)
        {
            foreach (var c in controlled_) c.OnControlStop();
            controlled_.Clear();
        }
    }
}
