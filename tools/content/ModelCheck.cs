using engine;

namespace contenttool;

/// <summary>
/// Reads every model of a bundle at build time, as the game will read it, so a model the engine
/// cannot use (a missing external file, a required extension such as mesh compression, an image
/// that is not PNG or JPEG, damaged data) fails the build with the file and the reason instead of
/// failing when the model is first shown. External files must be files of the same bundle.
/// </summary>
public static class ModelCheck
{
    public static bool IsModel(string fileName) =>
        fileName.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase) || fileName.EndsWith(".glb", StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads the model; returns what it holds that the engine does not use, one line each.</summary>
    public static List<string> Check(string file, IReadOnlyCollection<string> bundleFiles)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var source = new AssetSource(file.Replace('\\', '/'), () => File.ReadAllBytes(file), sibling =>
        {
            var path = Path.Combine(folder, sibling);
            return bundleFiles.Contains(Path.GetFullPath(path)) && File.Exists(path) ? File.ReadAllBytes(path) : null;
        });
        try
        {
            return ModelReader.Read(source).notes.Select(n => $"{file}: {n}").ToList();
        }
        catch (FormatException e)
        {
            throw new ContentBuildException(e.Message, e);
        }
    }
}
