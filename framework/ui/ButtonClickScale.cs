using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Press feedback on a button: it shrinks to <see cref="to"/> of its size while pressed and grows back
/// when released. The very first press plays its shrink to the end before a quick release grows it
/// back; later releases grow it back at once.
/// </summary>
public sealed class ButtonClickScale : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The pressed scale, relative to the scale at creation.</summary>
    public Vector3 to = new(0.95f, 0.95f, 0.95f);
    public float scaleTime = 0.07f;
    /// <summary>Ignore presses while the button is not interactable.</summary>
    public bool isDisableWithBtn = true;

    private Vector3 ori_scale_;
    private Vector3 target_scale_;
    private bool is_uped_ = true;
    private bool is_press_anim_over_;
    private Button? button_;
    private Tween? tween_;

    protected override void OnCreate()
    {
        button_ = GetComponent<Button>();
        ori_scale_ = transform.localScale;
        target_scale_ = ori_scale_ * to;
    }

    private bool Ignored => isDisableWithBtn && button_ is not null && !button_.isDestroyed && !button_.interactable;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Ignored) return;
        is_uped_ = false;
        // One scale tween at a time, so a quick second press does not fight the one before.
        tween_?.Kill();
        tween_ = Tweens.Scale(transform, target_scale_, scaleTime).OnComplete(OnPressAnimComplete);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (is_uped_ || Ignored) return;
        is_uped_ = true;
        if (is_press_anim_over_) PlayUpAnim();
    }

    private void OnPressAnimComplete()
    {
        is_press_anim_over_ = true;
        if (is_uped_) PlayUpAnim();
    }

    private void PlayUpAnim()
    {
        tween_?.Kill();
        tween_ = Tweens.Scale(transform, ori_scale_, scaleTime);
    }
}
