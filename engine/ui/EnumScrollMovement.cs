namespace engine;

/// <summary>How a scroll view keeps its content within the viewport's edges.</summary>
public enum EnumScrollMovement
{
    /// <summary>The content goes anywhere.</summary>
    UNRESTRICTED,
    /// <summary>Past an edge with resistance, then springs back.</summary>
    ELASTIC,
    /// <summary>Never past an edge.</summary>
    CLAMPED,
}
