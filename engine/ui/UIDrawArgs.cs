namespace engine;

/// <summary>
/// What a UI graphic needs to draw itself: its rectangle on the screen (pixels, top-left origin) and in
/// canvas units, the alpha of the canvas groups above it, and the canvas scale (screen pixels per unit).
/// </summary>
public readonly record struct UIDrawArgs(RectF screenRect, RectF canvasRect, float alpha, float scale);
