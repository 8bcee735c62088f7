namespace ostrum;

/// <summary>
/// A class of this project's own whose every member throws (in this namespace so scripts may reach
/// it): methods, properties, a constructor, an indexer, an operator and a handler, each with
/// arguments the compiled calls take (numbers) and ones only the general path takes (texts).
/// </summary>
public class ThrowingScriptFixture
{
    public ThrowingScriptFixture()
    {
    }

    public ThrowingScriptFixture(int n) => throw Fault("made with " + n);

    public ThrowingScriptFixture(string s) => throw Fault("made with " + s);

    public static int Solve(int n) => throw Fault("cannot solve " + n);

    public static int Solve(string s) => throw Fault("cannot solve " + s);

    public int Step(int n) => throw Fault("cannot step " + n);

    public int Step(string s) => throw Fault("cannot step " + s);

    public int count
    {
        get => throw Fault("no count");
        set => throw Fault("count " + value + " refused");
    }

    public string label
    {
        get => throw Fault("no label");
        set => throw Fault("label " + value + " refused");
    }

    public static int total => throw Fault("no total");

    public int this[int i]
    {
        get => throw Fault("no item " + i);
        set => throw Fault("item " + i + " refused");
    }

    public MyAction<string> onDone = s => throw Fault("done with " + s);

    public static ThrowingScriptFixture operator +(ThrowingScriptFixture a, ThrowingScriptFixture b) => throw Fault("no sum");

    // An inner cause carries more than a script should see.
    private static InvalidOperationException Fault(string message) => new(message, new Exception("inner detail at C:\\secret"));
}
