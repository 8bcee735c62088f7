namespace ostrum;

/// <summary>Small list operations.</summary>
public static class ListUtil
{
    public static bool IsValidIndex<T>(int index, IList<T> list) => index >= 0 && index < list.Count;

    /// <summary>Same count and equal element by element, in order.</summary>
    public static bool ListEqual<T>(IList<T>? a, IList<T>? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null || a.Count != b.Count) return false;
        var eq = EqualityComparer<T>.Default;
        for (var i = 0; i < a.Count; i++)
            if (!eq.Equals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>Reorders in place with a fresh time-seeded source, independent of the shared random source.</summary>
    public static void Shuffle<T>(IList<T> l)
    {
        var random = new Random();
        var n = l.Count;
        for (var i = 0; i < n; i++)
        {
            var j = random.Next(0, n);
            if (j != 0) (l[i], l[j]) = (l[j], l[i]);
        }
    }

    /// <summary>Smallest and largest value; 0 and 0 for an empty list.</summary>
    public static void GetMinAndMax(IList<int> list, out int min, out int max)
    {
        if (list.Count == 0)
        {
            min = max = 0;
            return;
        }
        min = max = list[0];
        for (var i = 1; i < list.Count; i++)
        {
            var v = list[i];
            if (v < min) min = v;
            if (v > max) max = v;
        }
    }
}
