namespace engine;

/// <summary>A key went down (or up).</summary>
public readonly record struct KeyChange(EnumKey key, bool down);
