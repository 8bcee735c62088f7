namespace engine;

/// <summary>Runs its children in order; fails with the first that fails, succeeds when all have succeeded.</summary>
public sealed class SequenceTask : OrderedTask
{
    internal override EnumTaskStatus stopsOn => EnumTaskStatus.FAILURE;

    internal override EnumTaskStatus whenAllDone => EnumTaskStatus.SUCCESS;
}
