using engine;

namespace ostrum;

/// <summary>
/// Flashes a rim-light colour over a character (hit feedback): for a flash, each renderer of
/// <see cref="objects"/> gets its own copy of <see cref="material"/> appended, whose "_MainColor" runs
/// from <see cref="startAlpha"/> to <see cref="endAlpha"/> in strength over the flash, and that very
/// copy is taken off and destroyed at its end, whatever other effects added meanwhile. Times are
/// game time.
/// </summary>
public class FresnelAnim : Component
{
    public const string ColorProperty = "_MainColor";

    /// <summary>The objects whose skinned renderers (or mesh renderers, where an object has no skin) flash.</summary>
    public List<SceneObject> objects = new();

    public float startAlpha = 1f;
    public float endAlpha;
    public float duration = 0.2f;
    public Material? material;
    public List<ColorF> colors = new();

    private ColorF ori_color_;
    private ColorF target_color_;
    private bool is_over_ = true;
    private readonly MaterialOverlay overlay_ = new();
    private readonly CD recover_timer_ = new();

    /// <summary>True while a timed flash runs.</summary>
    public bool isRunning => !is_over_;

    /// <summary>The colour the flash uses now.</summary>
    public ColorF targetColor => target_color_;

    protected override void OnCreate()
    {
        foreach (var o in objects)
        {
            if (o.IsNull()) continue;
            MeshRenderer? r = o.GetComponent<SkinnedMeshRenderer>();
            r ??= o.GetComponent<MeshRenderer>();
            if (r is not null) overlay_.renderers.Add(r);
        }
        ori_color_ = material.IsNull() ? ColorF.white : material!.GetColor(ColorProperty);
        target_color_ = ori_color_;
        EngineLog.Log("==============tmp: color = " + ori_color_);
    }

    /// <summary>A flash of <paramref name="t"/> seconds (0 or less: <see cref="duration"/>) in a colour of <see cref="colors"/>.</summary>
    public void StartAnim(float t, int colorIndex)
    {
        if (t <= 0) t = duration;
        ChooseColor(colorIndex);
        overlay_.Add(material);
        SetStrength(startAlpha);
        recover_timer_.SetCD(t);
        // A running flash keeps its start: it is not restarted by a second hit.
        recover_timer_.Start((float)GameTime.time);
        is_over_ = false;
    }

    /// <summary>Shows the rim at <see cref="startAlpha"/> until <see cref="Hide"/>.</summary>
    public void Show(int colorIndex)
    {
        ChooseColor(colorIndex);
        overlay_.Add(material);
        SetStrength(startAlpha);
    }

    public void Hide()
    {
        is_over_ = true;
        overlay_.Remove();
    }

    protected override void OnUpdate()
    {
        if (is_over_) return;
        var now = (float)GameTime.time;
        recover_timer_.CompleteCheck(now);
        SetStrength(startAlpha + (endAlpha - startAlpha) * recover_timer_.Percent(now));
        if (!recover_timer_.IsComplete()) return;
        overlay_.Remove();
        is_over_ = true;
    }

    protected override void OnDestroy() => overlay_.Remove();

    private void ChooseColor(int colorIndex) =>
        target_color_ = colorIndex >= 0 && colorIndex < colors.Count ? colors[colorIndex] : ori_color_;

    private void SetStrength(float p)
    {
        var c = target_color_ with { a = p };
        for (var i = 0; i < overlay_.copies.Count; i++) overlay_.copies[i].SetColor(ColorProperty, c);
    }
}
