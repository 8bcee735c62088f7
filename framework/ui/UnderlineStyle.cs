namespace ostrum;

/// <summary>For editors: shows a field under another label. It changes nothing when the game runs.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class UnderlineStyle(string label) : Attribute
{
    public string label { get; } = label;
}
