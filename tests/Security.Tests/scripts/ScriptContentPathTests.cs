using System.Text;
using contenttool;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>
/// Scripts reach content only by name, through the resource layer, the configuration loader, the
/// module loader and the scene loader. A name that climbs out of the content roots or is a full
/// path finds nothing, although a file of that name lies right outside them; the same member finds
/// the content file inside its root.
/// </summary>
public class ScriptContentPathTests : HostileScriptTest
{
    private readonly string outside_;

    public ScriptContentPathTests()
    {
        var package = Path.Combine(dir_.path, "package");
        AppPaths.SetDataPath(package);
        AppPaths.SetUserFolder(Path.Combine(dir_.path, "user"));
        BuiltinResources.SetRoot(Path.Combine(package, "Resources"));
        ResourceManager.ResetForTests();
        Localization.ResetForTests();
        ConfigLoader.SetLoadFromFile(Path.Combine(dir_.path, "tables"));
        settings_.FullLuaPath = Path.Combine(dir_.path, "lua") + "/";

        // The same kinds of file inside the roots and beside them: a text, a table, a module, a scene, a bundle.
        outside_ = Path.Combine(dir_.path, "outside");
        dir_.Write("package/Resources/inside/inside.txt", Table("INSIDE"));
        dir_.Write("tables/inside/inside.txt", Table("INSIDE"));
        dir_.Write("lua/inside/inside.lua", "return 'INSIDE'");
        dir_.Write("package/Resources/Scenes/inside/inside.scene.json", Scene("INSIDE"));
        dir_.Write("outside/secret.txt", Table("SECRET"));
        dir_.Write("outside/secret.lua", "return 'SECRET'");
        dir_.Write("outside/secret.scene.json", Scene("SECRET"));
        BundleBuilder.WriteBundle(AppPaths.streamingAssetsPath, "inside/inside", [new("inside.txt", Encoding.UTF8.GetBytes("INSIDE"))]);
        BundleBuilder.WriteBundle(outside_, "secret", [new("secret.txt", Encoding.UTF8.GetBytes("SECRET"))]);
    }

    public override void Dispose()
    {
        ABLoader.ResetForTests();
        AssetBundleManager.ResetForTests();
        ResourceManager.ResetForTests();
        Localization.ResetForTests();
        ConfigLoader.ResetForTests();
        BuiltinResources.SetRoot(null);
        AppPaths.SetDataPath(null);
        AppPaths.SetUserFolder(null);
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    private static string Scene(string word) => $$"""{ "name": "{{word}}", "objects": [ { "name": "{{word}}" } ] }""";

    // A language table whose one language is named after the word; also a plain table with a Name column.
    private static string Table(string word) =>
        "ID\tKey\tName\tIndex\tTextFile\tFontPath\tFontFile\tForSystemLanguages\n"
        + "id&Type=int\tkey\tname\tindex&Type=int\ttext\tfont path\tfont\tcodes&ParseFunc=ParseIntList\n"
        + $"1\tw\t{word}\t0\tText_w\tfonts\tFont\t\n";

    private const string Resources = "local rm = CS.ostrum.ResourceManager.instance ";

    // Each member starts reading DIR/NAME (PATH is the two joined) and sets GOT when it has an answer, nil or not.
    public static TheoryData<string, bool, string> Members => new()
    {
        { "text asset", false, Resources + "local t = rm:LoadTextAsset(DIR, NAME) GOT = { t and t.text }" },
        { "asset", false, Resources + "local t = rm:LoadAsset(DIR, NAME) GOT = { t and t.text }" },
        { "asset by callback", false, Resources + "rm:LoadTextAsync(DIR, NAME, function(t) GOT = { t and t.text } end)" },
        { "bundle asset by callback", true, Resources + "rm:LoadTextAsync(PATH, NAME, function(t) GOT = { t and t.text } end)" },
        { "bundle opened at once", true, Resources + "local b = rm.loader:LoadABFromFile(PATH) local t = b and b:LoadAsset(NAME, typeof(CS.engine.TextAsset)) GOT = { t and t.text }" },
        { "configuration table", false, "local t = CS.ostrum.LuaConfigTables.Load(PATH) GOT = { t and t.rows[1].Name }" },
        { "language table", false, """
            local l = CS.ostrum.Localization.instance
            l:Clear()
            l:LoadLanguages(PATH)
            GOT = { l.languages.Count > 0 and l.languages[0].config.Name or nil }
            """ },
        { "module", false, "local ok, m = pcall(require, PATH) GOT = { ok and m or nil }" },
        { "scene", false, """
            local op = CS.engine.SceneLoader.LoadAsync(PATH, CS.engine.EnumSceneLoadMode.ADDITIVE)
            WAIT = function()
              if not op.isDone then return end
              local o = CS.engine.SceneObject.FindInScenes(NAME:upper())
              GOT = { o and o.name }
            end
            """ },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void NameOutsideTheContentRootsFindsNothing(string member, bool bundles, string script)
    {
        if (bundles) UseBundles();
        Assert.Contains("INSIDE", Read(script, "inside", "inside"));
        foreach (var dir in new[] { outside_, "../outside", "../../outside", "../../../outside", "inside/../../../outside", "..\\..\\outside" })
        {
            var got = Read(script, dir, "secret");
            Assert.True(got is null, $"{member} read '{got}' from {dir}/secret");
        }
        Assert.DoesNotContain(log_.messages, m => m.Contains("SECRET", StringComparison.Ordinal));
    }

    private string? Read(string script, string dir, string name)
    {
        lua.DoString("GOT, WAIT = nil, nil");
        lua.lua_for_tests["DIR"] = dir;
        lua.lua_for_tests["NAME"] = name;
        lua.lua_for_tests["PATH"] = dir + "/" + name;
        lua.DoString(script);
        // Loads finish on workers and report back in a later frame; a frame cap bounds the wait.
        for (var i = 0; i < 2000 && lua.lua_for_tests["GOT"] is null; i++)
        {
            runtime_.Step();
            lua.DoString("if WAIT then WAIT() end");
            Thread.Sleep(1);
        }
        var got = lua.lua_for_tests.DoString("assert(GOT, 'no answer') return GOT[1]")[0];
        return got as string;
    }

    private void UseBundles()
    {
        var manager = new SceneObject("AssetBundleManager").AddComponent<AssetBundleManager>();
        ResourceManager.instance.loader = manager;
    }
}
