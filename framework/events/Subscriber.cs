namespace ostrum;

/// <summary>Keeps the receipts of one owner on a <see cref="SubscribeSystem{T}"/> so it can drop them all at once.</summary>
public sealed class Subscriber<T> : KeyedReceiptRegister<T> where T : notnull
{
    public Subscriber() : this(SubscribeSystem<T>.Instance)
    {
    }

    public Subscriber(SubscribeSystem<T> system) : base(system)
    {
    }
}
