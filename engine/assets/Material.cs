using System.Text.Json;

namespace engine;

/// <summary>
/// How a mesh is drawn: a shader name, a main colour and named colour, float and texture properties.
/// Its file "&lt;name&gt;.material.json" is
/// {"shader": "Standard", "color": "#FFFFFF", "colors": {"_MainColor": "#FF0000"}, "floats": {"_xiosan": 0.5},
///  "textures": {"_MainTex": {"asset": "Stone", "bundle": "env/stone"}}};
/// texture references resolve through <see cref="SceneFiles.assetResolver"/>, as a template's do.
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

    /// <summary>A copy with its own property values (effects change one object's copy, not the shared asset).</summary>
    public Material(Material source) : this(source.name, source.shader)
    {
        color = source.color;
        foreach (var kv in source.colors_) colors_[kv.Key] = kv.Value;
        foreach (var kv in source.floats_) floats_[kv.Key] = kv.Value;
        foreach (var kv in source.textures_) textures_[kv.Key] = kv.Value;
    }

    public string shader;

    public ColorF color = ColorF.white;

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
            var shader = root.TryGetProperty("shader", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "Standard";
            var material = new Material(name, shader);
            if (root.TryGetProperty("color", out var c)) material.color = (ColorF)FieldReader.Convert(c, typeof(ColorF), ctx, "color")!;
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
