using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Reports when a watched object has come down to the ground: every <see cref="checkInterval"/>
/// seconds of scaled game time it casts a ray straight down against the ground layers and counts the
/// object landed within the landing height. A plain object: its owner calls <see cref="Tick"/> each
/// frame. A new checker does nothing until started.
/// </summary>
public class OnGroundChecker
{
    /// <summary>Seconds of game time between two ground tests.</summary>
    public float checkInterval { get; set; }

    public Action? onGround;

    private SceneObject? target_obj_;
    private bool is_on_ground_ = true;
    private double next_check_time_;
    private int ground_layermask_;
    private float on_ground_height_ = 0.2f;

    /// <summary>True when landed, stopped or never started.</summary>
    public bool isOnGround => is_on_ground_;

    /// <summary>The greatest distance to the ground that counts as landed.</summary>
    public float onGroundHeight => on_ground_height_;

    /// <summary>
    /// Watches <paramref name="obj"/> over the ground of <paramref name="layermask"/>; the first test is
    /// due <paramref name="delay"/> seconds from now, and runs at once for no delay. A height of 0 or
    /// less counts as 0.1.
    /// </summary>
    public void StartCheck(float delay, SceneObject obj, int layermask, float onGroundHeight, float checkInterval)
    {
        target_obj_ = obj;
        ground_layermask_ = layermask;
        on_ground_height_ = onGroundHeight <= 0 ? 0.1f : onGroundHeight;
        this.checkInterval = checkInterval;
        is_on_ground_ = false;
        var now = GameTime.time;
        if (delay > 0)
        {
            next_check_time_ = now + delay;
            return;
        }
        next_check_time_ = now + checkInterval;
        Check();
    }

    public void Tick()
    {
        if (is_on_ground_) return;
        if (GameTime.time <= next_check_time_) return;
        // From the due time, not from now, so tests keep their pace whatever the frame rate.
        next_check_time_ += checkInterval;
        Check();
    }

    /// <summary>Ends watching without reporting.</summary>
    public void Stop()
    {
        is_on_ground_ = true;
        target_obj_ = null;
    }

    /// <summary>Declares the object landed now: ends watching and reports.</summary>
    public void OnGround()
    {
        is_on_ground_ = true;
        target_obj_ = null;
        onGround?.Invoke();
    }

    private void Check()
    {
        if (target_obj_.IsNull())
        {
            // The object went while watched: nothing lands.
            Stop();
            return;
        }
        var pos = target_obj_!.transform.position;
        if (!Physics.Raycast(pos, -Vector3.UnitY, out var hit, on_ground_height_ + 1f, ground_layermask_)) return;
        if (Vector3.Distance(pos, hit.point) <= on_ground_height_) OnGround();
    }
}
