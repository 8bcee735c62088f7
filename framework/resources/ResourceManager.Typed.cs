using engine;

namespace ostrum;

/// <summary>The typed conveniences of the facade: sprites, atlases, materials, sounds and fonts.</summary>
public partial class ResourceManager
{
    public void LoadSpriteAsync(string ab, string res, Action<Sprite?>? cb) => LoadAssetAsync(ab, res, cb);

    public void LoadMaterialAsync(string ab, string res, Action<Material?>? cb) => LoadAssetAsync(ab, res, cb);

    public void LoadAudioClipAsync(string ab, string res, Action<AudioClip?>? cb) => LoadAssetAsync(ab, res, cb);

    public void LoadFontAsync(string ab, string res, Action<FontAsset?>? cb) => LoadAssetAsync(ab, res, cb);

    /// <summary>Loads the atlas <paramref name="res"/> and hands <paramref name="cb"/> its sprite <paramref name="spriteName"/>.</summary>
    public void LoadAtlasSpriteAsync(string ab, string res, string spriteName, Action<Sprite?>? cb) =>
        LoadAssetAsync<SpriteAtlas>(ab, res, atlas =>
        {
            var sprite = atlas?.GetSprite(spriteName);
            if (sprite is null) LogSystem.Error("not find sprite {0} in atlas {1}/{2}", spriteName, ab, res);
            cb?.Invoke(sprite);
        });

    public Sprite? LoadSprite(ABAsset asset)
    {
        asset.ChangeToAtlasSpriteAsset();
        return LoadSprite(asset.ab, asset.atlasName, asset.assetName);
    }

    /// <summary>A sprite of an atlas named by its path: "atlas/loadingatlas" is atlas loadingatlas of bundle atlas.</summary>
    public Sprite? LoadSprite(string ab, string spriteName)
    {
        var (bundle, atlas) = ABAsset.SplitAtlasPath(ab);
        return LoadSprite(bundle, atlas, spriteName);
    }

    public Sprite? LoadSprite(string ab, string atlasName, string spriteName)
    {
        var atlas = LoadAsset<SpriteAtlas>(ab, atlasName);
        if (atlas is null)
        {
            LogSystem.Error("not find atlas abname={0} prefab_name={1}", ab, atlasName);
            return null;
        }
        return atlas.GetSprite(spriteName);
    }

    public AudioClip? GetAudioClip(string abname, string asset)
    {
        var clip = LoadAsset<AudioClip>(abname, asset);
        if (clip is null) LogSystem.Error("load audio clip failed by name {0}", asset);
        return clip;
    }
}
