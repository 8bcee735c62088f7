using engine;

namespace ostrum;

/// <summary>Flashes the owner's rim light (<see cref="FresnelAnim"/>) for <see cref="duration"/> seconds in colour <see cref="colorIndex"/>; fails without one.</summary>
public class PlayFresnel : ActionTask
{
    public int colorIndex = -1;
    public float duration = 0.1f;

    private FresnelAnim? fresnel_;
    private bool looked_up_;

    public override void OnStart()
    {
        if (looked_up_) return;
        looked_up_ = true;
        fresnel_ = sceneObject.GetComponent<FresnelAnim>();
    }

    public override EnumTaskStatus OnUpdate()
    {
        if (fresnel_.IsNull()) return EnumTaskStatus.FAILURE;
        fresnel_!.StartAnim(duration, colorIndex);
        return EnumTaskStatus.SUCCESS;
    }
}
