using System.Numerics;
using engine;
using ostrum;
using testkit;

namespace tests;

/// <summary>A runtime on a manual clock with an event system and one canvas (pixel for pixel unless told), for UI widget tests.</summary>
internal sealed class UiWorld : IDisposable
{
    public const double Frame = 0.01;
    public readonly LogCapture log = new();
    public readonly EngineRuntime runtime = new(new ManualClock());
    public readonly UIEventSystem events;
    public readonly Canvas canvas;

    public UiWorld(int width = 800, int height = 600, Vector2? reference = null)
    {
        LogSystem.logger = new EngineLogger();
        Screen.SetSize(width, height);
        Screen.safeAreaOverride = null;
        PointerInput.Reset();
        KeyInput.Reset();
        events = new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var o = new SceneObject("Canvas", rect: true);
        canvas = o.AddComponent<Canvas>();
        canvas.referenceResolution = reference ?? new Vector2(width, height);
    }

    /// <summary>A rect child placed from the lower-left corner of its parent (anchors and pivot at 0, 0), with an image that catches the pointer.</summary>
    public SceneObject Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var o = new SceneObject(name, rect: true);
        o.transform.SetParent((parent ?? canvas.sceneObject).transform);
        var rt = o.rectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>A screen point (Y down) for a point in pixels from the lower-left corner.</summary>
    public static Vector2 At(float x, float y) => new(x, Screen.height - y);

    public void Step(int frames = 1) => runtime.Step(frames, Frame);

    public void Dispose()
    {
        runtime.Dispose();
        PointerInput.Reset();
        KeyInput.Reset();
        Screen.SetSize(1280, 720);
        Screen.safeAreaOverride = null;
        LogSystem.logger = new ConsoleLogger();
        log.Dispose();
    }
}
