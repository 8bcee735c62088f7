using System.Numerics;

namespace engine;

/// <summary>
/// One keyframe curve of a clip: the object it drives (a path of child names from the animated
/// object, "" for the object itself), the property, and keys at rising times. <see cref="values"/>
/// holds <see cref="components"/> floats per key; a cubic spline holds three groups per key, in
/// order in-tangent, value, out-tangent. Before the first key a curve holds the first value, after
/// the last key the last. Sampling allocates nothing, so every frame of every animator can use it.
/// </summary>
public sealed class AnimCurve
{
    public string path = "";
    public EnumAnimProperty property;
    public EnumCurveInterpolation interpolation = EnumCurveInterpolation.LINEAR;
    public float[] times = [];
    public float[] values = [];

    public AnimCurve() { }

    public AnimCurve(string path, EnumAnimProperty property, EnumCurveInterpolation interpolation, float[] times, float[] values)
    {
        this.path = path;
        this.property = property;
        this.interpolation = interpolation;
        this.times = times;
        this.values = values;
        var problem = Problem();
        if (problem is not null) throw new ArgumentException($"curve '{path}' {property}: {problem}");
    }

    /// <summary>Floats per key value: 4 for a rotation or colour, 3 for a position or scale, 1 for an alpha.</summary>
    public int components => ComponentsOf(property);

    public static int ComponentsOf(EnumAnimProperty property) => property switch
    {
        EnumAnimProperty.ROTATION or EnumAnimProperty.COLOR => 4,
        EnumAnimProperty.ALPHA => 1,
        _ => 3,
    };

    /// <summary>The time of the last key; 0 for an empty curve.</summary>
    public float endTime => times.Length == 0 ? 0 : times[^1];

    /// <summary>What is wrong with the keys (times not rising, a wrong number of values); null when usable.</summary>
    public string? Problem()
    {
        var per = components * (interpolation == EnumCurveInterpolation.CUBIC_SPLINE ? 3 : 1);
        if (values.Length != times.Length * per)
            return $"{times.Length} keys need {times.Length * per} values, not {values.Length}";
        for (var i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i])) return $"key {i} has no finite time";
            if (i > 0 && times[i] < times[i - 1]) return $"key {i} comes before key {i - 1}";
        }
        return null;
    }

    public Vector3 SampleVector3(float time)
    {
        Span<float> v = stackalloc float[3];
        Sample(time, v);
        return new Vector3(v[0], v[1], v[2]);
    }

    public float SampleFloat(float time)
    {
        Span<float> v = stackalloc float[1];
        Sample(time, v);
        return v[0];
    }

    public ColorF SampleColor(float time)
    {
        Span<float> v = stackalloc float[4];
        Sample(time, v);
        return new ColorF(v[0], v[1], v[2], v[3]);
    }

    /// <summary>A rotation at a time: linear keys turn along the shortest arc, the result is always of unit length.</summary>
    public Quaternion SampleQuaternion(float time)
    {
        if (times.Length == 0) return Quaternion.Identity;
        if (interpolation == EnumCurveInterpolation.LINEAR && Segment(time, out var k, out var t))
            return Quaternion.Slerp(KeyQuaternion(k), KeyQuaternion(k + 1), t);
        Span<float> v = stackalloc float[4];
        Sample(time, v);
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        return q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>Writes the value at a time into <paramref name="into"/> (at least <see cref="components"/> long), component by component.</summary>
    public void Sample(float time, Span<float> into)
    {
        var n = components;
        if (times.Length == 0)
        {
            into[..n].Clear();
            return;
        }
        if (!Segment(time, out var k, out var t))
        {
            CopyValue(k, into);
            return;
        }
        switch (interpolation)
        {
            case EnumCurveInterpolation.STEP:
                CopyValue(k, into);
                break;
            case EnumCurveInterpolation.LINEAR:
                for (var c = 0; c < n; c++)
                {
                    float a = values[k * n + c], b = values[(k + 1) * n + c];
                    into[c] = a + (b - a) * t;
                }
                break;
            default:
                // Hermite basis; the tangents are per second, so they scale with the key spacing.
                var span = times[k + 1] - times[k];
                float t2 = t * t, t3 = t2 * t;
                var h00 = 2 * t3 - 3 * t2 + 1;
                var h10 = t3 - 2 * t2 + t;
                var h01 = -2 * t3 + 3 * t2;
                var h11 = t3 - t2;
                for (var c = 0; c < n; c++)
                {
                    var p0 = values[(k * 3 + 1) * n + c];
                    var m0 = values[(k * 3 + 2) * n + c] * span;
                    var p1 = values[((k + 1) * 3 + 1) * n + c];
                    var m1 = values[(k + 1) * 3 * n + c] * span;
                    into[c] = h00 * p0 + h10 * m0 + h01 * p1 + h11 * m1;
                }
                break;
        }
    }

    // The key at or before the time and how far it is towards the next (0..1); false when the time
    // lies outside the keys (or on a last key) and key k's value holds.
    private bool Segment(float time, out int k, out float t)
    {
        t = 0;
        var last = times.Length - 1;
        if (!(time > times[0]))
        {
            k = 0;
            return false;
        }
        if (time >= times[last])
        {
            k = last;
            return false;
        }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        k = lo;
        var span = times[lo + 1] - times[lo];
        t = span > 0 ? (time - times[lo]) / span : 0;
        return true;
    }

    private void CopyValue(int key, Span<float> into)
    {
        var n = components;
        var at = (interpolation == EnumCurveInterpolation.CUBIC_SPLINE ? key * 3 + 1 : key) * n;
        for (var c = 0; c < n; c++) into[c] = values[at + c];
    }

    private Quaternion KeyQuaternion(int key)
    {
        var at = key * 4;
        return new Quaternion(values[at], values[at + 1], values[at + 2], values[at + 3]);
    }
}
