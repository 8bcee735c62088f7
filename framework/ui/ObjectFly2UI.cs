using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Flies a world object up and into a UI element (a collected item into its counter): first to a
/// point above the target while shrinking and turning once about its own Y axis, then after a pause
/// into the target, shrinking further. With <see cref="isTest"/> on, key E flies to
/// <see cref="targetUI"/> and key R puts the object back.
/// </summary>
public sealed class ObjectFly2UI : Component
{
    public RectTransform? targetUI;
    public bool isTest;
    public Vector3 targetOffset = new(0, -0.3f, 0);
    public float toTargetTime = 0.5f;
    public EnumEase targetEase = EnumEase.QUART_OUT;
    public float waitTime = 0.3f;
    public Vector3 targetScale = new(0.2f, 0.2f, 0.2f);
    public Vector3 middleOffset = new(0, 2, -2);
    public float toMiddleTime = 0.5f;
    public EnumEase middleEase = EnumEase.QUART_OUT;
    public Vector3 middleScale = new(0.5f, 0.5f, 0.5f);

    private Vector3 ori_pos_;

    protected override void OnUpdate()
    {
        if (!isTest) return;
        if (KeyInput.GetKeyDown(EnumKey.E)) Test();
        if (KeyInput.GetKeyDown(EnumKey.R)) Reset();
    }

    public Sequence FlyToUI(RectTransform targetui, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(targetui);
        var target = WorldPositionOf(targetui);
        var middle = target + middleOffset;
        middle.X = transform.position.X;
        var end = target + targetOffset;
        var fly = Tweens.Sequence()
            .Append(Tweens.Move(transform, middle, toMiddleTime).SetEase(middleEase))
            .Join(Tweens.Scale(transform, middleScale, toMiddleTime))
            .Join(Tweens.Rotate(transform, Vector3.UnitY, 360, toMiddleTime))
            .AppendInterval(waitTime)
            .Append(Tweens.Move(transform, end, toTargetTime).SetEase(targetEase))
            .Join(Tweens.Scale(transform, targetScale, toTargetTime));
        if (onComplete is not null) fly.OnComplete(onComplete);
        return fly;
    }

    public void Test()
    {
        ori_pos_ = transform.position;
        if (targetUI is not null) FlyToUI(targetUI, static () => EngineLog.Log("on fly to ui complete!"));
    }

    public void Reset()
    {
        transform.position = ori_pos_;
        transform.localScale = Vector3.One;
    }

    /// <summary>
    /// Where a UI element stands in the world: its centre seen through the canvas's camera (or the
    /// scene's first camera for an overlay canvas), at the canvas's plane or at this object's depth.
    /// Without any camera the element's screen point is the position, as on an overlay canvas.
    /// </summary>
    private Vector3 WorldPositionOf(RectTransform ui)
    {
        var canvas = Canvas.Find(ui.sceneObject);
        if (canvas is null) return ui.position;
        var centre = canvas.GetScreenRect(ui).center;
        var camera = canvas.worldCamera.IsNull() ? FirstCamera() : canvas.worldCamera;
        if (camera is null) return new Vector3(centre.X, Screen.height - centre.Y, 0);
        var depth = canvas.renderMode == EnumCanvasRenderMode.ScreenSpaceCamera && !canvas.worldCamera.IsNull()
            ? canvas.planeDistance
            : Vector3.Distance(camera.transform.position, transform.position);
        return camera.ScreenToWorldPoint(new Vector3(centre, depth));
    }

    private CameraView? FirstCamera()
    {
        var runtime = sceneObject.scene?.runtime ?? EngineRuntime.current;
        if (runtime is null) return null;
        foreach (var scene in runtime.scenes)
            foreach (var root in scene.roots)
                if (root.GetComponentInChildren<CameraView>() is { isActiveAndEnabled: true } cam) return cam;
        return null;
    }
}
