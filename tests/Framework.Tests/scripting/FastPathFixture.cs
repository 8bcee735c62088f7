using System.Numerics;

namespace ostrum;

/// <summary>What the compiled script calls are tested on (in this namespace so scripts may reach it).</summary>
public class FastPathFixture
{
    public float F;
    public int I;
    public bool B;
    public Vector3 V;
    public FastPathKind K;

    public float Sum(float a, double b, float c) => a + (float)b + c;

    public long Twice(int n) => 2L * n;

    public byte Next(byte b) => (byte)(b + 1);

    public string Name(FastPathKind kind) => kind.ToString();

    public string Other(FastPathFixture? other) => other is null ? "none" : other == this ? "self" : "another";

    public bool Not(bool b) => !b;

    // Out values come back after the result, in order.
    public bool Split(float x, out int whole, out float rest, float scale)
    {
        whole = (int)x;
        rest = (x - whole) * scale;
        return x >= 0;
    }

    public bool Probe(out Vector3 at)
    {
        at = V;
        return B;
    }

    public void Halve(float x, out float half) => half = x / 2;

    public int Bump(ref int n) => ++n;

    public FastPathFixture Self() => this;

    public float Y(Vector3 v) => v.Y;

    /// <summary>The last value given to <see cref="Keep"/>, held weakly.</summary>
    public WeakReference? kept;

    public void Keep(object value) => kept = new WeakReference(value);

    public int Strict
    {
        get => I;
        set => I = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Strict is never negative");
    }
}

public enum FastPathKind { One, Two }
