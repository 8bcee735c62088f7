namespace engine;

/// <summary>A sprite, or a plain coloured rectangle when there is no sprite, tinted by <see cref="UIGraphic.color"/>.</summary>
public sealed class Image : UIGraphic
{
    public Sprite? sprite;
    public EnumImageType type = EnumImageType.Simple;
    public EnumFillMethod fillMethod = EnumFillMethod.Horizontal;
    /// <summary>Where a filled image starts: 0 the left (or bottom) edge, 1 the right (or top) edge.</summary>
    public int fillOrigin;
    /// <summary>The shown fraction of a filled image, 0..1.</summary>
    public float fillAmount = 1f;
    /// <summary>Fit the sprite inside the rectangle keeping its proportions.</summary>
    public bool preserveAspect;

    public override void Draw(IGraphics target, in UIDrawArgs args)
    {
        var rect = args.screenRect;
        var s = sprite.IsNull() ? null : sprite;
        var uv = s?.uv ?? new RectF(0, 0, 1, 1);
        if (preserveAspect && s is not null && rect.width > 0 && rect.height > 0)
        {
            var aspect = s.rect.width / s.rect.height;
            if (rect.width / rect.height > aspect)
            {
                var w = rect.height * aspect;
                rect = new RectF(rect.x + (rect.width - w) / 2, rect.y, w, rect.height);
            }
            else
            {
                var h = rect.width / aspect;
                rect = new RectF(rect.x, rect.y + (rect.height - h) / 2, rect.width, h);
            }
        }
        if (type == EnumImageType.Filled)
        {
            var f = Math.Clamp(fillAmount, 0f, 1f);
            if (f <= 0) return;
            (rect, uv) = Cut(rect, uv, f);
        }
        var c = FinalColor(args);
        if (c.a <= 0) return;
        if (s is null) target.FillRect(rect, c);
        else target.DrawTexture(s.texture, rect, MaterialUV(uv), c, s.name);
    }

    // Screen and texture rectangles both have their origin at the top, so "bottom" is their far edge.
    private (RectF, RectF) Cut(RectF r, RectF uv, float f)
    {
        if (fillMethod == EnumFillMethod.Horizontal)
        {
            return fillOrigin == 0
                ? (r with { width = r.width * f }, uv with { width = uv.width * f })
                : (new RectF(r.x + r.width * (1 - f), r.y, r.width * f, r.height), new RectF(uv.x + uv.width * (1 - f), uv.y, uv.width * f, uv.height));
        }
        return fillOrigin == 0
            ? (new RectF(r.x, r.y + r.height * (1 - f), r.width, r.height * f), new RectF(uv.x, uv.y + uv.height * (1 - f), uv.width, uv.height * f))
            : (r with { height = r.height * f }, uv with { height = uv.height * f });
    }
}
