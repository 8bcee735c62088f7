using System.Text.Json;

namespace engine;

/// <summary>
/// The registry of asset kinds by file ending, shared by the built-in resources and the content
/// bundles. The longest matching ending wins; a file of no known kind is a text asset.
/// To add an asset type, register its kind here (see engine/assets/README.md).
/// </summary>
public static class AssetKinds
{
    private static readonly List<AssetKind> kinds_ = new();
    private static readonly object lock_ = new();
    private static readonly AssetKind text_kind_ = new("", [typeof(TextAsset)], static (src, _) => new TextAsset(src.name, src.LendBytes()));

    static AssetKinds()
    {
        Register(new AssetKind(".settings.json", [typeof(SettingsAsset)], DecodeSettings));
        Register(new AssetKind(".object.json", [typeof(SceneObject)], static (src, _) => SceneFiles.ReadTemplate(src.ReadText(), src.path)) { mainThreadOnly = true });
        Register(new AssetKind(".scene.json", [typeof(TextAsset)], static (src, _) => new TextAsset(src.name, src.LendBytes())));
        foreach (var image in new[] { ".png", ".jpg", ".jpeg" })
            Register(new AssetKind(image, [typeof(Texture), typeof(Sprite)], DecodeImage));
        foreach (var font in new[] { ".ttf", ".otf" })
            Register(new AssetKind(font, [typeof(FontAsset)], static (src, _) => FontAsset.FromBytes(src.ReadBytes(), src.name)));
        Register(new AssetKind(".atlas.json", [typeof(SpriteAtlas)], DecodeAtlas));
        foreach (var audio in new[] { ".wav", ".ogg", ".mp3" })
            Register(new AssetKind(audio, [typeof(AudioClip)], static (src, _) => AudioClip.FromFile(src.ReadBytes(), src.path, src.name)));
        Register(new AssetKind(".obj", [typeof(Mesh)], static (src, _) => Mesh.FromFile(src.ReadBytes(), src.path, src.name)));
        // A model is a template of scene objects; asked for as a mesh it gives its first mesh.
        foreach (var model in new[] { ".gltf", ".glb" })
            Register(new AssetKind(model, [typeof(SceneObject), typeof(Mesh)], DecodeModel) { mainThreadOnly = true });
        // Texture references resolve through the resource layer, which lives on the main thread.
        Register(new AssetKind(".material.json", [typeof(Material)], static (src, _) => Material.FromJson(src.ReadText(), src.path, src.name)) { mainThreadOnly = true });
        Register(new AssetKind(".anim.json", [typeof(AnimClip)], static (src, _) => AnimClipFile.FromJson(src.ReadText(), src.path, src.name)));
        Register(new AssetKind(AnimStateMachineFile.Suffix, [typeof(AnimStateMachine)], static (src, _) => AnimStateMachineFile.Read(src.ReadText(), src.path, src.name)));
        Register(new AssetKind(BehaviorTreeFile.Suffix, [typeof(BehaviorTreeAsset)], static (src, _) => BehaviorTreeFile.Read(src.ReadText(), src.path, src.name)));
        // Clips of a sequence name their animation clips, which resolve through the resource layer.
        Register(new AssetKind(".sequence.json", [typeof(SequenceAsset)], static (src, _) => SequenceFile.FromJson(src.ReadText(), src.path, src.name)) { mainThreadOnly = true });
        Register(new AssetKind(".shader.glsl", [typeof(Shader)], static (src, _) => Shader.Parse(src.ReadText(), src.name)));
        Register(new AssetKind(BundleManifest.Suffix, [typeof(BundleManifest)], static (src, _) => BundleManifest.FromJson(src.ReadText(), src.path, src.name)));
    }

    // A picture file serves as a texture, or as one sprite covering the whole texture.
    private static EngineObject DecodeImage(AssetSource src, Type requested)
    {
        var texture = Texture.Decode(src.ReadBytes(), src.name);
        return requested == typeof(Sprite) ? Sprite.FromTexture(texture) : texture;
    }

    private static EngineObject DecodeModel(AssetSource src, Type requested)
    {
        var import = ModelReader.Read(src);
        if (requested != typeof(Mesh)) return import.template;
        return import.meshes.Count > 0 ? import.meshes[0] : throw new FormatException($"model '{src.path}' has no mesh");
    }

    private static EngineObject DecodeAtlas(AssetSource src, Type requested)
    {
        var json = src.ReadText();
        var textureFile = SpriteAtlas.ReadTextureName(json, src.name);
        var bytes = src.ReadSibling(textureFile)
            ?? throw new FormatException($"sprite atlas {src.path}: texture '{textureFile}' not found beside it");
        return SpriteAtlas.FromJson(json, Texture.Decode(bytes, textureFile), src.name);
    }

    public static void Register(AssetKind kind)
    {
        lock (lock_)
        {
            kinds_.RemoveAll(k => string.Equals(k.suffix, kind.suffix, StringComparison.OrdinalIgnoreCase));
            kinds_.Add(kind);
            kinds_.Sort(static (a, b) => b.suffix.Length.CompareTo(a.suffix.Length));
        }
    }

    /// <summary>The kind of a file by its name; text for unknown endings.</summary>
    public static AssetKind KindOf(string path)
    {
        lock (lock_)
        {
            foreach (var k in kinds_)
                if (path.EndsWith(k.suffix, StringComparison.OrdinalIgnoreCase)) return k;
        }
        return text_kind_;
    }

    /// <summary>The asset name of a file: its file name without the kind's ending (or the last extension).</summary>
    public static string NameOf(string path)
    {
        var file = path[(path.LastIndexOf('/') + 1)..];
        var kind = KindOf(file);
        if (kind.suffix.Length > 0) return file[..^kind.suffix.Length];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    /// <summary>Decodes a file as the requested type; null when the file cannot be that type.</summary>
    public static EngineObject? Decode(AssetSource source, Type requested)
    {
        var kind = KindOf(source.path);
        if (!kind.CanProduce(requested)) return null;
        var asset = kind.decode(source, requested);
        if (asset is not null && asset.name.Length == 0) asset.name = source.name;
        return asset is not null && (requested.IsInstanceOfType(asset) || requested == typeof(object)) ? asset : null;
    }

    private static EngineObject? DecodeSettings(AssetSource src, Type requested)
    {
        var json = src.ReadText();
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        Type? type = requested.IsSubclassOf(typeof(SettingsAsset)) && !requested.IsAbstract ? requested : null;
        if (doc.RootElement.TryGetProperty("$type", out var typeName))
        {
            var named = TypeRegistry.Find(typeName.GetString() ?? "", typeof(SettingsAsset))
                ?? throw new FormatException($"settings asset {src.path}: unknown type '{typeName.GetString()}'");
            if (type is not null && !type.IsAssignableFrom(named)) return null;
            type = named;
        }
        if (type is null) throw new FormatException($"settings asset {src.path} names no \"$type\"");
        var asset = (SettingsAsset)Activator.CreateInstance(type)!;
        FieldReader.Fill(asset, doc.RootElement, new FieldReader.Context(src.path, null));
        asset.name = src.name;
        return asset;
    }
}
