using System.Numerics;

namespace engine;

/// <summary>
/// Walks its object over the walkable grid it stands on to a destination, around obstacles: it
/// speeds up at <see cref="acceleration"/> to <see cref="speed"/>, turns towards where it goes, brakes
/// so as to halt <see cref="stoppingDistance"/> short of the end without passing it, and keeps its
/// height. <see cref="Stop"/> halts it where it is and <see cref="Resume"/> walks on along the same path.
/// Moves on game time.
/// </summary>
public sealed class NavAgent : Component
{
    public float speed = 3.5f;
    public float acceleration = 8f;

    /// <summary>Degrees a second the agent turns towards its way.</summary>
    public float angularSpeed = 360f;

    /// <summary>How far short of the destination the agent halts.</summary>
    public float stoppingDistance;

    /// <summary>Slows down before the end so as to halt there instead of at full speed.</summary>
    public bool autoBraking = true;

    public bool updateRotation = true;

    private readonly List<Vector3> corners_ = new();
    private int corner_;
    private float current_speed_;
    private bool has_path_;
    private bool is_stopped_;
    private Vector3 destination_;
    private Vector3 velocity_;
    private EnumNavPathStatus status_ = EnumNavPathStatus.INVALID;
    private bool waiting_for_ground_;

    public Vector3 destination => destination_;

    public bool hasPath => has_path_;

    public EnumNavPathStatus pathStatus => status_;

    public Vector3 velocity => velocity_;

    /// <summary>True while halted by <see cref="Stop"/> (or set directly).</summary>
    public bool isStopped
    {
        get => is_stopped_;
        set
        {
            is_stopped_ = value;
            if (value)
            {
                current_speed_ = 0;
                velocity_ = Vector3.Zero;
            }
        }
    }

    /// <summary>The corners still ahead, the destination (or the nearest reachable point) last.</summary>
    public IReadOnlyList<Vector3> corners => corners_;

    /// <summary>The length of the way left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!has_path_) return 0;
            var p = transform.position;
            var d = 0f;
            for (var i = corner_; i < corners_.Count; i++)
            {
                d += Flat(corners_[i] - p).Length();
                p = corners_[i];
            }
            return d;
        }
    }

    /// <summary>
    /// Works out a way to <paramref name="target"/> on the grid the agent stands on; false (and no path)
    /// when it stands on none, and then the agent looks for ground each frame and sets off once it has some. A destination that cannot be reached gives the way to the nearest point that can.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        destination_ = target;
        var grid = NavGrid.Find(transform.position);
        if (grid is null)
        {
            // Ground that has not arrived yet (a scene still loading) is looked for again each frame.
            ResetPath();
            waiting_for_ground_ = true;
            return false;
        }
        waiting_for_ground_ = false;
        status_ = grid.FindPath(transform.position, target, corners_);
        corner_ = 0;
        has_path_ = status_ != EnumNavPathStatus.INVALID && corners_.Count > 0;
        return has_path_;
    }

    public void Stop() => isStopped = true;

    public void Resume() => isStopped = false;

    /// <summary>Forgets the path; the agent stands.</summary>
    public void ResetPath()
    {
        waiting_for_ground_ = false;
        corners_.Clear();
        corner_ = 0;
        has_path_ = false;
        status_ = EnumNavPathStatus.INVALID;
        current_speed_ = 0;
        velocity_ = Vector3.Zero;
    }

    /// <summary>Puts the agent somewhere at once, without a path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        transform.position = position;
    }

    protected override void OnUpdate() => Move(GameTime.deltaTime);

    /// <summary>Walks one step of <paramref name="dt"/> seconds along the path.</summary>
    public void Move(float dt)
    {
        if (waiting_for_ground_ && !is_stopped_) SetDestination(destination_);
        if (!has_path_ || is_stopped_ || dt <= 0)
        {
            velocity_ = Vector3.Zero;
            return;
        }
        var left = remainingDistance - stoppingDistance;
        if (left <= 0)
        {
            current_speed_ = 0;
            velocity_ = Vector3.Zero;
            return;
        }
        var wanted = speed;
        if (autoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2 * MathF.Max(acceleration, 1e-3f) * left));
        current_speed_ = current_speed_ < wanted
            ? MathF.Min(wanted, current_speed_ + acceleration * dt)
            : MathF.Max(wanted, current_speed_ - acceleration * dt);
        // Never past the halting point, however long the frame.
        var step = MathF.Min(current_speed_ * dt, left);
        var start = transform.position;
        var p = start;
        while (step > 0 && corner_ < corners_.Count)
        {
            var to = new Vector3(corners_[corner_].X, p.Y, corners_[corner_].Z);
            var d = (to - p).Length();
            if (d <= step)
            {
                p = to;
                step -= d;
                corner_++;
                continue;
            }
            p += (to - p) * (step / d);
            step = 0;
        }
        if (corner_ >= corners_.Count) corner_ = corners_.Count - 1;
        transform.position = p;
        velocity_ = (p - start) / dt;
        if (updateRotation) Turn(Flat(p - start), dt);
    }

    private void Turn(Vector3 way, float dt)
    {
        if (way.LengthSquared() < 1e-10f) return;
        var want = MathEx.LookRotation(Vector3.Normalize(way));
        var now = transform.rotation;
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(now, want)), 0f, 1f)) * (180f / MathF.PI);
        var t = angle <= 1e-3f ? 1f : MathF.Min(1f, angularSpeed * dt / angle);
        transform.rotation = Quaternion.Slerp(now, want, t);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
