using System.Numerics;

namespace engine;

/// <summary>
/// The root of a UI tree. Its rect transform covers the whole canvas: the screen size divided by the
/// scale factor, in canvas units (Y up, origin at the lower-left corner). Screen points are pixels from
/// the top-left corner of the screen, Y down, as the pointer reports them.
/// </summary>
public sealed class Canvas : Component
{
    public EnumCanvasRenderMode renderMode = EnumCanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-space or world-space canvas; without one a camera-space canvas acts as an overlay.</summary>
    public CameraView? worldCamera;

    /// <summary>Distance from the camera of a camera-space canvas, in world units.</summary>
    public float planeDistance = 100f;

    public EnumCanvasScaleMode scaleMode = EnumCanvasScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution = new(1280, 720);

    /// <summary>0 scales to match the width, 1 to match the height, values between blend the two.</summary>
    public float matchWidthOrHeight;

    public float constantScaleFactor = 1f;

    /// <summary>Canvases draw in ascending order (later ones on top); ties keep hierarchy order.</summary>
    public int sortOrder;

    /// <summary>Screen pixels per canvas unit, as of the last frame (or the last <see cref="UpdateScale"/>).</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units, as of the last frame.</summary>
    public Vector2 size { get; private set; }

    private int screen_width_ = -1;
    private int screen_height_ = -1;

    /// <summary>The scale factor this canvas would have on a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (scaleMode == EnumCanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return constantScaleFactor > 0 ? constantScaleFactor : 1f;
        // Blend in log space so that matching halfway between a wide and a tall screen stays symmetric.
        var logW = MathF.Log2(screenWidth / referenceResolution.X);
        var logH = MathF.Log2(screenHeight / referenceResolution.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    /// <summary>Recomputes scale and size for a screen; the frame renderer and event system call it every frame.</summary>
    public void UpdateScale(int screenWidth, int screenHeight)
    {
        var s = ComputeScaleFactor(screenWidth, screenHeight);
        screen_width_ = screenWidth;
        screen_height_ = screenHeight;
        size = new Vector2(screenWidth / s, screenHeight / s);
        if (s != scaleFactor || transform.localScale.X != s)
        {
            scaleFactor = s;
            // The canvas object carries its scale, so UI code can read it from the root of its hierarchy.
            if (renderMode != EnumCanvasRenderMode.WorldSpace) transform.localScale = new Vector3(s, s, s);
        }
    }

    private void EnsureScale()
    {
        if (screen_width_ != Screen.width || screen_height_ != Screen.height) UpdateScale(Screen.width, Screen.height);
    }

    /// <summary>The canvas's own rectangle in canvas units.</summary>
    public RectF canvasRect
    {
        get
        {
            if (renderMode == EnumCanvasRenderMode.WorldSpace && sceneObject.rectTransform is { } rt)
                return new RectF(0, 0, rt.sizeDelta.X, rt.sizeDelta.Y);
            EnsureScale();
            return new RectF(0, 0, size.X, size.Y);
        }
    }

    private bool isScreenMapped => renderMode == EnumCanvasRenderMode.ScreenSpaceOverlay
        || (renderMode == EnumCanvasRenderMode.ScreenSpaceCamera && worldCamera.IsNull());

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        if (renderMode == EnumCanvasRenderMode.WorldSpace)
        {
            if (worldCamera.IsNull()) return new Vector2(float.NaN);
            var p = worldCamera!.WorldToScreenPoint(CanvasToWorldPoint(canvasPoint));
            return new Vector2(p.X, p.Y);
        }
        EnsureScale();
        return new Vector2(canvasPoint.X * scaleFactor, screen_height_ - canvasPoint.Y * scaleFactor);
    }

    /// <summary>The canvas point under a screen point; false when it cannot be found (a world canvas seen edge-on or from behind).</summary>
    public bool TryScreenToCanvasPoint(Vector2 screenPoint, out Vector2 canvasPoint)
    {
        if (renderMode == EnumCanvasRenderMode.WorldSpace)
            return TryWorldScreenToCanvas(screenPoint, out canvasPoint);
        EnsureScale();
        canvasPoint = new Vector2(screenPoint.X / scaleFactor, (screen_height_ - screenPoint.Y) / scaleFactor);
        return true;
    }

    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) =>
        TryScreenToCanvasPoint(screenPoint, out var p) ? p : new Vector2(float.NaN);

    /// <summary>A rectangle in canvas units as a screen rectangle (pixels, top-left corner).</summary>
    public RectF CanvasToScreenRect(RectF r)
    {
        if (!isScreenMapped)
        {
            var a = CanvasToScreenPoint(new Vector2(r.x, r.yMax));
            var b = CanvasToScreenPoint(new Vector2(r.xMax, r.y));
            return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
        EnsureScale();
        var s = scaleFactor;
        return new RectF(r.x * s, screen_height_ - r.yMax * s, r.width * s, r.height * s);
    }

    /// <summary>The rectangle of a rect transform under this canvas, in canvas units.</summary>
    public RectF GetCanvasRect(RectTransform rt)
    {
        if (rt == transform) return canvasRect;
        if (rt.parent is null || !rt.IsChildOf(transform)) return rt.ComputeRect(canvasRect);
        var parentRect = rt.parent is RectTransform prt ? GetCanvasRect(prt) : canvasRect;
        return rt.ComputeRect(parentRect);
    }

    public RectF GetScreenRect(RectTransform rt) => CanvasToScreenRect(GetCanvasRect(rt));

    /// <summary>
    /// A screen point as a position inside a rect transform of this canvas, in canvas units relative to
    /// the rectangle's pivot.
    /// </summary>
    public bool ScreenPointToLocalPointInRect(RectTransform rt, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (!TryScreenToCanvasPoint(screenPoint, out var p)) return false;
        var r = GetCanvasRect(rt);
        localPoint = new Vector2(p.X - (r.x + r.width * rt.pivot.X), p.Y - (r.y + r.height * rt.pivot.Y));
        return true;
    }

    /// <summary>
    /// Where a world position appears on the screen: through the camera when there is one, else the
    /// position read as screen pixels with Y up (how positions on an overlay canvas are expressed).
    /// </summary>
    public static Vector2 WorldToScreenPoint(CameraView? camera, Vector3 worldPosition)
    {
        if (camera.IsNull()) return new Vector2(worldPosition.X, Screen.height - worldPosition.Y);
        var p = camera!.WorldToScreenPoint(worldPosition);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The camera this canvas is seen through, or null for an overlay.</summary>
    public CameraView? eventCamera => renderMode == EnumCanvasRenderMode.ScreenSpaceOverlay || worldCamera.IsNull() ? null : worldCamera;

    /// <summary>The nearest enabled canvas at or above an object.</summary>
    public static Canvas? Find(SceneObject o)
    {
        for (var t = o.transform; t is not null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c.isDestroyed && c.enabled) return c;
        }
        return null;
    }

    private Vector3 CanvasToWorldPoint(Vector2 canvasPoint)
    {
        var rt = sceneObject.rectTransform;
        var pivot = rt?.pivot ?? new Vector2(0.5f);
        var sz = rt?.sizeDelta ?? Vector2.Zero;
        return transform.TransformPoint(new Vector3(canvasPoint.X - sz.X * pivot.X, canvasPoint.Y - sz.Y * pivot.Y, 0));
    }

    private bool TryWorldScreenToCanvas(Vector2 screenPoint, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        if (worldCamera.IsNull()) return false;
        var cam = worldCamera!;
        // Cast a ray through the screen point and meet the canvas plane (local z = 0).
        var near = transform.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(screenPoint, cam.nearClipPlane)));
        var far = transform.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(screenPoint, cam.farClipPlane)));
        var dz = far.Z - near.Z;
        if (MathF.Abs(dz) < 1e-9f) return false;
        var t = -near.Z / dz;
        if (t < 0 || t > 1) return false;
        var hit = near + (far - near) * t;
        var rt = sceneObject.rectTransform;
        var pivot = rt?.pivot ?? new Vector2(0.5f);
        var sz = rt?.sizeDelta ?? Vector2.Zero;
        canvasPoint = new Vector2(hit.X + sz.X * pivot.X, hit.Y + sz.Y * pivot.Y);
        return true;
    }
}
