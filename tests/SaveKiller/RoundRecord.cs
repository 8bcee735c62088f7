using ostrum;

namespace tests;

/// <summary>The saved round number, and a list long enough that each write takes a moment.</summary>
public sealed class RoundRecord : PureData
{
    public int round;
    public List<int> copies = new();
}
