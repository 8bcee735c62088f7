namespace engine;

/// <summary>
/// A named input of a shader that materials set: its kind and the value used when a material does
/// not set it (from the uniform's initialiser in the GLSL source; white, 0 or a white texture otherwise).
/// </summary>
public readonly record struct ShaderProperty(string name, EnumShaderPropertyKind kind, ColorF defaultColor, float defaultFloat);
