using engine;
using testkit;

namespace tests;

/// <summary>The public glTF sample models under tests/Engine.Tests/assets/models, read as a bundle would hand them to the model reader.</summary>
public static class ModelFixtures
{
    public static string Folder(string model) => Path.Combine(Repo.root, "tests", "Engine.Tests", "assets", "models", model);

    /// <summary>The model file as an asset source whose siblings are the files of its folder.</summary>
    public static AssetSource Source(string model, string file, Func<string, string>? edit = null)
    {
        var dir = Folder(model);
        var path = Path.Combine(dir, file);
        return new AssetSource("Models/" + file,
            () => edit is null ? File.ReadAllBytes(path) : System.Text.Encoding.UTF8.GetBytes(edit(File.ReadAllText(path))),
            sibling => File.Exists(Path.Combine(dir, sibling)) ? File.ReadAllBytes(Path.Combine(dir, sibling)) : null);
    }

    public static ModelImport Read(string model, string file, Func<string, string>? edit = null) => ModelReader.Read(Source(model, file, edit));

    public static SceneObject Template(string model, string file) => Read(model, file).template;
}
