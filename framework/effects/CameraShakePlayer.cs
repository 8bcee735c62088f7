using engine;

namespace ostrum;

/// <summary>
/// Runs camera shakes outside a behaviour tree: each is started when handed over and updated once a
/// frame after the frame's updates, until it reports its end. Lives on its own scene object
/// "CameraShakePlayer", made on first use.
/// </summary>
public class CameraShakePlayer : Component
{
    private static CameraShakePlayer? instance_;
    private readonly List<CameraShake> shakes_ = new();

    /// <summary>The shakes running now.</summary>
    public IReadOnlyList<CameraShake> shakes => shakes_;

    /// <summary>Starts a shake of the main camera and runs it to its end.</summary>
    public static CameraShake Play(CameraShake shake)
    {
        ArgumentNullException.ThrowIfNull(shake);
        if (instance_.IsNull() || instance_!.sceneObject.scene?.runtime != EngineRuntime.current)
            instance_ = new SceneObject("CameraShakePlayer").AddComponent<CameraShakePlayer>();
        shake.OnStart();
        instance_.shakes_.Add(shake);
        return shake;
    }

    /// <summary>Ends a running shake at once, putting its camera's view back.</summary>
    public static void Stop(CameraShake? shake)
    {
        if (shake is null || instance_.IsNull() || !instance_!.shakes_.Remove(shake)) return;
        shake.ResetCamera();
    }

    protected override void OnLateUpdate()
    {
        for (var i = shakes_.Count - 1; i >= 0; i--)
        {
            if (i >= shakes_.Count) continue;
            if (shakes_[i].OnUpdate() != EnumTaskStatus.RUNNING) shakes_.RemoveAt(i);
        }
    }

    // A shake left running would hold its camera's view where it last was.
    protected override void OnDisable()
    {
        foreach (var s in shakes_) s.ResetCamera();
        shakes_.Clear();
    }
}
