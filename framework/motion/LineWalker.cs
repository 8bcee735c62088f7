using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Walks its object in a straight line at constant speed to a target on scaled game time, turning it
/// smoothly to face the way it goes, and reports arrival once. It sets out when it starts: to
/// <see cref="targetTrans"/> when set, else to <see cref="targetPos"/>.
/// </summary>
public class LineWalker : Component
{
    public Transform? targetTrans;
    public Vector3 targetPos;
    /// <summary>Units per second.</summary>
    public float speed = 10f;
    public bool isFaceForward = true;
    /// <summary>How fast the facing follows: the share of the remaining turn made per second.</summary>
    public float rotateRate = 10f;
    public readonly UIEvent onArrive = new();
    /// <summary>The facing to reach, set by <see cref="Move"/>.</summary>
    public Quaternion targetRotation = Quaternion.Identity;

    private Vector3 start_pos_;
    private float total_time_;
    private float passed_time_;
    private bool is_moving_;
    private bool is_rotating_;

    public bool isMoving => is_moving_;

    public float totalTime => total_time_;

    /// <summary>Walks to <paramref name="targetpos"/>; a walk of no length (or no speed) ends at once without arrival.</summary>
    public void Move(Vector3 targetpos)
    {
        targetPos = targetpos;
        start_pos_ = transform.position;
        total_time_ = Vector3.Distance(targetpos, start_pos_) / speed;
        if (!(total_time_ > 0))
        {
            is_moving_ = false;
            is_rotating_ = false;
            return;
        }
        var way = targetpos - start_pos_;
        // Facing along the ground: a straight climb or drop keeps the default facing.
        targetRotation = MathEx.LookRotation(new Vector3(way.X, 0, way.Z));
        passed_time_ = 0;
        is_moving_ = true;
        is_rotating_ = true;
    }

    protected override void OnStart() => Move(targetTrans is not null && !targetTrans.sceneObject.IsNull() ? targetTrans.position : targetPos);

    protected override void OnUpdate()
    {
        if (!is_moving_) return;
        var dt = GameTime.deltaTime;
        passed_time_ = MathF.Min(passed_time_ + dt, total_time_);
        transform.position = Vector3.Lerp(start_pos_, targetPos, passed_time_ / total_time_);
        if (is_rotating_ && isFaceForward)
        {
            transform.rotation = MathEx.BlendRotation(transform.rotation, targetRotation, dt * rotateRate);
            if (MathEx.Approximately(transform.rotation, targetRotation)) is_rotating_ = false;
        }
        if (passed_time_ >= total_time_)
        {
            is_moving_ = false;
            onArrive.Invoke();
        }
    }
}
