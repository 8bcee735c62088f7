namespace engine;

/// <summary>A shared variable of kind String.</summary>
public sealed class SharedString : SharedValue<string>
{
    public SharedString() => Value = "";
}
