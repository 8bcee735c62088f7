using System.Numerics;
using engine;

namespace ostrum;

/// <summary>Places UI over world positions.</summary>
public static class UIRectUtil
{
    /// <summary>
    /// The position of a world point inside <paramref name="relative_rect"/>, relative to its pivot in
    /// canvas units. The point is projected with the canvas's camera when the canvas renders in camera or
    /// world space, and read directly as a screen position for an overlay canvas.
    /// Gives zero when the rectangle has no canvas or the point cannot be mapped onto it.
    /// </summary>
    public static Vector2 WorldPosToUIPos(Vector3 ui_world_pos, RectTransform relative_rect)
    {
        var canvas = Canvas.Find(relative_rect.sceneObject);
        if (canvas is null) return Vector2.Zero;
        var camera = canvas.renderMode == EnumCanvasRenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        var screen = Canvas.WorldToScreenPoint(camera, ui_world_pos);
        return canvas.ScreenPointToLocalPointInRect(relative_rect, screen, out var local) ? local : Vector2.Zero;
    }
}
