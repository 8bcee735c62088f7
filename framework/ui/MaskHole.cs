/*
 * Tiles the area around a hole with side strips as tall as the hole and top and bottom strips
 * spanning the full frame width, so the four meet without overlapping. InitMask must run before
 * Adjust, whose arithmetic relies on the anchors and pivots it sets. Nothing here runs per frame,
 * so a caller repeats Adjust after the hole or frame changes.
 */
using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Darkens a frame except a rectangular hole (tutorial spotlights): four dark rectangles around the
/// hole. <see cref="InitMask"/> sets their anchors once; <see cref="Adjust"/> fits them to the hole.
/// </summary>
public sealed class MaskHole : Component
{
    public RectTransform? outFrame;
    public RectTransform? hole;
    public RectTransform? maskLeft;
    public RectTransform? maskRight;
    public RectTransform? maskUp;
    public RectTransform? maskDown;

    /// <summary>
    /// Does nothing unless all six references are set.
    /// </summary>
    public void InitMask()
    {
        if (outFrame is null || hole is null || maskLeft is null || maskRight is null || maskUp is null || maskDown is null) return;
        foreach (var m in new[] { maskLeft, maskRight, maskUp, maskDown }) m.SetParent(outFrame);
        Place(maskLeft, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        Place(maskRight, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        maskLeft.anchoredPosition = maskRight.anchoredPosition = Vector2.Zero;
        Place(maskUp, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        Place(maskDown, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        // With both anchors at one point, sizeDelta is the hole's real size and anchoredPosition
        // its offset from its parent's centre; Adjust reads them so.
        hole.anchorMin = hole.anchorMax = new Vector2(0.5f, 0.5f);
    }

    public void Adjust()
    {
        if (outFrame is null || hole is null || maskLeft is null || maskRight is null || maskUp is null || maskDown is null) return;
        // Measured through the canvas because a stretched frame's sizeDelta is not its size.
        var frame = SizeOf(outFrame);
        var (hx, hy) = (hole.anchoredPosition.X, hole.anchoredPosition.Y);
        var (hw, hh) = (hole.sizeDelta.X, hole.sizeDelta.Y);
        // Assumes a centred hole pivot. Frame 1000 × 600, hole 200 × 100 at (50, 20): left 450,
        // right 350, up 230, down 270.
        maskLeft.sizeDelta = new Vector2(frame.X / 2 + hx - hw / 2, hh);
        maskLeft.anchoredPosition = new Vector2(0, hy);
        maskRight.sizeDelta = new Vector2(frame.X / 2 - hx - hw / 2, hh);
        maskRight.anchoredPosition = new Vector2(0, hy);
        // Offsets run from the stretched anchors, so zero x keeps full width and the negative y
        // reaches down from the top edge.
        maskUp.offsetMin = new Vector2(0, -(frame.Y / 2 - hy - hh / 2));
        maskUp.offsetMax = Vector2.Zero;
        maskDown.offsetMin = Vector2.Zero;
        maskDown.offsetMax = new Vector2(0, frame.Y / 2 + hy - hh / 2);
    }

    /// <summary>Logs the right mask's layout values, for tuning.</summary>
    public void PrintInfo()
    {
        if (maskRight is null) return;
        LogSystem.Info("anchoredPosition={0}", maskRight.anchoredPosition);
        LogSystem.Info("offsetMin={0}", maskRight.offsetMin);
        LogSystem.Info("offsetMax={0}", maskRight.offsetMax);
        LogSystem.Info("sizeDelta={0}", maskRight.sizeDelta);
        LogSystem.Info("rect={0}", RectOf(maskRight));
    }

    private static void Place(RectTransform rt, Vector2 min, Vector2 max, Vector2 pivot)
    {
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = pivot;
    }

    /// <summary>
    /// Without a canvas, falls back to sizeDelta, which is the size only when the anchors coincide.
    /// </summary>
    private static RectF RectOf(RectTransform rt) =>
        Canvas.Find(rt.sceneObject) is { } canvas ? canvas.GetCanvasRect(rt) : new RectF(0, 0, rt.sizeDelta.X, rt.sizeDelta.Y);

    private static Vector2 SizeOf(RectTransform rt)
    {
        var r = RectOf(rt);
        return new Vector2(r.width, r.height);
    }
}
