namespace engine;

/// <summary>A shared variable of kind Color.</summary>
public sealed class SharedColor : SharedValue<ColorF>
{
}
