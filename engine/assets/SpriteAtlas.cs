/*
 * Builds a set of named sprites from a JSON sidecar and a texture that the caller has already
 * loaded. A loader calls ReadTextureName first to learn which texture to fetch, then passes that
 * texture to FromJson. FromJson reads the entries in order; the Sprite constructor checks each
 * rectangle against the texture, and Add refuses a foreign texture or a repeated name. One bad
 * entry fails the whole atlas, with a FormatException that names it.
 */
using System.Numerics;
using System.Text.Json;

namespace engine;

/// <summary>
/// Named sprites cut from one texture. Its file is a PNG with a sidecar "&lt;name&gt;.atlas.json":
/// {"texture": "&lt;png name&gt;", "sprites": [{"name": "a", "x": 0, "y": 0, "w": 16, "h": 16, "px": 0.5, "py": 0.5}]},
/// rectangles in pixels from the texture's top-left corner, pivot optional.
/// </summary>
public sealed class SpriteAtlas : EngineObject
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Icon" and "icon" are two sprites.
    /// </summary>
    private readonly Dictionary<string, Sprite> sprites_ = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept beside the dictionary because a dictionary does not promise any order when it is
    /// listed.
    /// </summary>
    private readonly List<string> names_ = new();

    public SpriteAtlas(string name, Texture texture)
    {
        this.name = name;
        this.texture = texture;
    }

    public Texture texture { get; }

    public int spriteCount => sprites_.Count;

    /// <summary>Sprite names in file order.</summary>
    public IReadOnlyList<string> spriteNames => names_;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => sprites_.GetValueOrDefault(name);

    /// <summary>
    /// Both checks come before names_ is changed, so a refused sprite leaves the dictionary and the
    /// list in step.
    /// </summary>
    public void Add(Sprite sprite)
    {
        if (sprite.texture != texture) throw new ArgumentException($"atlas '{name}': sprite '{sprite.name}' belongs to another texture", nameof(sprite));
        if (!sprites_.TryAdd(sprite.name, sprite)) throw new ArgumentException($"atlas '{name}': sprite '{sprite.name}' appears twice", nameof(sprite));
        names_.Add(sprite.name);
    }

    /// <summary>The texture name a sidecar refers to, so a loader can fetch it first.</summary>
    public static string ReadTextureName(string json, string name)
    {
        using var doc = Parse(json, name);
        return TextureName(doc.RootElement, name);
    }

    public static SpriteAtlas FromJson(string json, Texture texture, string name)
    {
        using var doc = Parse(json, name);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"atlas '{name}': expected a JSON object");
        // Called for its exception only: a sidecar that names no texture is refused here as well.
        TextureName(root, name);
        if (!root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"atlas '{name}': \"sprites\" must be an array");
        var atlas = new SpriteAtlas(name, texture);
        // Counts from 0 and serves the message for an entry that has no name to report.
        var index = 0;
        foreach (var s in list.EnumerateArray())
        {
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
                throw new FormatException($"atlas '{name}': sprite {index} has no name");
            var spriteName = n.GetString()!;
            var rect = new RectF(Number(s, "x", spriteName, name), Number(s, "y", spriteName, name), Number(s, "w", spriteName, name), Number(s, "h", spriteName, name));
            // Either half of the pivot may be left out by itself and then falls back to the
            // middle, 0.5.
            var pivot = new Vector2(Optional(s, "px", 0.5f, spriteName, name), Optional(s, "py", 0.5f, spriteName, name));
            Sprite sprite;
            try
            {
                sprite = new Sprite(spriteName, texture, rect, pivot);
            }
            catch (ArgumentOutOfRangeException e)
            {
                // .NET appends " (Parameter 'rect')" to the message; the split cuts that off, as
                // it means nothing to someone editing the file.
                throw new FormatException($"atlas '{name}': {e.Message.Split(" (Parameter")[0]}", e);
            }
            try
            {
                atlas.Add(sprite);
            }
            catch (ArgumentException e)
            {
                // No prefix is added here, since the messages from Add already start with the
                // atlas name.
                throw new FormatException(e.Message.Split(" (Parameter")[0], e);
            }
            index++;
        }
        return atlas;
    }

    private static JsonDocument Parse(string json, string name)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"atlas '{name}': not valid JSON ({e.Message})", e);
        }
    }

    /// <summary>
    /// Tests the root's kind itself because ReadTextureName passes the root in unchecked.
    /// </summary>
    private static string TextureName(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(t.GetString())
            ? t.GetString()!
            : throw new FormatException($"atlas '{name}': \"texture\" must name the PNG");

    private static float Number(JsonElement s, string key, string sprite, string atlas) =>
        s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number
            ? v.GetSingle()
            : throw new FormatException($"atlas '{atlas}': sprite '{sprite}' needs a number \"{key}\"");

    /// <summary>
    /// Only an absent key gives the fallback. A key that is present with null or text goes to
    /// Number and fails there.
    /// </summary>
    private static float Optional(JsonElement s, string key, float fallback, string sprite, string atlas) =>
        s.TryGetProperty(key, out _) ? Number(s, key, sprite, atlas) : fallback;
}
