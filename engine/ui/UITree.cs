using System.Numerics;

namespace engine;

/// <summary>
/// The drawable UI of a runtime flattened in draw order: canvases by sort order (then hierarchy order),
/// inside each canvas parents before children. Shared by drawing and pointer ray casts; lists are reused.
/// Below a <see cref="ClipMask"/> every element carries the screen rectangle it is cut to; one that lies
/// wholly outside it is left out, so it is neither drawn nor hit.
/// </summary>
internal sealed class UITree
{
    internal struct Element
    {
        public UIGraphic graphic;
        public Canvas canvas;
        public RectF canvasRect;
        public RectF screenRect;
        public float alpha;
        public bool blocksRaycasts;
        /// <summary>The product of the local scales above and at the graphic (y), for text sizes.</summary>
        public float localScale;
        /// <summary>Drawing and hits are cut to <see cref="clip"/> (screen pixels, top-left origin).</summary>
        public bool clipped;
        public RectF clip;
    }

    // Local scales of UI objects act about their pivots: canvas point = layout point * scale + offset.
    private readonly record struct Mapping(Vector2 scale, Vector2 offset)
    {
        public static readonly Mapping identity = new(Vector2.One, Vector2.Zero);

        public RectF Map(RectF r)
        {
            var x0 = r.x * scale.X + offset.X;
            var x1 = r.xMax * scale.X + offset.X;
            var y0 = r.y * scale.Y + offset.Y;
            var y1 = r.yMax * scale.Y + offset.Y;
            return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }

        public Mapping ScaledAbout(Vector2 pivot, Vector2 by) => new(scale * by, offset + scale * (pivot - by * pivot));
    }

    private readonly List<Canvas> canvases_ = new();
    public readonly List<Element> elements = new(64);

    public void Build(EngineRuntime runtime, int screenWidth, int screenHeight)
    {
        elements.Clear();
        canvases_.Clear();
        var scenes = runtime.scenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].roots;
            for (var r = 0; r < roots.Count; r++) CollectCanvases(roots[r]);
        }
        // Insertion sort: stable, and there are only a handful of canvases.
        for (var i = 1; i < canvases_.Count; i++)
        {
            var c = canvases_[i];
            var j = i - 1;
            while (j >= 0 && canvases_[j].sortOrder > c.sortOrder)
            {
                canvases_[j + 1] = canvases_[j];
                j--;
            }
            canvases_[j + 1] = c;
        }
        foreach (var canvas in canvases_)
        {
            // World-space canvases need the 3D pass, which does not exist yet.
            if (canvas.renderMode == EnumCanvasRenderMode.WorldSpace) continue;
            canvas.UpdateScale(screenWidth, screenHeight);
            Walk(canvas.sceneObject, canvas, canvas.canvasRect, Mapping.identity, 1f, true, false, default, isRoot: true);
        }
    }

    private void CollectCanvases(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas c && c.isActiveAndEnabled)
            {
                // A canvas inside another canvas is drawn as part of it.
                canvases_.Add(c);
                return;
            }
        }
        var t = o.transform;
        for (var i = 0; i < t.childCount; i++) CollectCanvases(t.GetChild(i).sceneObject);
    }

    private void Walk(SceneObject o, Canvas canvas, RectF parentRect, Mapping mapping, float alpha, bool blocks, bool clipped, RectF clip, bool isRoot)
    {
        if (!o.activeInHierarchy) return;
        var rect = isRoot ? parentRect : o.rectTransform is { } rt ? rt.ComputeRect(parentRect) : parentRect;
        // The canvas object's own scale is its scale factor, applied by the canvas mapping itself.
        if (!isRoot && o.rectTransform is { } srt)
        {
            var ls = o.transform.localScale;
            if (ls.X != 1 || ls.Y != 1)
                mapping = mapping.ScaledAbout(new Vector2(rect.x + rect.width * srt.pivot.X, rect.y + rect.height * srt.pivot.Y), new Vector2(ls.X, ls.Y));
        }
        var placed = mapping.Map(rect);
        var screenRect = canvas.CanvasToScreenRect(placed);
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ClipMask m && m.isActiveAndEnabled)
            {
                clip = clipped ? Intersect(clip, screenRect) : screenRect;
                clipped = true;
                continue;
            }
            if (comps[i] is not CanvasGroup g || !g.isActiveAndEnabled) continue;
            if (g.ignoreParentGroups)
            {
                alpha = g.alpha;
                blocks = g.blocksRaycasts;
            }
            else
            {
                alpha *= g.alpha;
                blocks &= g.blocksRaycasts;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic graphic || !graphic.isActiveAndEnabled) continue;
            if (clipped && !Overlaps(screenRect, clip)) continue;
            elements.Add(new Element
            {
                graphic = graphic,
                canvas = canvas,
                canvasRect = placed,
                screenRect = screenRect,
                localScale = MathF.Abs(mapping.scale.Y),
                alpha = Math.Clamp(alpha, 0f, 1f),
                blocksRaycasts = blocks,
                clipped = clipped,
                clip = clip,
            });
        }
        var t = o.transform;
        for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i).sceneObject, canvas, rect, mapping, alpha, blocks, clipped, clip, isRoot: false);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.x, b.x);
        var y0 = MathF.Max(a.y, b.y);
        return new RectF(x0, y0, MathF.Max(0, MathF.Min(a.xMax, b.xMax) - x0), MathF.Max(0, MathF.Min(a.yMax, b.yMax) - y0));
    }

    // Rectangles that only touch share no area: nothing of the element would show.
    private static bool Overlaps(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
