using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Sends the owner's navigation agent to a target and succeeds once within <see cref="stopDistance"/>
/// of it, stopping the agent; every <see cref="targetPosCheckTime"/> seconds a target that has moved
/// is followed. Without a target or an agent the task fails.
/// </summary>
public class MoveToTarget : ActionTask
{
    public SharedSceneObject moveTarget = new();
    public SharedFloat stopDistance = new() { Value = 2f };
    public float targetPosCheckTime = 0.1f;

    private const float Moved = 0.00001f;
    private NavAgent? agent_;
    private bool looked_up_;
    private Transform? target_;
    private Vector3 target_pos_;
    private float sqr_stop_;
    private float timer_;

    public override void OnStart()
    {
        // A run without a target fails, whatever an earlier run followed.
        target_ = null;
        if (moveTarget.Value.IsNull()) return;
        if (!looked_up_)
        {
            looked_up_ = true;
            agent_ = sceneObject.GetComponent<NavAgent>();
        }
        target_ = moveTarget.Value!.transform;
        target_pos_ = target_.position;
        if (agent_ is not null)
        {
            agent_.SetDestination(target_pos_);
            agent_.Resume();
        }
        sqr_stop_ = stopDistance.Value * stopDistance.Value;
        timer_ = targetPosCheckTime;
    }

    public override EnumTaskStatus OnUpdate()
    {
        if (target_ is null || target_.sceneObject.IsNull() || agent_.IsNull()) return EnumTaskStatus.FAILURE;
        timer_ -= GameTime.deltaTime;
        if (timer_ <= 0)
        {
            timer_ = targetPosCheckTime;
            var now = target_.position;
            if (MathF.Abs(now.X - target_pos_.X) >= Moved || MathF.Abs(now.Y - target_pos_.Y) >= Moved || MathF.Abs(now.Z - target_pos_.Z) >= Moved)
            {
                target_pos_ = now;
                agent_!.SetDestination(now);
            }
        }
        if (Vector3.DistanceSquared(transform.position, target_.position) <= sqr_stop_)
        {
            agent_!.Stop();
            return EnumTaskStatus.SUCCESS;
        }
        return EnumTaskStatus.RUNNING;
    }
}
