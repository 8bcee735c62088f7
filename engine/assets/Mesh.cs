namespace engine;

/// <summary>
/// A mesh or model file (OBJ, glTF or binary glTF) kept as its bytes; the renderer parses it the
/// first time it draws it, so loading a bundle never pays for geometry nobody shows.
/// </summary>
public sealed class Mesh : EngineObject
{
    public Mesh(string name, byte[] bytes, string format)
    {
        this.name = name;
        this.bytes = bytes;
        this.format = format;
    }

    public byte[] bytes { get; }

    /// <summary>The file format: "obj", "gltf" or "glb".</summary>
    public string format { get; }

    public static Mesh FromFile(byte[] bytes, string path, string name)
    {
        var dot = path.LastIndexOf('.');
        return new Mesh(name, bytes, dot < 0 ? "" : path[(dot + 1)..].ToLowerInvariant());
    }
}
