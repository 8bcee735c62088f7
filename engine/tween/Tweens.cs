using System.Numerics;

namespace engine;

/// <summary>
/// Makes tweens on the current runtime's <see cref="TweenEngine"/>; each starts at once, e.g.
/// <c>Tweens.Scale(button.transform, new Vector3(0.95f), 0.07f).OnComplete(Done)</c>.
/// </summary>
public static class Tweens
{
    private static TweenEngine Engine => EngineRuntime.current?.tweens
        ?? throw new InvalidOperationException("tweens need a running engine runtime");

    public static Tween Move(Transform transform, Vector3 to, float duration) => Vector(transform, EnumTweenProperty.POSITION, to, duration);

    public static Tween MoveLocal(Transform transform, Vector3 to, float duration) => Vector(transform, EnumTweenProperty.LOCAL_POSITION, to, duration);

    /// <summary>Moves a UI rectangle's anchored position.</summary>
    public static Tween MoveAnchored(RectTransform transform, Vector2 to, float duration) =>
        Vector(transform, EnumTweenProperty.ANCHORED_POSITION, new Vector3(to, 0), duration);

    public static Tween Scale(Transform transform, Vector3 to, float duration) => Vector(transform, EnumTweenProperty.LOCAL_SCALE, to, duration);

    /// <summary>Turns by <paramref name="degrees"/> about the transform's own <paramref name="localAxis"/>, from its rotation at the start.</summary>
    public static Tween Rotate(Transform transform, Vector3 localAxis, float degrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new RotateTween(transform, localAxis, degrees, duration));
    }

    public static Tween Fade(CanvasGroup group, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Start(new FadeTween(group, to, duration));
    }

    public static Tween Fade(UIGraphic graphic, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Start(new FadeTween(graphic, to, duration));
    }

    /// <summary>Drives a float from what <paramref name="getter"/> gives at the start to <paramref name="to"/>; <paramref name="target"/> is what <see cref="Kill"/> matches.</summary>
    public static Tween Value(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Start(new FloatTween(getter, setter, to, duration, target));
    }

    /// <summary>An empty sequence, running from now; fill it in the same frame.</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        Start(s);
        return s;
    }

    /// <summary>Kills the tweens of a target (a transform, a canvas group, a graphic); gives how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return EngineRuntime.current?.tweens.Kill(target, complete) ?? 0;
    }

    private static Tween Vector(Transform transform, EnumTweenProperty property, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new VectorTween(transform, property, to, duration));
    }

    private static T Start<T>(T tween) where T : Tween
    {
        Engine.Add(tween);
        return tween;
    }
}
