namespace ostrum;

/// <summary>One row of the developer view: a loader's name, state, reference count and load progress.</summary>
[Serializable]
public sealed class ABLoaderInfo
{
    public string name = "";
    public EnumLoadState state;
    public int refCount;
    public float progress;
    internal ABLoader? loader_;
}
