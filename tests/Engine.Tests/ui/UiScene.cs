/*
 * Builds canvases, boxes and images for UI tests and steps a runtime whose renderer draws into a
 * recorder instead of a window. The constructor and Dispose both set process-wide state (screen
 * size, pointer, keys), so a scene must be disposed before the next test relies on those values.
 * The builders are static and touch no instance, which lets the window host tests use them inside
 * a real window.
 */
using System.Numerics;
using engine;
using testkit;

namespace tests;

/// <summary>A runtime with a canvas drawn into a recorder, for UI tests; screen size and pointer are reset.</summary>
internal sealed class UiScene : IDisposable
{
    public readonly LogCapture log = new();
    public readonly EngineRuntime runtime = new(new ManualClock());
    public readonly DrawRecorder recorder = new();

    public UiScene(int screenWidth = 800, int screenHeight = 600)
    {
        Screen.SetSize(screenWidth, screenHeight);
        PointerInput.Reset();
        KeyInput.Reset();
        runtime.renderer = new FrameRenderer(recorder);
    }

    public static Canvas AddCanvas(string name, Vector2 reference, int sortOrder = 0)
    {
        var o = new SceneObject(name, rect: true);
        var c = o.AddComponent<Canvas>();
        c.referenceResolution = reference;
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>A rect child placed from the lower-left corner of its parent: anchors and pivot at (0, 0).</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, rect: true);
        o.transform.SetParent(parent.transform);
        var rt = o.rectTransform!;
        // With both anchors on one point the parent's size adds nothing, so sizeDelta is the box's
        // own size.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return o;
    }

    public static Image AddImage(SceneObject o, ColorF color)
    {
        var img = o.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public void Step(int frames = 1) => runtime.Step(frames);

    public void Dispose()
    {
        // The runtime goes first and the log last, so messages logged during teardown are still
        // captured.
        runtime.Dispose();
        PointerInput.Reset();
        KeyInput.Reset();
        // This is a fixed size, not the one that was set before the constructor ran.
        Screen.SetSize(1280, 720);
        Screen.safeAreaOverride = null;
        log.Dispose();
    }
}
