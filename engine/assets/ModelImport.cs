namespace engine;

/// <summary>
/// What <see cref="ModelReader"/> made of one glTF file: the template (a scene object per node),
/// and the meshes, materials, textures and clips it uses, plus notes on what the file holds that
/// the engine does not use (the content build prints them).
/// </summary>
public sealed class ModelImport
{
    public ModelImport(SceneObject template) => this.template = template;

    /// <summary>The detached root object, named after the asset; the model's root nodes are its children.</summary>
    public SceneObject template { get; }

    public List<Mesh> meshes { get; } = new();

    public List<Material> materials { get; } = new();

    public List<Texture> textures { get; } = new();

    public List<AnimClip> clips { get; } = new();

    /// <summary>Parts of the file that were read but are not drawn or played, one sentence each.</summary>
    public List<string> notes { get; } = new();
}
