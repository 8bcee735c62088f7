namespace ostrum;

/// <summary>Range checks and list picks as extensions.</summary>
public static class NumberUtilEx
{
    /// <summary>Inclusive, bounds in either order.</summary>
    public static bool IsBetween(this int num, int from, int to) =>
        from <= to ? from <= num && num <= to : to <= num && num <= from;

    /// <summary>Inclusive, bounds in either order.</summary>
    public static bool IsBetween(this float num, float from, float to) =>
        from <= to ? from <= num && num <= to : to <= num && num <= from;

    /// <summary>A uniformly drawn element through the shared random source; the default value for an empty list.</summary>
    public static T? GetRandom<T>(this IList<T> list) =>
        list.Count == 0 ? default : list[RandomSystem.Range(0, list.Count)];

    /// <summary>A new list holding a clone of each element.</summary>
    public static List<T> Clone<T>(this List<T> list) where T : ICloneable
    {
        var copy = new List<T>(list.Count);
        foreach (var e in list) copy.Add(e is null ? default! : (T)e.Clone());
        return copy;
    }
}
