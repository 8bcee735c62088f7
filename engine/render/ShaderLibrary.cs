namespace engine;

/// <summary>
/// Shaders by name, for materials that name theirs ("shader": "Standard"). Holds the built-in
/// "Standard" (lit by the directional light) and "Unlit"; games add their own with <see cref="Register"/>.
/// Used from the main thread.
/// </summary>
public static class ShaderLibrary
{
    public const string StandardName = "Standard";
    public const string UnlitName = "Unlit";

    private static readonly Dictionary<string, Shader> shaders_ = new(StringComparer.Ordinal);

    static ShaderLibrary()
    {
        standard = new Shader(StandardName, null, StandardShaderSource.LitFragment);
        unlit = new Shader(UnlitName, null, StandardShaderSource.UnlitFragment);
        shaders_[StandardName] = standard;
        shaders_[UnlitName] = unlit;
    }

    public static Shader standard { get; }

    public static Shader unlit { get; }

    /// <summary>Adds or replaces a shader under its name.</summary>
    public static void Register(Shader shader) => shaders_[shader.name] = shader;

    public static Shader? Find(string name) => shaders_.GetValueOrDefault(name);
}
