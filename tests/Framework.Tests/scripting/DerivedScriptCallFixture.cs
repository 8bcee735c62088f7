namespace ostrum;

/// <summary>A class whose methods scripts call are mostly inherited; it adds one overload of its own.</summary>
public sealed class DerivedScriptCallFixture : ScriptCallFixture
{
    public string Pick(bool b) => "bool " + b;
}
