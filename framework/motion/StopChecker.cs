using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Reports when a watched object has stopped: it has moved no more than <see cref="stopDistance"/>
/// from where it last moved for longer than <see cref="checkInterval"/> seconds of scaled game time.
/// A plain object: its owner calls <see cref="Tick"/> each frame. A new checker does nothing until started.
/// </summary>
public class StopChecker
{
    /// <summary>How long the object must stay within <see cref="stopDistance"/> to count as stopped.</summary>
    public float checkInterval { get; set; }

    /// <summary>The movement below which the object counts as not moving.</summary>
    public float stopDistance { get; set; }

    public Action? onStop;

    private SceneObject? target_obj_;
    private bool is_stoped_ = true;
    private Vector3 last_move_pos_;
    private double last_move_time_;

    /// <summary>True when stopped, no longer watching or never started.</summary>
    public bool isStoped => is_stoped_;

    /// <summary>Watches <paramref name="obj"/> from where it is now; a distance of 0 or less counts as 0.1.</summary>
    public void StartCheck(SceneObject obj, float stopdistance, float checkInterval)
    {
        target_obj_ = obj;
        stopDistance = stopdistance <= 0 ? 0.1f : stopdistance;
        this.checkInterval = checkInterval;
        last_move_pos_ = obj.transform.position;
        last_move_time_ = GameTime.time;
        is_stoped_ = false;
    }

    public void Tick()
    {
        if (is_stoped_) return;
        if (target_obj_.IsNull())
        {
            // The object went while watched: nothing stops.
            StopCheck();
            return;
        }
        var pos = target_obj_!.transform.position;
        var now = GameTime.time;
        if (Vector3.Distance(pos, last_move_pos_) > stopDistance)
        {
            last_move_pos_ = pos;
            last_move_time_ = now;
            return;
        }
        if (now <= last_move_time_ + checkInterval) return;
        is_stoped_ = true;
        target_obj_ = null;
        onStop?.Invoke();
    }

    /// <summary>Ends watching without reporting.</summary>
    public void StopCheck()
    {
        is_stoped_ = true;
        target_obj_ = null;
    }
}
