namespace engine;

/// <summary>A handle of an object on the Java side: its class and an id the bridge gave it.</summary>
public sealed class JavaObject
{
    public JavaObject(string className, int id)
    {
        this.className = className;
        this.id = id;
    }

    public string className { get; }

    public int id { get; }

    public override string ToString() => $"{className}#{id}";
}
