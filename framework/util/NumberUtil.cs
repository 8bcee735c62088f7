namespace ostrum;

/// <summary>Number comparisons and clamps; bounds may come in either order.</summary>
public static class NumberUtil
{
    /// <summary>The framework's float equality: closer than 0.00001.</summary>
    public static bool FloatEqual(float a, float b) => MathF.Abs(a - b) < 0.00001f;

    public static bool IsInRange(int target, int min, int max)
    {
        Order(ref min, ref max);
        return min <= target && target <= max;
    }

    public static int Clamp(int target, int min, int max)
    {
        Order(ref min, ref max);
        return target < min ? min : target > max ? max : target;
    }

    public static float Clamp(float target, float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        return target < min ? min : target > max ? max : target;
    }

    public static void Swap(ref int a, ref int b) => (a, b) = (b, a);

    /// <summary>Below the range gives max, above it gives min; no modular arithmetic.</summary>
    public static int Wrap(int v, int min, int max) => v < min ? max : v > max ? min : v;

    private static void Order(ref int min, ref int max)
    {
        if (min > max) Swap(ref min, ref max);
    }
}
