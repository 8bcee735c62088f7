namespace engine;

/// <summary>
/// One kind of asset file: the file ending that marks it, the type it decodes to, and the decoder.
/// The decoder is given the type asked for, so one file can serve more than one type (a PNG as a
/// texture or as a sprite).
/// </summary>
public sealed record AssetKind(string suffix, Type[] produces, Func<AssetSource, Type, EngineObject?> decode)
{
    /// <summary>Decoding builds scene objects or touches main-thread state, so asynchronous loads decode it on the main thread.</summary>
    public bool mainThreadOnly { get; init; }

    public bool CanProduce(Type requested)
    {
        if (requested == typeof(EngineObject) || requested == typeof(object)) return true;
        foreach (var t in produces)
            if (requested.IsAssignableFrom(t) || t.IsAssignableFrom(requested)) return true;
        return false;
    }
}
