using engine;

namespace ostrum;

/// <summary>A marker on an object: a type name (what it is to the game's rules) and an integer.</summary>
public class Identify : Component
{
    public string typeName = "";
    public int value;
}
