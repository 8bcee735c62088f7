using System.Numerics;
using engine;

namespace ostrum;

/// <summary>A short scale shake for a collected item: up to <see cref="to1"/>, down to <see cref="to2"/>, back to 1.</summary>
public sealed class AnimGotItemShake : Component
{
    public Vector3 to1 = new(1.1f, 1.1f, 1f);
    public float t1 = 0.08f;
    public Vector3 to2 = new(0.85f, 0.85f, 1f);
    public float t2 = 0.07f;
    public float t3 = 0.05f;

    private Sequence? shake_;

    public void Shake(Action? complete_cb)
    {
        // A new shake replaces one still running rather than fighting it.
        shake_?.Kill();
        shake_ = Tweens.Sequence()
            .Append(Tweens.Scale(transform, to1, t1))
            .Append(Tweens.Scale(transform, to2, t2))
            .Append(Tweens.Scale(transform, Vector3.One, t3));
        if (complete_cb is not null) shake_.OnComplete(complete_cb);
    }
}
