namespace engine;

/// <summary>One object a camera target group frames: how much it pulls the group's centre (weight) and how much room it needs around it (radius).</summary>
public sealed class CameraTargetMember
{
    public Transform? target;
    public float weight = 1f;
    public float radius = 1f;

    public CameraTargetMember() { }

    public CameraTargetMember(Transform target, float weight, float radius)
    {
        this.target = target;
        this.weight = weight;
        this.radius = radius;
    }
}
