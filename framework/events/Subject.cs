namespace ostrum;

/// <summary>
/// A list of observers told of changes with an integer code. The list is replaced on change rather
/// than edited, so an observer may add or remove observers while being notified; such changes
/// apply from the next notice.
/// </summary>
public class Subject : ISubject
{
    private IObserver[] observers_ = [];

    public void AddObserver(IObserver ob)
    {
        ArgumentNullException.ThrowIfNull(ob);
        var longer = new IObserver[observers_.Length + 1];
        Array.Copy(observers_, longer, observers_.Length);
        longer[observers_.Length] = ob;
        observers_ = longer;
    }

    /// <summary>Removes the first entry equal to <paramref name="ob"/>.</summary>
    public void RemoveObserver(IObserver ob)
    {
        var at = Array.IndexOf(observers_, ob);
        if (at >= 0) observers_ = HandlerChain.Without(observers_, at);
    }

    public void Notify(int code)
    {
        var list = observers_;
        for (var i = 0; i < list.Length; i++) list[i].Receive(this, code);
    }
}
