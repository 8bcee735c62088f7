namespace engine;

/// <summary>What a shader property holds: a colour (GLSL vec4), a number (float) or a texture (sampler2D).</summary>
public enum EnumShaderPropertyKind
{
    Color,
    Float,
    Texture,
}
