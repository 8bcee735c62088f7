using System.Numerics;

namespace engine;

/// <summary>
/// A camera rig that goes through a list of shots of a target group: each shot blends in from the
/// one before over its <see cref="CameraShot.blend"/> seconds, then holds; after the last it starts
/// again when <see cref="loop"/> is set, else it stays on the last. Every shot stands back far enough
/// to keep the whole group (times <see cref="framing"/>) in the field of view, looking at its centre.
/// Runs after the frame's updates on scaled game time and moves the camera's transform.
/// </summary>
public sealed class CameraBlendList : Component
{
    /// <summary>The camera moved; without one, the first camera on this object or below it.</summary>
    public CameraView? camera;
    public CameraTargetGroup? lookAt;
    public List<CameraShot> shots = new();
    public bool loop = true;
    /// <summary>How much more than the group's radius the view keeps around it.</summary>
    public float framing = 1.2f;

    private float time_;
    private int shot_;

    /// <summary>The index of the shot being held or blended into.</summary>
    public int currentShot => shot_;

    /// <summary>Seconds since the current shot began (its blend included).</summary>
    public float shotTime => time_;

    /// <summary>Starts again from the first shot, at once (no blend).</summary>
    public void Restart()
    {
        shot_ = 0;
        time_ = shots.Count > 0 ? MathF.Max(0, shots[0].blend) : 0;
        Apply();
    }

    protected override void OnEnable() => Restart();

    protected override void OnLateUpdate()
    {
        if (shots.Count == 0) return;
        time_ += GameTime.deltaTime;
        // A long frame may pass several short shots.
        for (var guard = 0; guard < shots.Count; guard++)
        {
            var s = shots[shot_];
            var length = MathF.Max(0, s.blend) + MathF.Max(0, s.hold);
            if (time_ < length) break;
            if (shot_ == shots.Count - 1 && !loop)
            {
                time_ = length;
                break;
            }
            time_ -= length;
            shot_ = (shot_ + 1) % shots.Count;
        }
        Apply();
    }

    /// <summary>Where a shot puts the camera now, and its field of view.</summary>
    public (Vector3 position, Quaternion rotation, float fieldOfView) Pose(CameraShot shot)
    {
        var centre = transform.position;
        var radius = 0f;
        if (lookAt is not null && !lookAt.isDestroyed) lookAt.GetBounds(out centre, out radius);
        var direction = shot.offset.LengthSquared() > 1e-12f ? Vector3.Normalize(shot.offset) : Vector3.UnitZ;
        var halfFov = Math.Clamp(shot.fieldOfView, 1f, 179f) * 0.5f * MathEx.Deg2Rad;
        var distance = MathF.Max(shot.offset.Length(), radius * MathF.Max(1, framing) / MathF.Sin(halfFov));
        var position = centre + direction * distance;
        return (position, MathEx.LookRotation(centre - position), shot.fieldOfView);
    }

    private void Apply()
    {
        if (shots.Count == 0) return;
        var cam = camera is not null && !camera.isDestroyed ? camera : GetComponentInChildren<CameraView>();
        if (cam is null) return;
        var s = shots[shot_];
        var (position, rotation, fov) = Pose(s);
        var previous = shot_ > 0 ? shot_ - 1 : loop ? shots.Count - 1 : -1;
        if (s.blend > 0 && time_ < s.blend && previous >= 0 && previous != shot_)
        {
            var (p0, r0, f0) = Pose(shots[previous]);
            var u = time_ / s.blend;
            u = u * u * (3 - 2 * u);
            position = Vector3.Lerp(p0, position, u);
            rotation = MathEx.BlendRotation(r0, rotation, u);
            fov = f0 + (fov - f0) * u;
        }
        cam.transform.position = position;
        cam.transform.rotation = rotation;
        cam.fieldOfView = fov;
    }
}
