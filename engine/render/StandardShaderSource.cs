/*
 * Supplies the shader text that Shader and ShaderLibrary build programs from: Vertex when a shader
 * has no vertex stage, LitFragment also when a file has only a vertex stage. The stages link by
 * name, so each fragment input must match an output of the vertex stage in name and type.
 * Shader.ReadProperties scans this text too; a new vec4, float or sampler2D uniform becomes a
 * material property unless engine_uniforms_ lists it.
 */
namespace engine;

/// <summary>GLSL 330 of the built-in shaders; the vertex stage is shared by every shader that brings only a fragment stage.</summary>
internal static class StandardShaderSource
{
    /// <summary>
    /// Scale applies before offset: a coordinate of 0.5 with scale 2 and offset 0.25 gives 1.25.
    /// The lightmap coordinates get their own transform, so tiling the main texture leaves baked
    /// light in place.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 textureTransform;
        uniform vec4 lightmapScaleOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * textureTransform.xy + textureTransform.zw;
            fragTexCoord2 = vertexTexCoord2 * lightmapScaleOffset.xy + lightmapScaleOffset.zw;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert diffuse from one directional light over an ambient term; a lightmapped renderer takes
    // its light from the baked texture instead, which already holds both.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D lightmap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float alphaCutoff;
        uniform float useLightmap;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (base.a < alphaCutoff) discard;
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec3 light = ambientColor + lightColor * diffuse;
            if (useLightmap > 0.5) light = texture(lightmap, fragTexCoord2).rgb;
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    /// <summary>
    /// The cutoff tests alpha after tinting: texture alpha 0.8 times colour alpha 0.5 gives 0.4,
    /// dropped at cutoff 0.5; alpha equal to the cutoff stays.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float alphaCutoff;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
            if (finalColor.a < alphaCutoff) discard;
        }
        """;
}
