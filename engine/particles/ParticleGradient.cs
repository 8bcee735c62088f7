namespace engine;

/// <summary>
/// Colours over a particle's life: keys by life fraction, in time order, blended straight between
/// neighbours and held before the first and after the last. No keys tints nothing (white).
/// </summary>
public sealed class ParticleGradient
{
    public List<ParticleColorKey> keys = new();

    public ParticleGradient() { }

    public ParticleGradient(params ParticleColorKey[] keys) => this.keys.AddRange(keys);

    public ColorF Evaluate(float t)
    {
        var n = keys.Count;
        if (n == 0) return ColorF.white;
        if (t <= keys[0].time) return keys[0].color;
        for (var i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t > b.time) continue;
            if (t == b.time) return b.color;
            var a = keys[i - 1];
            var span = b.time - a.time;
            var u = span > 0 ? (t - a.time) / span : 1f;
            return new ColorF(
                a.color.r + (b.color.r - a.color.r) * u,
                a.color.g + (b.color.g - a.color.g) * u,
                a.color.b + (b.color.b - a.color.b) * u,
                a.color.a + (b.color.a - a.color.a) * u);
        }
        return keys[n - 1].color;
    }
}
