using System.Text.Json;

namespace engine;

/// <summary>
/// How a mesh is drawn: a shader, a main colour and named colour, float and texture properties.
/// Its file "&lt;name&gt;.material.json" is
/// {"shader": "Standard", "color": "#FFFFFF", "doubleSided": false, "transparent": false, "alphaCutoff": 0,
///  "colors": {"_MainColor": "#FF0000"}, "floats": {"_xiosan": 0.5},
///  "textures": {"_MainTex": {"asset": "Stone", "bundle": "env/stone"}}};
/// "shader" is a name in <see cref="ShaderLibrary"/> or a shader asset {"asset": "RimLight", "bundle": "fx"};
/// asset references resolve through <see cref="SceneFiles.assetResolver"/>, as a template's do.
/// A property the shader declares and the material does not set takes the shader's default.
/// Effects that change one object's look work on a copy (<c>new Material(shared)</c>), which they
/// destroy with <see cref="SceneObject.Destroy"/> when done.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, ColorF> colors_ = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats_ = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures_ = new(StringComparer.Ordinal);

    public Material(string name, string shader)
    {
        this.name = name;
        this.shader = shader;
    }

    /// <summary>A material of the built-in lit shader.</summary>
    public Material(string name) : this(name, ShaderLibrary.StandardName) { }

    /// <summary>A material drawn with a shader asset (one not registered by name).</summary>
    public Material(string name, Shader shader) : this(name, shader.name) => shaderAsset = shader;

    /// <summary>A copy with its own property values (effects change one object's copy, not the shared asset).</summary>
    public Material(Material source) : this(source.name, source.shader)
    {
        shaderAsset = source.shaderAsset;
        color = source.color;
        doubleSided = source.doubleSided;
        transparent = source.transparent;
        alphaCutoff = source.alphaCutoff;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        foreach (var kv in source.colors_) colors_[kv.Key] = kv.Value;
        foreach (var kv in source.floats_) floats_[kv.Key] = kv.Value;
        foreach (var kv in source.textures_) textures_[kv.Key] = kv.Value;
    }

    /// <summary>The shader's name, looked up in <see cref="ShaderLibrary"/> unless <see cref="shaderAsset"/> is set.</summary>
    public string shader;

    /// <summary>A shader given directly (a shader asset from a bundle); wins over the name.</summary>
    public Shader? shaderAsset;

    public ColorF color = ColorF.white;

    /// <summary>Both faces of each triangle are drawn (thin leaves, cloth, planes seen from behind).</summary>
    public bool doubleSided;

    /// <summary>Drawn among the transparent meshes (sorted far to near) even when <see cref="color"/> is opaque, for textures with see-through parts.</summary>
    public bool transparent;

    /// <summary>Pixels whose alpha falls below this are not drawn at all (cut-out leaves, fences); 0 draws every pixel.</summary>
    public float alphaCutoff;

    /// <summary>Moves where the main texture is read: texture coordinates are scaled by <see cref="mainTextureScale"/>, then moved by this (textures repeat).</summary>
    public System.Numerics.Vector2 mainTextureOffset;

    public System.Numerics.Vector2 mainTextureScale = System.Numerics.Vector2.One;

    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public bool HasProperty(string property) =>
        colors_.ContainsKey(property) || floats_.ContainsKey(property) || textures_.ContainsKey(property);

    public ColorF GetColor(string property) => colors_.TryGetValue(property, out var c) ? c : default;

    public void SetColor(string property, ColorF value) => colors_[property] = value;

    public float GetFloat(string property) => floats_.TryGetValue(property, out var f) ? f : 0f;

    public void SetFloat(string property, float value) => floats_[property] = value;

    public Texture? GetTexture(string property) => textures_.GetValueOrDefault(property);

    public void SetTexture(string property, Texture? value) => textures_[property] = value;

    public IEnumerable<string> colorNames => colors_.Keys;

    public IEnumerable<string> floatNames => floats_.Keys;

    public IEnumerable<string> textureNames => textures_.Keys;

    // The renderer reads properties every frame; these give it the tables without an enumerator box.
    internal Dictionary<string, ColorF> colorTable => colors_;

    internal Dictionary<string, float> floatTable => floats_;

    internal Dictionary<string, Texture?> textureTable => textures_;

    /// <summary>Reads a material file; a texture reference that does not resolve is logged and left empty.</summary>
    public static Material FromJson(string json, string file, string name)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{file}: not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{file}: a material is a JSON object");
            var ctx = new FieldReader.Context(file, null);
            var material = new Material(name, ShaderLibrary.StandardName);
            if (root.TryGetProperty("shader", out var s))
            {
                if (s.ValueKind == JsonValueKind.String)
                {
                    material.shader = s.GetString()!;
                }
                else if (s.ValueKind == JsonValueKind.Object)
                {
                    // An unresolved asset is logged by the reader; the renderer then reports the missing shader by name.
                    material.shaderAsset = FieldReader.Convert(s, typeof(Shader), ctx, "shader") as Shader;
                    material.shader = material.shaderAsset?.name ?? (s.TryGetProperty("asset", out var a) ? a.GetString() ?? "" : "");
                }
                else
                {
                    throw new FormatException($"{file}: \"shader\" must be a shader name or an asset reference");
                }
            }
            if (root.TryGetProperty("color", out var c)) material.color = (ColorF)FieldReader.Convert(c, typeof(ColorF), ctx, "color")!;
            if (root.TryGetProperty("doubleSided", out var ds)) material.doubleSided = (bool)FieldReader.Convert(ds, typeof(bool), ctx, "doubleSided")!;
            if (root.TryGetProperty("transparent", out var tr)) material.transparent = (bool)FieldReader.Convert(tr, typeof(bool), ctx, "transparent")!;
            if (root.TryGetProperty("alphaCutoff", out var ac)) material.alphaCutoff = (float)FieldReader.Convert(ac, typeof(float), ctx, "alphaCutoff")!;
            foreach (var p in Properties(root, "colors", file))
                material.SetColor(p.Name, (ColorF)FieldReader.Convert(p.Value, typeof(ColorF), ctx, p.Name)!);
            foreach (var p in Properties(root, "floats", file))
                material.SetFloat(p.Name, (float)FieldReader.Convert(p.Value, typeof(float), ctx, p.Name)!);
            foreach (var p in Properties(root, "textures", file))
                material.SetTexture(p.Name, FieldReader.Convert(p.Value, typeof(Texture), ctx, p.Name) as Texture);
            return material;
        }
    }

    private static IEnumerable<JsonProperty> Properties(JsonElement root, string key, string file)
    {
        if (!root.TryGetProperty(key, out var group)) return [];
        if (group.ValueKind != JsonValueKind.Object) throw new FormatException($"{file}: \"{key}\" must be an object of named properties");
        return group.EnumerateObject().ToArray();
    }
}
