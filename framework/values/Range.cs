namespace ostrum;

/// <summary>A plain pair of integer bounds.</summary>
public sealed class Range
{
    public int min;
    public int max;

    public Range(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public override string ToString() => $"[{min}, {max}]";
}
