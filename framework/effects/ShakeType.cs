namespace ostrum;

/// <summary>How a camera shake's strength runs over its duration.</summary>
public enum ShakeType
{
    /// <summary>Full strength throughout.</summary>
    Constant,
    /// <summary>From nothing up to full strength.</summary>
    EaseIn,
    /// <summary>From full strength down to nothing.</summary>
    EaseOut,
    /// <summary>Up in the first half, down in the second.</summary>
    EaseInOut,
}
