using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// The one overlay canvas the panels live under, kept across scene loads: it hands its rectangle to
/// <see cref="UIMananger"/> when it is created and ticks the manager once per frame.
/// </summary>
public sealed class UIRoot : Component
{
    public const string ObjectName = "UIRoot";

    private static UIRoot? instance_;

    public static UIRoot? instance => instance_.IsNull() ? null : instance_;

    /// <summary>Makes the UI root (or gives the one there is): a canvas of the given reference size, drawn above canvases of lower sort order.</summary>
    public static UIRoot Create(Vector2 referenceResolution, float matchWidthOrHeight, int sortOrder)
    {
        if (instance is { } existing) return existing;
        var obj = new SceneObject(ObjectName, rect: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = EnumCanvasRenderMode.ScreenSpaceOverlay;
        canvas.referenceResolution = referenceResolution;
        canvas.matchWidthOrHeight = matchWidthOrHeight;
        canvas.sortOrder = sortOrder;
        SceneLoader.KeepAcrossLoads(obj);
        return obj.AddComponent<UIRoot>();
    }

    protected override void OnCreate()
    {
        if (instance is null) instance_ = this;
        UIMananger.instance.Init(sceneObject.rectTransform!);
    }

    protected override void OnUpdate() => UIMananger.instance.Tick();

    protected override void OnDestroy()
    {
        if (instance_ == this) instance_ = null;
    }
}
