using System.Globalization;
using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Flies its scene object on a parabola to a target, every frame on scaled game time (pausing the
/// game pauses the flight), optionally turning it along the path, and reports arrival. A new launch
/// is taken only when no flight is under way. Arrival is checked when the object stops there
/// (<see cref="isStopWhenArrive"/>) or when the template asks for it (<see cref="isCheckArrive"/>):
/// listeners added at run time do not make it check.
/// </summary>
public class ParapolaLauncher : Component
{
    /// <summary>Distance to the target at which the object counts as arrived.</summary>
    public float arriveDistance = 0.5f;
    /// <summary>Snap to the target and stop at arrival; without it the flight goes on and arrival is raised every frame after.</summary>
    public bool isStopWhenArrive = true;
    public float g = -9.8f;
    public float horAccel;
    /// <summary>Turn the object along its path.</summary>
    public bool isRotate = true;
    /// <summary>Turn by the change of direction, keeping the object's own orientation relative to the path.</summary>
    public bool isFromOriRotation;
    /// <summary>When not turning relatively, point the up axis (instead of the forward axis) along the path.</summary>
    public bool isRotateUp;
    /// <summary>Raised at arrival, when arrival is checked.</summary>
    public readonly UIEvent onArrive = new();
    /// <summary>Check arrival even without stopping there, for a template whose arrival listeners come later.</summary>
    public bool isCheckArrive;

    private readonly ParapolaCalc pos_calc_ = new(-9.8f);
    // Game time as the clock keeps it: a float loses the frame's share of a second after a long session.
    private double launch_time_;
    private bool is_launched_;
    private Vector3 target_pos_;
    private float hor_speed_;
    private Vector3 last_pos_;
    private Vector3 last_dir_;
    private float angle_;
    private bool is_arrived_;
    private bool is_need_check_arrive_;

    /// <summary>The calculator of the current or last flight.</summary>
    public ParapolaCalc calc => pos_calc_;

    public bool isLaunched => is_launched_;

    public bool isArrived => is_arrived_;

    public Vector3 targetPos => target_pos_;

    /// <summary>Stores the target and the accelerations for a later launch by speed, without launching.</summary>
    public void SetLaunchParam(Vector3 targetpos, float g, float horAccel)
    {
        target_pos_ = targetpos;
        this.g = g;
        this.horAccel = horAccel;
        pos_calc_.g = g;
    }

    /// <summary>Launches at <paramref name="angle"/> degrees above the ground.</summary>
    public void Launch(Vector3 targetpos, float angle, float g, float horAccel)
    {
        if (is_launched_) return;
        SetLaunchParam(targetpos, g, horAccel);
        angle_ = angle;
        Begin();
        pos_calc_.Launch(transform.position, target_pos_, angle_);
        Started();
    }

    /// <summary>Launches to arrive after <paramref name="time"/> seconds, with the gravity and horizontal acceleration stored last.</summary>
    public void LaunchByTime(Vector3 targetpos, float time)
    {
        if (is_launched_) return;
        target_pos_ = targetpos;
        pos_calc_.g = g;
        Begin();
        pos_calc_.LaunchByTime(transform.position, target_pos_, time);
        Started();
    }

    /// <summary>Launches at a horizontal speed, with the gravity stored last.</summary>
    public void LaunchByHorSpeed(Vector3 targetpos, float horspeed)
    {
        if (is_launched_) return;
        target_pos_ = targetpos;
        hor_speed_ = horspeed;
        pos_calc_.g = g;
        Begin();
        pos_calc_.LaunchByHorSpeed(transform.position, target_pos_, hor_speed_);
        Started();
    }

    /// <summary>Ends the flight where the object is, without arrival.</summary>
    public void Stop() => is_launched_ = false;

    /// <summary>"(x,y,z)" with the numbers in their plain text form.</summary>
    public static string Vector3ToStr(Vector3 v) =>
        "(" + v.X.ToString(CultureInfo.InvariantCulture) + "," + v.Y.ToString(CultureInfo.InvariantCulture) + "," + v.Z.ToString(CultureInfo.InvariantCulture) + ")";

    private void Begin()
    {
        is_need_check_arrive_ = isStopWhenArrive || isCheckArrive;
        is_arrived_ = false;
        launch_time_ = GameTime.time;
        is_launched_ = true;
        pos_calc_.horizAccel = horAccel;
    }

    private void Started()
    {
        last_pos_ = transform.position;
        last_dir_ = pos_calc_.GetLaunchVelocity();
    }

    protected override void OnUpdate()
    {
        if (!is_launched_) return;
        var passed = (float)(GameTime.time - launch_time_);
        if (!(pos_calc_.arriveUseTime > 0))
        {
            // No flight to make (the target is straight below or above with nothing to cover): land at once.
            transform.position = target_pos_;
            is_launched_ = false;
            is_arrived_ = true;
            if (is_need_check_arrive_) onArrive.Invoke();
            return;
        }
        var pos = pos_calc_.GetPos(passed);
        transform.position = pos;
        if (isRotate && pos != last_pos_) Turn(pos - last_pos_);
        last_pos_ = pos;
        if (!is_need_check_arrive_) return;
        if (Vector3.Distance(pos, target_pos_) <= arriveDistance || passed >= pos_calc_.arriveUseTime)
        {
            is_arrived_ = true;
            if (isStopWhenArrive)
            {
                transform.position = target_pos_;
                is_launched_ = false;
            }
            onArrive.Invoke();
        }
    }

    private void Turn(Vector3 dir)
    {
        if (isFromOriRotation)
        {
            // The turn from the last direction to this one, on top of the object's own rotation.
            transform.rotation = Quaternion.Concatenate(transform.rotation, MathEx.FromToRotation(last_dir_, dir));
            last_dir_ = dir;
        }
        else if (isRotateUp)
        {
            transform.rotation = MathEx.FromToRotation(Vector3.UnitY, dir);
        }
        else
        {
            transform.rotation = MathEx.LookRotation(dir);
        }
    }
}
