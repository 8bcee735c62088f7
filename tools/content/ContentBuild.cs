namespace contenttool;

/// <summary>
/// The whole content build, shared by `build` and `publish`: the bundles of SRC/Bundles, the
/// configuration bundle from SRC/Config and the Lua bundle from SRC/Lua (each when present), all
/// in one manifest; optionally their built-in copies for a game that runs without bundles. With an
/// overlay folder, SRC is built with the overlay's files laid over it.
/// </summary>
public static class ContentBuild
{
    public sealed record Options(string? settingsFile = null, bool encryptConfig = false, string? resourcesDir = null, string? overlayDir = null);

    public static BuildResult Run(string src, string outDir, Options options, TextWriter? log = null)
    {
        if (options.overlayDir is null) return RunOn(src, outDir, options, log);
        using var merged = ContentOverlay.Merge(src, options.overlayDir);
        log?.WriteLine($"laid {options.overlayDir} over {src}");
        try
        {
            return RunOn(merged.path, outDir, options, log);
        }
        catch (ContentBuildException e)
        {
            throw merged.Explain(e);
        }
    }

    private static BuildResult RunOn(string src, string outDir, Options options, TextWriter? log)
    {
        var result = BundleBuilder.Build(src, outDir);
        foreach (var note in result.notes) log?.WriteLine("note: " + note);
        log?.WriteLine($"built {result.bundles.Length} bundle(s) and the manifest into {result.outDir}");
        if (ConfigBundleBuilder.BuildWithContent(src, result.outDir, result.manifest, options.settingsFile, options.encryptConfig))
        {
            log?.WriteLine("built the configuration bundle" + (options.encryptConfig ? " (encrypted)" : ""));
            if (options.resourcesDir is not null)
            {
                var settings = options.settingsFile is null ? ConfigBundleBuilder.Settings.Default : ConfigBundleBuilder.Settings.Read(options.settingsFile);
                ConfigBundleBuilder.WriteLoose(Path.Combine(src, "Config"), Path.Combine(options.resourcesDir, settings.ConfigABName), settings, options.encryptConfig);
            }
        }
        var luaSrc = Path.Combine(src, "Lua");
        if (Directory.Exists(luaSrc))
        {
            var settings = options.settingsFile is null ? LuaBundleBuilder.Settings.Default : LuaBundleBuilder.Settings.Read(options.settingsFile);
            LuaBundleBuilder.BuildIntoContentRoot(luaSrc, result.outDir, settings);
            if (options.resourcesDir is not null) LuaBundleBuilder.WriteAsResources(luaSrc, options.resourcesDir, settings);
            log?.WriteLine("built the Lua bundle" + (settings.IS_ENCODE_LUA ? " (encrypted)" : ""));
        }
        return result;
    }
}
