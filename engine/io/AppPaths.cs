namespace engine;

/// <summary>
/// Where the application's files live on this machine. The package root holds the executable,
/// the built-in resources and the packaged content; the user folder holds the preferences,
/// the logs and the writable content root. Every root can be overridden for tests.
/// </summary>
public static class AppPaths
{
    public const string DataRootVariable = "OSTRUM_DATA_ROOT";

    private static string? user_folder_override_;
    private static string? data_path_override_;

    public static string productName = "Ostrum";

    /// <summary>The package root: the folder of the executable.</summary>
    public static string dataPath => data_path_override_ ?? Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>The packaged, read-only content root.</summary>
    public static string streamingAssetsPath => Path.Combine(dataPath, "StreamingAssets");

    /// <summary>The user folder: --data-root, else $OSTRUM_DATA_ROOT, else $XDG_DATA_HOME (or ~/.local/share) plus the product name.</summary>
    public static string userFolder
    {
        get
        {
            if (user_folder_override_ is not null) return user_folder_override_;
            var env = Environment.GetEnvironmentVariable(DataRootVariable);
            if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, productName);
        }
    }

    /// <summary>The writable content root. Content extraction wipes it, so nothing else may live here.</summary>
    public static string persistentDataPath => Path.Combine(userFolder, "content");

    public static string preferencesFile => Path.Combine(userFolder, "preferences.json");

    public static string logFolder => Path.Combine(userFolder, "logs");

    /// <summary>Overrides the user folder (null restores the default lookup).</summary>
    public static void SetUserFolder(string? path) => user_folder_override_ = path is null ? null : Path.GetFullPath(path);

    /// <summary>Overrides the package root (tests point it at a built output folder).</summary>
    public static void SetDataPath(string? path) => data_path_override_ = path is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    /// <summary>The application's version text.</summary>
    public static string version =>
        typeof(AppPaths).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";
}
