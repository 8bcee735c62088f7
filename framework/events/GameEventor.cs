namespace ostrum;

/// <summary>
/// Publish/subscribe of game events named by text keys. Subscribing hands out a receipt, the only
/// way to unsubscribe. Main thread only.
/// </summary>
public class GameEventor
{
    /// <summary>What <see cref="Subscribe"/> hands out; callers keep it and give it back to unsubscribe.</summary>
    public sealed class ReceiptInfo
    {
        internal readonly string name_;
        internal readonly Action<string, EventBase?> delegate_;

        internal ReceiptInfo(string name, Action<string, EventBase?> d)
        {
            name_ = name;
            delegate_ = d;
        }
    }

    private static readonly GameEventor instance_ = new();

    // Chains are replaced, never changed in place, so a dispatch walks the chain of its own moment
    // without copying it and handlers may subscribe or unsubscribe freely.
    private readonly Dictionary<string, Action<string, EventBase?>[]> subscribers_ = new(StringComparer.Ordinal);

    public static GameEventor Instance => instance_;

    public object Subscribe(string evt, Action<string, EventBase?> d)
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(d);
        if (subscribers_.TryGetValue(evt, out var chain) && chain.Length > 0)
        {
            var longer = new Action<string, EventBase?>[chain.Length + 1];
            Array.Copy(chain, longer, chain.Length);
            longer[chain.Length] = d;
            subscribers_[evt] = longer;
        }
        else
        {
            subscribers_[evt] = [d];
        }
        return new ReceiptInfo(evt, d);
    }

    /// <summary>Removes the receipt's handler (the last equal one); anything else is ignored.</summary>
    public void Unsubscribe(object? receipt)
    {
        if (receipt is not ReceiptInfo r) return;
        if (!subscribers_.TryGetValue(r.name_, out var chain)) return;
        var at = Array.LastIndexOf(chain, r.delegate_);
        if (at < 0) return;
        subscribers_[r.name_] = HandlerChain.Without(chain, at);
    }

    public void Publish(string key, EventBase? ev)
    {
        if (key is null || !subscribers_.TryGetValue(key, out var chain)) return;
        if (chain.Length == 0)
        {
            subscribers_.Remove(key);
            return;
        }
        try
        {
            for (var i = 0; i < chain.Length; i++) chain[i](key, ev);
        }
        catch (Exception e)
        {
            LogSystem.Error("GameEventor.Publish event {0} err: {1} \n {2}", key, e.Message, e.StackTrace);
        }
    }
}
