namespace ostrum;

public partial class ResourceManager
{
    /// <summary>The version of the installed content, kept up to date by the content updater.</summary>
    public VersionInfo versions { get; } = new();
}
