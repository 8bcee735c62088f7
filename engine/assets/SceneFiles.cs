using System.Numerics;
using System.Text.Json;

namespace engine;

/// <summary>
/// Reads scene files and scene-object templates (JSON). An object is
/// { "name", "active", "layer", "position", "rotation" (Euler degrees or quaternion), "scale",
///   "rect": { "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta" },
///   "components": [ { "type", "enabled", "fields": { ... } } ], "children": [ ... ] };
/// a scene is { "name", "objects": [ ... ] }.
/// </summary>
public static class SceneFiles
{
    private static readonly JsonDocumentOptions options_ = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Resolves {"asset": ..., "bundle": ...} references: (bundle or null for built-in, asset name, type) to an asset.
    /// The resource layer replaces it so templates load their assets the way the game does.
    /// </summary>
    public static Func<string?, string, Type, EngineObject?> assetResolver = static (bundle, name, type) =>
        string.IsNullOrEmpty(bundle) ? BuiltinResources.Load(name, type) : null;

    /// <summary>A detached template: its components are filled but no hook runs until it is instantiated.</summary>
    public static SceneObject ReadTemplate(string json, string file)
    {
        using var doc = Parse(json, file);
        var ctx = new FieldReader.Context(file, null);
        var root = ReadObject(doc.RootElement, ctx, null);
        FieldReader.ResolveDeferred(ctx);
        return root;
    }

    /// <summary>
    /// Builds a scene in the runtime; every object goes live (created, enabled) once the whole scene is read.
    /// <paramref name="beforeObjectsJoin"/> runs when the file has been read and the new scene is the active
    /// one, just before its objects go live (a single load unloads the other scenes there).
    /// </summary>
    public static Scene LoadScene(EngineRuntime runtime, string json, string file, Action<Scene>? beforeObjectsJoin = null)
    {
        using var doc = Parse(json, file);
        var name = doc.RootElement.TryGetProperty("name", out var n) ? n.GetString() ?? file : file;
        var roots = new List<SceneObject>();
        if (doc.RootElement.TryGetProperty("objects", out var objects))
        {
            foreach (var o in objects.EnumerateArray())
            {
                var ctx = new FieldReader.Context(file, null);
                roots.Add(ReadObject(o, ctx, null));
                FieldReader.ResolveDeferred(ctx);
            }
        }
        var scene = runtime.CreateScene(name);
        runtime.activeScene = scene;
        beforeObjectsJoin?.Invoke(scene);
        foreach (var r in roots) r.JoinScene(scene);
        return scene;
    }

    /// <summary>Loads a scene from the built-in resources ("Scenes/Start" for Scenes/Start.scene.json).</summary>
    public static Scene LoadBuiltinScene(EngineRuntime runtime, string path)
    {
        var file = BuiltinResources.FindFile(path, ".scene.json")
            ?? throw new FileNotFoundException($"built-in scene '{path}' not found under {BuiltinResources.root}");
        return LoadScene(runtime, File.ReadAllText(file), path);
    }

    /// <summary>
    /// Reads a built-in scene and loads ahead what reading it will need: its component types and the built-in assets
    /// its fields name, so the scene read itself (on the main thread) finds them ready. Nothing joins a scene here.
    /// </summary>
    public static void LoadAheadBuiltinScene(string path)
    {
        try
        {
            var file = BuiltinResources.FindFile(path, ".scene.json");
            if (file is null) return;
            using var doc = Parse(File.ReadAllText(file), path);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("objects", out var objects) &&
                objects.ValueKind == JsonValueKind.Array)
                foreach (var o in objects.EnumerateArray()) Prefetch(o);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The scene read meets the same problem and reports it.
        }
    }

    private static void Prefetch(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object) return;
        if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var c in children.EnumerateArray()) Prefetch(c);
        if (!o.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array) return;
        foreach (var c in components.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String) continue;
            var type = TypeRegistry.Find(typeName.GetString()!, typeof(Component));
            if (type is null || !c.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object) continue;
            foreach (var p in fields.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object || !p.Value.TryGetProperty("asset", out var asset) || asset.ValueKind != JsonValueKind.String) continue;
                // Only built-in assets: what a bundle holds arrives through the resource layer, once it is set up.
                if (p.Value.TryGetProperty("bundle", out var bundle) && bundle.ValueKind == JsonValueKind.String && bundle.GetString() is { Length: > 0 }) continue;
                if (FieldReader.FindField(type, p.Name) is { } field) BuiltinResources.LoadAhead(asset.GetString()!, field.FieldType);
            }
        }
    }

    private static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, options_);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{file}: not valid JSON: {e.Message}", e);
        }
    }

    private static SceneObject ReadObject(JsonElement o, FieldReader.Context ctx, SceneObject? parent)
    {
        var name = o.TryGetProperty("name", out var n) ? n.GetString() ?? "SceneObject" : "SceneObject";
        var hasRect = o.TryGetProperty("rect", out var rect);
        var obj = SceneObject.CreateDetached(name, hasRect);
        ctx.root ??= obj;
        if (parent is not null) obj.transform.SetParent(parent.transform);
        if (o.TryGetProperty("active", out var active) && !active.GetBoolean()) obj.SetActive(false);
        if (o.TryGetProperty("layer", out var layer)) obj.layer = layer.GetInt32();
        var t = obj.transform;
        if (o.TryGetProperty("position", out var pos)) t.localPosition = (Vector3)FieldReader.Convert(pos, typeof(Vector3), ctx, "position")!;
        if (o.TryGetProperty("rotation", out var rot)) t.localRotation = (Quaternion)FieldReader.Convert(rot, typeof(Quaternion), ctx, "rotation")!;
        if (o.TryGetProperty("scale", out var scale)) t.localScale = (Vector3)FieldReader.Convert(scale, typeof(Vector3), ctx, "scale")!;
        if (hasRect) FieldReader.Fill(obj.rectTransform!, rect, ctx);
        if (o.TryGetProperty("children", out var children))
            foreach (var c in children.EnumerateArray()) ReadObject(c, ctx, obj);
        if (o.TryGetProperty("components", out var components))
        {
            foreach (var c in components.EnumerateArray())
            {
                var typeName = c.GetProperty("type").GetString() ?? "";
                var type = TypeRegistry.Find(typeName, typeof(Component))
                    ?? throw new FormatException($"{ctx.file}: object '{name}' names an unknown component type '{typeName}'");
                var component = (Component)Activator.CreateInstance(type)!;
                if (c.TryGetProperty("enabled", out var en) && !en.GetBoolean()) component.enabled = false;
                obj.Attach(component);
                if (c.TryGetProperty("fields", out var fields)) FieldReader.Fill(component, fields, ctx);
            }
        }
        return obj;
    }
}
