namespace ostrum;

/// <summary>
/// The shared body of <see cref="SEventSystem"/> and <see cref="SubscribeSystem{T}"/>: a map from
/// key to a chain of handlers of one type, and a publish that matches its argument list against
/// that type before calling anything.
/// </summary>
internal sealed class TypedHub<TKey> where TKey : notnull
{
    private static readonly object?[] no_args_ = [];

    private readonly Dictionary<TKey, HandlerChain> chains_ = new();
    private readonly string publish_format_;

    public TypedHub(string publishFormat)
    {
        publish_format_ = publishFormat;
    }

    /// <summary>Appends the handler; false (and an error logged) when the key's chain has another type.</summary>
    public bool Add(TKey key, Delegate d)
    {
        if (chains_.TryGetValue(key, out var chain) && chain.handlers.Length > 0)
        {
            var type = d.GetType();
            if (chain.handlerType != type)
            {
                LogSystem.Error("can't combine two deferent delegate!  source {0} target {1} evt {2}", chain.handlerType, type, key);
                return false;
            }
            chain.Append(d);
            return true;
        }
        chains_[key] = new HandlerChain(d);
        return true;
    }

    public void Remove(TKey key, Delegate d)
    {
        if (chains_.TryGetValue(key, out var chain)) chain.RemoveLast(d);
    }

    public void Publish(TKey key, object?[]? parameters)
    {
        if (!chains_.TryGetValue(key, out var chain)) return;
        var handlers = chain.handlers;
        if (handlers.Length == 0)
        {
            chains_.Remove(key);
            return;
        }
        var args = parameters ?? no_args_;
        var invoker = chain.invoker;
        try
        {
            // One check covers the whole chain: every handler has the chain's type.
            invoker.Check(args);
            for (var i = 0; i < handlers.Length; i++) invoker.Invoke(handlers[i], args);
        }
        catch (Exception e)
        {
            LogSystem.Error(publish_format_, key, e.Message, e.StackTrace);
        }
    }
}
