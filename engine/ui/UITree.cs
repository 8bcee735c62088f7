namespace engine;

/// <summary>
/// The drawable UI of a runtime flattened in draw order: canvases by sort order (then hierarchy order),
/// inside each canvas parents before children. Shared by drawing and pointer ray casts; lists are reused.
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
            Walk(canvas.sceneObject, canvas, canvas.canvasRect, 1f, true, isRoot: true);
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

    private void Walk(SceneObject o, Canvas canvas, RectF parentRect, float alpha, bool blocks, bool isRoot)
    {
        if (!o.activeInHierarchy) return;
        var rect = isRoot ? parentRect : o.rectTransform is { } rt ? rt.ComputeRect(parentRect) : parentRect;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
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
            elements.Add(new Element
            {
                graphic = graphic,
                canvas = canvas,
                canvasRect = rect,
                screenRect = canvas.CanvasToScreenRect(rect),
                alpha = Math.Clamp(alpha, 0f, 1f),
                blocksRaycasts = blocks,
            });
        }
        var t = o.transform;
        for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i).sceneObject, canvas, rect, alpha, blocks, isRoot: false);
    }
}
