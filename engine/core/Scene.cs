namespace engine;

/// <summary>A loaded scene: its root scene objects, owned by one runtime.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots_ = new();

    internal Scene(string name, EngineRuntime runtime)
    {
        this.name = name;
        this.runtime = runtime;
    }

    public string name { get; internal set; }

    public EngineRuntime runtime { get; }

    public bool isLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> roots => roots_;

    internal void AddRoot(SceneObject o)
    {
        if (!roots_.Contains(o)) roots_.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots_.Remove(o);

    internal int IndexOfRoot(SceneObject o) => roots_.IndexOf(o);

    public override string ToString() => name;
}
