using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Keeps a blob shadow on the ground under a target: every <see cref="castInterval"/> seconds a ray
/// goes straight down from above the target; the shadow lies where it hit (a little above), and hides
/// while nothing is hit within <see cref="maxRaycastDistance"/>. The shadow is a copy of
/// <see cref="shadowTemplate"/> under this object. Times are game time.
/// </summary>
public class CircleShadowCaster : Component
{
    public float maxRaycastDistance = 30f;
    public float castInterval = 0.2f;
    public Vector3 castStartOffset = new(0, 1, 0);
    public float heightOffset = 0.05f;
    /// <summary>The layers the ray hits: the ground's.</summary>
    public int groundLayer = Physics.AllLayers;
    public SceneObject? shadowTemplate;

    [SerializedField] private Transform? follow_target_;
    private bool is_on_ground_ = true;
    private float ground_y_;
    private readonly CD cast_cd_ = new();
    private SceneObject? shadow_obj_;
    private bool is_shadow_showed_;

    public Transform? followTarget
    {
        get => follow_target_;
        set => follow_target_ = value;
    }

    /// <summary>The shadow made from the template (null until first enabled).</summary>
    public SceneObject? shadow => shadow_obj_;

    public bool isOnGround => is_on_ground_;

    protected override void OnEnable()
    {
        if (!shadow_obj_.IsNull() || shadowTemplate.IsNull()) return;
        shadow_obj_ = SceneObject.Instantiate(shadowTemplate!, transform);
        var t = shadow_obj_.transform;
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        shadow_obj_.SetActive(true);
        is_shadow_showed_ = true;
    }

    protected override void OnLateUpdate()
    {
        var target = follow_target_;
        if (target is null || target.sceneObject.IsNull()) return;
        var now = (float)GameTime.time;
        cast_cd_.CompleteCheck(now);
        if (cast_cd_.IsComplete())
        {
            Probe(target!);
            cast_cd_.SetCD(castInterval);
            cast_cd_.Restart(now);
        }
        if (shadow_obj_.IsNull()) return;
        if (is_on_ground_)
        {
            if (!is_shadow_showed_)
            {
                shadow_obj_!.SetActive(true);
                is_shadow_showed_ = true;
            }
            var p = target!.position;
            shadow_obj_!.transform.position = new Vector3(p.X, ground_y_ + heightOffset, p.Z);
            shadow_obj_.transform.rotation = Quaternion.Identity;
        }
        else if (is_shadow_showed_)
        {
            shadow_obj_!.SetActive(false);
            is_shadow_showed_ = false;
        }
    }

    private void Probe(Transform target)
    {
        if (Physics.Raycast(target.position + castStartOffset, -Vector3.UnitY, out var hit, maxRaycastDistance, groundLayer))
        {
            ground_y_ = hit.point.Y;
            is_on_ground_ = true;
        }
        else
        {
            is_on_ground_ = false;
        }
    }
}
