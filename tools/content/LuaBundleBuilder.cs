using System.Text;
using System.Text.Json;
using engine;
using ostrum;

namespace contenttool;

/// <summary>
/// Builds the Lua bundle: every "*.lua" file under a Lua source folder becomes the text asset
/// LuaTmpFolder + its module path + LuaExt ("LuaTask/LuaTaskCreator.lua" becomes
/// "Assets/LuaScriptTmp/LuaTask/LuaTaskCreator.bytes" with the default settings), encrypted with the
/// settings' key and IV when IS_ENCODE_LUA is set. The bundle is added to the content root's manifest.
/// </summary>
public static class LuaBundleBuilder
{
    /// <summary>The fields of the build's settings asset that shape the Lua bundle.</summary>
    public sealed record Settings(string LuaABName, string LuaTmpFolder, string LuaExt, bool IS_ENCODE_LUA, string LuaEncryptKey, string LuaEncryptIV)
    {
        public static readonly Settings Default = new("LuaAB", "Assets/LuaScriptTmp/", ".bytes", true, "", "");

        /// <summary>Reads a settings asset file ("ABSettings.settings.json"); fields it lacks keep their defaults.</summary>
        public static Settings Read(string file)
        {
            if (!File.Exists(file)) throw new ContentBuildException($"settings file '{file}' not found");
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                var root = doc.RootElement;
                string Text(string name, string fallback) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;
                bool Flag(string name, bool fallback) => root.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;
                var d = Default;
                return new Settings(Text("LuaABName", d.LuaABName), Text("LuaTmpFolder", d.LuaTmpFolder), Text("LuaExt", d.LuaExt),
                    Flag("IS_ENCODE_LUA", d.IS_ENCODE_LUA), Text("LuaEncryptKey", ""), Text("LuaEncryptIV", ""));
            }
            catch (JsonException e)
            {
                throw new ContentBuildException($"settings file '{file}' is not valid JSON: {e.Message}", e);
            }
        }
    }

    /// <summary>The asset name of a Lua source file relative to the Lua folder.</summary>
    public static string AssetNameOf(string relativeLuaFile, Settings settings)
    {
        var module = relativeLuaFile.Replace('\\', '/');
        if (module.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)) module = module[..^4];
        return settings.LuaTmpFolder + module + settings.LuaExt;
    }

    /// <summary>Writes the Lua bundle into <paramref name="outDir"/> and returns its hash.</summary>
    public static string Build(string luaSrc, string outDir, Settings settings) =>
        BundleBuilder.WriteBundle(outDir, settings.LuaABName, Entries(luaSrc, settings));

    /// <summary>
    /// Writes the same assets as built-in resources for a game that runs without bundles:
    /// RESOURCES/LuaABName/&lt;asset name&gt;.txt, so that the built-in name of each file is its asset
    /// name, LuaExt included.
    /// </summary>
    public static void WriteAsResources(string luaSrc, string resourcesDir, Settings settings)
    {
        var root = Path.GetFullPath(resourcesDir);
        foreach (var (name, bytes) in Entries(luaSrc, settings))
        {
            if (!SafePath.TryJoin(root, settings.LuaABName + "/" + name + ".txt", out var file))
                throw new ContentBuildException($"Lua asset '{name}' is not a safe relative path: {SafePath.Problem(settings.LuaABName + "/" + name)}");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
    }

    private static List<KeyValuePair<string, byte[]>> Entries(string luaSrc, Settings settings)
    {
        if (!Directory.Exists(luaSrc)) throw new ContentBuildException($"Lua folder '{luaSrc}' not found");
        var entries = new List<KeyValuePair<string, byte[]>>();
        foreach (var file in Directory.EnumerateFiles(luaSrc, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(luaSrc, file).Replace('\\', '/');
            var module = relative[..^4];
            if (module.Contains('.'))
                throw new ContentBuildException($"Lua file '{relative}': a module path cannot hold a '.', require would look for another file");
            var bytes = File.ReadAllBytes(file);
            if (settings.IS_ENCODE_LUA)
            {
                try
                {
                    var source = new UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF');
                    bytes = Encoding.ASCII.GetBytes(EncryptUtil.Encrypt(source, settings.LuaEncryptKey, settings.LuaEncryptIV));
                }
                catch (DecoderFallbackException e)
                {
                    throw new ContentBuildException($"Lua file '{relative}' is not UTF-8 text", e);
                }
                catch (FormatException e)
                {
                    throw new ContentBuildException($"the Lua key or IV of the settings is not Base64 of 16 bytes: {e.Message}", e);
                }
                catch (ArgumentException e)
                {
                    throw new ContentBuildException($"the Lua key or IV of the settings is not Base64 of 16 bytes: {e.Message}", e);
                }
            }
            entries.Add(new(AssetNameOf(relative, settings), bytes));
        }
        if (entries.Count == 0) throw new ContentBuildException($"Lua folder '{luaSrc}' holds no .lua file");
        return entries;
    }

    /// <summary>Builds the Lua bundle and adds it to the manifest that a bundle build wrote into <paramref name="outDir"/>.</summary>
    public static void BuildIntoContentRoot(string luaSrc, string outDir, Settings settings)
    {
        var manifestFile = Path.Combine(outDir, BundleBuilder.ManifestBundleName);
        if (!File.Exists(manifestFile)) throw new ContentBuildException($"no manifest '{manifestFile}': build the bundles first");
        BundleManifest manifest;
        var bundle = ContentBundle.LoadFromFile(manifestFile) ?? throw new ContentBuildException($"manifest '{manifestFile}' cannot be opened");
        try
        {
            manifest = bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)
                ?? throw new ContentBuildException($"manifest bundle '{manifestFile}' holds no {BundleManifest.AssetName}");
        }
        finally
        {
            bundle.Unload(true);
        }
        var hash = Build(luaSrc, outDir, settings);
        manifest.Add(settings.LuaABName, hash, []);
        BundleBuilder.WriteManifest(outDir, manifest);
    }
}
