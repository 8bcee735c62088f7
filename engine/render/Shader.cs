using System.Globalization;
using System.Text.RegularExpressions;

namespace engine;

/// <summary>
/// A GLSL 330 program materials draw with. Its file "&lt;name&gt;.shader.glsl" holds a fragment stage,
/// or both stages after the lines "#stage vertex" and "#stage fragment"; a missing vertex stage is the
/// engine's standard one, which passes fragPosition (world), fragNormal (world) and fragTexCoord on.
/// The engine sets these uniforms when the shader declares them: mvp, matModel, matNormal, matView,
/// matProjection; colDiffuse (the material's colour) and texture0 (its main texture); lightDirection
/// (where the light travels, world), lightColor and ambientColor (vec3) and cameraPosition (world);
/// textureTransform (vec4: the main texture's scale in xy and offset in zw); lightmap (the renderer's
/// baked light), lightmapScaleOffset (vec4) and useLightmap (1 when the renderer has a lightmap, else 0).
/// Vertex stages may read vertexTexCoord2 (the second texture coordinates) and vertexTangent (vec4).
/// Every other "uniform vec4 / float / sampler2D" is a property that materials set by name; an
/// initialiser ("uniform float _xiosan = 0.5;") gives its default.
/// </summary>
public sealed partial class Shader : EngineObject
{
    /// <summary>Uniforms the engine fills itself, so they are not material properties.</summary>
    private static readonly HashSet<string> engine_uniforms_ = new(StringComparer.Ordinal)
    {
        "mvp", "matModel", "matNormal", "matView", "matProjection", "colDiffuse", "texture0",
        "lightDirection", "lightColor", "ambientColor", "cameraPosition", "alphaCutoff",
        "textureTransform", "lightmap", "lightmapScaleOffset", "useLightmap",
    };

    private readonly ShaderProperty[] properties_;

    /// <summary>A shader from its stages; a null vertex stage is the standard one.</summary>
    public Shader(string name, string? vertexSource, string fragmentSource)
    {
        this.name = name;
        this.vertexSource = vertexSource ?? StandardShaderSource.Vertex;
        this.fragmentSource = fragmentSource;
        properties_ = ReadProperties(this.vertexSource, fragmentSource, name);
    }

    public string vertexSource { get; }

    public string fragmentSource { get; }

    /// <summary>The material properties it reads, in the order declared (vertex stage first).</summary>
    public IReadOnlyList<ShaderProperty> properties => properties_;

    internal ShaderProperty[] propertyArray => properties_;

    public bool HasProperty(string property)
    {
        foreach (var p in properties_)
            if (p.name == property) return true;
        return false;
    }

    /// <summary>Reads a shader file's text (see the class summary for its form).</summary>
    public static Shader Parse(string text, string name)
    {
        string? vertex = null;
        string? fragment = null;
        var current = (string?)null;
        var body = new System.Text.StringBuilder();
        var sawStage = false;
        void Flush()
        {
            if (current == "vertex") vertex = body.ToString();
            else if (current == "fragment") fragment = body.ToString();
            body.Clear();
        }
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            var trimmed = line.Trim();
            if (trimmed.StartsWith("#stage", StringComparison.Ordinal))
            {
                var stage = trimmed["#stage".Length..].Trim();
                if (stage is not ("vertex" or "fragment"))
                    throw new FormatException($"shader '{name}': line {lineNo}: unknown stage '{stage}' (vertex or fragment)");
                if ((stage == "vertex" && vertex is not null) || (stage == "fragment" && fragment is not null) || stage == current)
                    throw new FormatException($"shader '{name}': line {lineNo}: the {stage} stage appears twice");
                Flush();
                current = stage;
                sawStage = true;
                continue;
            }
            if (!sawStage && trimmed.Length > 0 && !trimmed.StartsWith("//", StringComparison.Ordinal)) current ??= "fragment";
            body.Append(line).Append('\n');
        }
        Flush();
        if (fragment is null || fragment.Trim().Length == 0)
        {
            if (vertex is null) throw new FormatException($"shader '{name}': the file has no shader code");
            fragment = StandardShaderSource.LitFragment;
        }
        return new Shader(name, vertex, fragment);
    }

    [GeneratedRegex(@"\buniform\s+(vec4|float|sampler2D)\s+(\w+)\s*(?:=\s*([^;]+))?;")]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^vec4\s*\(([^)]*)\)$")]
    private static partial Regex Vec4Pattern();

    private static ShaderProperty[] ReadProperties(string vertex, string fragment, string name)
    {
        var list = new List<ShaderProperty>();
        foreach (var source in new[] { vertex, fragment })
        {
            foreach (Match m in UniformPattern().Matches(source))
            {
                var uniform = m.Groups[2].Value;
                if (engine_uniforms_.Contains(uniform) || list.Exists(p => p.name == uniform)) continue;
                var init = m.Groups[3].Success ? m.Groups[3].Value.Trim() : null;
                var property = m.Groups[1].Value switch
                {
                    "vec4" => new ShaderProperty(uniform, EnumShaderPropertyKind.Color, init is null ? ColorF.white : ReadVec4(init, uniform, name), 0f),
                    "float" => new ShaderProperty(uniform, EnumShaderPropertyKind.Float, default, init is null ? 0f : ReadFloat(init, uniform, name)),
                    _ => new ShaderProperty(uniform, EnumShaderPropertyKind.Texture, default, 0f),
                };
                list.Add(property);
            }
        }
        return list.ToArray();
    }

    private static ColorF ReadVec4(string init, string uniform, string shader)
    {
        var m = Vec4Pattern().Match(init);
        if (!m.Success) throw new FormatException($"shader '{shader}': the default of '{uniform}' must be vec4(...), not '{init}'");
        var parts = m.Groups[1].Value.Split(',');
        if (parts.Length == 1)
        {
            var v = ReadFloat(parts[0], uniform, shader);
            return new ColorF(v, v, v, v);
        }
        if (parts.Length != 4) throw new FormatException($"shader '{shader}': the default of '{uniform}' needs 1 or 4 numbers");
        return new ColorF(ReadFloat(parts[0], uniform, shader), ReadFloat(parts[1], uniform, shader), ReadFloat(parts[2], uniform, shader), ReadFloat(parts[3], uniform, shader));
    }

    private static float ReadFloat(string s, string uniform, string shader)
    {
        var t = s.Trim().TrimEnd('f', 'F');
        if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            throw new FormatException($"shader '{shader}': the default of '{uniform}' is not a number: '{s.Trim()}'");
        return f;
    }
}
