using System.Numerics;

namespace engine;

/// <summary>
/// A factor over a particle's life: keys (life fraction, value) in time order, straight between
/// neighbours and held before the first and after the last. No keys is a factor of 1.
/// </summary>
public sealed class ParticleCurve
{
    /// <summary>X is the fraction of the life (0..1), Y the value there; a file writes each as [time, value].</summary>
    public List<Vector2> keys = new();

    public ParticleCurve() { }

    public ParticleCurve(params Vector2[] keys) => this.keys.AddRange(keys);

    public float Evaluate(float t)
    {
        var n = keys.Count;
        if (n == 0) return 1f;
        if (t <= keys[0].X) return keys[0].Y;
        for (var i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t > b.X) continue;
            if (t == b.X) return b.Y;
            var a = keys[i - 1];
            var span = b.X - a.X;
            return span > 0 ? a.Y + (b.Y - a.Y) * ((t - a.X) / span) : b.Y;
        }
        return keys[n - 1].Y;
    }
}
