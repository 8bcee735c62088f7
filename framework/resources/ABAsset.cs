namespace ostrum;

/// <summary>A reference to an asset: bundle name and asset name.</summary>
public class ABAsset
{
    private bool is_changed_;

    public ABAsset()
    {
    }

    public ABAsset(string abname, string resname)
    {
        ab = abname;
        assetName = resname;
    }

    public string ab { get; set; } = "";

    public string assetName { get; set; } = "";

    public string atlasName { get; private set; } = "";

    public bool IsEmpty() => string.IsNullOrEmpty(ab) && string.IsNullOrEmpty(assetName);

    /// <summary>Splits "atlas/loadingatlas" into bundle "atlas" and atlas "loadingatlas"; runs once.</summary>
    public void ChangeToAtlasSpriteAsset()
    {
        if (is_changed_) return;
        is_changed_ = true;
        (ab, atlasName) = SplitAtlasPath(ab);
    }

    /// <summary>Bundle and atlas name of an atlas path: split at the last "/" unless it is the first character.</summary>
    public static (string ab, string atlas) SplitAtlasPath(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash > 0 ? (path[..slash], path[(slash + 1)..]) : (path, path);
    }

    public override string ToString() => $"{ab}*{assetName}";

    public static bool IsValid(ABAsset? asset) => asset is not null && !string.IsNullOrEmpty(asset.assetName);

    public static ABAsset ParseFromStr(string data, char spliter)
    {
        var parts = (data ?? "").Split(spliter);
        if (parts.Length < 2)
        {
            LogSystem.Error("'{0}' can't parse to ABAsset with spliter '{1}'", data, spliter);
            return new ABAsset("", "");
        }
        return new ABAsset(parts[0], parts[1]);
    }
}
