namespace engine;

/// <summary>Tries its children in order until one succeeds; fails when all have failed.</summary>
public sealed class SelectorTask : OrderedTask
{
    internal override EnumTaskStatus stopsOn => EnumTaskStatus.SUCCESS;

    internal override EnumTaskStatus whenAllDone => EnumTaskStatus.FAILURE;
}
