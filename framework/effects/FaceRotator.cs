using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Turns a scene object towards a point at an angular speed, each tick part of the way that is left,
/// and says when it is done. A plain object: its owner calls <see cref="Tick"/> every frame.
/// </summary>
public class FaceRotator
{
    public Action? onComplete;

    private bool is_complete_ = true;
    private SceneObject? obj_;
    private Quaternion rotation_ = Quaternion.Identity;
    private float time_passed_;
    private float total_time_;

    public bool isComplete => is_complete_;

    /// <summary>
    /// Starts turning <paramref name="obj"/> to look at <paramref name="target"/> (level, with
    /// <paramref name="ignoreY"/>), taking the ground-plane angle over <paramref name="angle_speed"/>
    /// degrees a second. Already facing, or with no ground direction at all (the point straight above
    /// or below), it completes at once.
    /// </summary>
    public void FaceTo(SceneObject obj, Vector3 target, float angle_speed, bool ignoreY)
    {
        obj_ = obj;
        var direction = target - obj.transform.position;
        if (ignoreY) direction.Y = 0;
        var forward = obj.transform.forward;
        if (IsZeroOnGround(direction) || IsZeroOnGround(forward))
        {
            Complete();
            return;
        }
        var angle = EngineUtils.GetVector3DegXZ(forward, direction);
        if (angle <= 1e-3f)
        {
            Complete();
            return;
        }
        time_passed_ = 0;
        total_time_ = angle / angle_speed;
        rotation_ = MathEx.LookRotation(direction);
        is_complete_ = false;
    }

    public void Tick()
    {
        if (is_complete_) return;
        if (obj_.IsNull())
        {
            // Nothing is left to turn.
            Complete();
            return;
        }
        time_passed_ += GameTime.deltaTime;
        var t = obj_!.transform;
        var f = time_passed_ / total_time_;
        t.rotation = MathEx.BlendRotation(t.rotation, rotation_, f);
        if (f >= 1) Complete();
    }

    public void Complete()
    {
        is_complete_ = true;
        obj_ = null;
        onComplete?.Invoke();
    }

    /// <summary>Whether two directions are at most <paramref name="sameAngle"/> degrees apart on the ground plane; a direction with no ground part counts as faced.</summary>
    public static bool IsFacedTarget(Vector3 facedir, Vector3 targetdir, float sameAngle) =>
        IsZeroOnGround(facedir) || IsZeroOnGround(targetdir) || EngineUtils.GetVector3DegXZ(facedir, targetdir) <= sameAngle;

    private static bool IsZeroOnGround(Vector3 v) => !(v.X * v.X + v.Z * v.Z > 1e-10f);
}
