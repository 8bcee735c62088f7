using System.Numerics;

namespace engine;

/// <summary>
/// A transform for UI: a rectangle placed inside its parent's rectangle by anchors (fractions of
/// the parent, 0..1), a pivot (fraction of its own size), an anchored position and a size delta.
/// UI units are pixels of the canvas's reference resolution, with Y growing upwards.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    internal RectTransform(SceneObject owner) : base(owner) { }

    /// <summary>The lower-left corner relative to the lower-left anchor; setting it keeps the upper-right corner.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var by = value - offsetMin;
            sizeDelta -= by;
            anchoredPosition += by * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor; setting it keeps the lower-left corner.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var by = value - offsetMax;
            sizeDelta += by;
            anchoredPosition += by * pivot;
        }
    }

    /// <summary>Stretch to fill the parent completely.</summary>
    public void Fill()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle inside a parent rectangle (x, y: lower-left corner; w, h: size), local scale ignored.</summary>
    public RectF ComputeRect(RectF parentRect)
    {
        var minX = parentRect.x + parentRect.width * anchorMin.X;
        var maxX = parentRect.x + parentRect.width * anchorMax.X;
        var minY = parentRect.y + parentRect.height * anchorMin.Y;
        var maxY = parentRect.y + parentRect.height * anchorMax.Y;
        var w = maxX - minX + sizeDelta.X;
        var h = maxY - minY + sizeDelta.Y;
        // The pivot sits at the anchor reference point plus the anchored position.
        var refX = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
        var refY = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
        return new RectF(refX - w * pivot.X, refY - h * pivot.Y, w, h);
    }

    /// <summary>The rectangle in canvas units; the topmost rect transform (the canvas) covers the whole canvas.</summary>
    public RectF GetCanvasRect(RectF canvasRect) =>
        parent is RectTransform p ? ComputeRect(p.GetCanvasRect(canvasRect)) : canvasRect;
}
