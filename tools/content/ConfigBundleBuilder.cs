using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using engine;
using ostrum;

namespace contenttool;

/// <summary>
/// Builds the configuration bundle: every "*.txt" table directly in the configuration folder becomes
/// the text asset "Assets/Config/&lt;table&gt;.txt" of the bundle named by the settings ("ConfigAB"),
/// looked up at run time by the table name. With encryption each table is stored as the Base64 text
/// of the content cipher, with the key and IV of the build's settings.
/// </summary>
public static class ConfigBundleBuilder
{
    public const string AssetFolder = "Assets/Config/";

    /// <summary>The fields of the build's settings asset that shape the configuration bundle.</summary>
    public sealed record Settings(string ConfigABName, string EncryptKey, string EncryptIV)
    {
        public static readonly Settings Default = new("ConfigAB", "", "");

        /// <summary>Reads a settings asset file ("ABSettings.settings.json"); tables share the Lua key and IV.</summary>
        public static Settings Read(string file)
        {
            if (!File.Exists(file)) throw new ContentBuildException($"settings file '{file}' not found");
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                var root = doc.RootElement;
                string Text(string name, string fallback) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;
                return new Settings(Text("ConfigABName", Default.ConfigABName), Text("LuaEncryptKey", ""), Text("LuaEncryptIV", ""));
            }
            catch (JsonException e)
            {
                throw new ContentBuildException($"settings file '{file}' is not valid JSON: {e.Message}", e);
            }
        }
    }

    /// <summary>The table files of a configuration folder, in name order.</summary>
    public static string[] Tables(string configSrc)
    {
        if (!Directory.Exists(configSrc)) throw new ContentBuildException($"configuration folder '{configSrc}' not found");
        return Directory.EnumerateFiles(configSrc, "*.txt", SearchOption.TopDirectoryOnly)
            .Where(f => !ContentFileTypes.IsIgnored(Path.GetFileName(f)))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>The stored bytes of one checked table: its text as it is, or its encrypted Base64 text.</summary>
    public static byte[] TableBytes(string file, Settings settings, bool encrypt)
    {
        var bytes = File.ReadAllBytes(file);
        // Every cell is read against its column's declared type: a typo fails the build, not the game.
        var text = TableCheck.Check(file, bytes);
        if (!encrypt) return bytes;
        return Encoding.ASCII.GetBytes(Encrypt(text, settings));
    }

    /// <summary>Writes the configuration bundle into <paramref name="outDir"/> and returns its hash.</summary>
    public static string Build(string configSrc, string outDir, Settings settings, bool encrypt)
    {
        var entries = new List<KeyValuePair<string, byte[]>>();
        foreach (var file in Tables(configSrc))
            entries.Add(new(AssetFolder + Path.GetFileName(file), TableBytes(file, settings, encrypt)));
        if (entries.Count == 0) throw new ContentBuildException($"configuration folder '{configSrc}' holds no tables (*.txt)");
        return BundleBuilder.WriteBundle(outDir, settings.ConfigABName, entries);
    }

    /// <summary>Builds the configuration bundle and adds it to the manifest that a bundle build wrote into <paramref name="outDir"/>.</summary>
    public static void BuildIntoContentRoot(string configSrc, string outDir, Settings settings, bool encrypt)
    {
        var manifestFile = Path.Combine(outDir, BundleBuilder.ManifestBundleName);
        if (!File.Exists(manifestFile)) throw new ContentBuildException($"no manifest '{manifestFile}': build the bundles first");
        var bundle = ContentBundle.LoadFromFile(manifestFile) ?? throw new ContentBuildException($"manifest '{manifestFile}' cannot be opened");
        BundleManifest manifest;
        try
        {
            manifest = bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)
                ?? throw new ContentBuildException($"manifest bundle '{manifestFile}' holds no {BundleManifest.AssetName}");
        }
        finally
        {
            bundle.Unload(true);
        }
        var hash = Build(configSrc, outDir, settings, encrypt);
        // Tables name assets of other bundles (a language's font); a "bundle.json" beside them makes those load first.
        var known = new HashSet<string>(manifest.GetAllAssetBundles(), StringComparer.Ordinal);
        var dependencies = BundleBuilder.ReadDependencyList(Path.Combine(configSrc, BundleBuilder.BundleListFile), settings.ConfigABName, known.Contains);
        manifest.Add(settings.ConfigABName, hash, dependencies);
        BundleBuilder.WriteManifest(outDir, manifest);
    }

    /// <summary>
    /// The `build` step: when SRC/Config exists, its tables become the configuration bundle of the
    /// content root and join the manifest the bundle step made.
    /// </summary>
    public static bool BuildWithContent(string src, string outDir, BundleManifest manifest, string? settingsFile, bool encrypt)
    {
        var configSrc = Path.Combine(src, "Config");
        if (!Directory.Exists(configSrc)) return false;
        if (encrypt && settingsFile is null) throw new ContentBuildException("--encrypt-config needs --settings: the key and IV are settings of the build");
        var settings = settingsFile is null ? Settings.Default : Settings.Read(settingsFile);
        var hash = Build(configSrc, outDir, settings, encrypt);
        // Tables name assets of other bundles (a language's font); a "bundle.json" beside them makes those load first.
        var known = new HashSet<string>(manifest.GetAllAssetBundles(), StringComparer.Ordinal);
        var dependencies = BundleBuilder.ReadDependencyList(Path.Combine(configSrc, BundleBuilder.BundleListFile), settings.ConfigABName, known.Contains);
        manifest.Add(settings.ConfigABName, hash, dependencies);
        BundleBuilder.WriteManifest(outDir, manifest);
        return true;
    }

    /// <summary>Encrypts each table into <paramref name="outDir"/> under its own file name (the built-in resources' form).</summary>
    public static void WriteLoose(string configSrc, string outDir, Settings settings, bool encrypt)
    {
        Directory.CreateDirectory(outDir);
        foreach (var file in Tables(configSrc))
            AtomicFile.WriteAllBytes(Path.Combine(outDir, Path.GetFileName(file)), TableBytes(file, settings, encrypt));
    }

    private static string Encrypt(string text, Settings settings)
    {
        if (settings.EncryptKey.Length == 0 || settings.EncryptIV.Length == 0)
            throw new ContentBuildException("encryption was asked for, but the settings hold no LuaEncryptKey and LuaEncryptIV");
        try
        {
            return EncryptUtil.Encrypt(text, settings.EncryptKey, settings.EncryptIV);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or CryptographicException)
        {
            throw new ContentBuildException($"the key or IV of the settings is not Base64 of 16 bytes: {e.Message}", e);
        }
    }
}
