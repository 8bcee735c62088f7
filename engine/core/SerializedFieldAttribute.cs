namespace engine;

/// <summary>Marks a non-public component field that templates may fill and copies carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedFieldAttribute : Attribute
{
}
