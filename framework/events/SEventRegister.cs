namespace ostrum;

/// <summary>Keeps the receipts of one owner on a <see cref="SEventSystem"/> so it can drop them all at once.</summary>
public sealed class SEventRegister : KeyedReceiptRegister<string>
{
    public SEventRegister() : this(SEventSystem.Instance)
    {
    }

    public SEventRegister(SEventSystem system) : base(system)
    {
    }
}
