using engine;

namespace ostrum;

/// <summary>The text form of attach points whose paths are relative to one root transform.</summary>
public class StringAttachPointMap
{
    public Transform? root;
    public List<StringAttachPoint> pairs = new();
}
