/*
 * Defines the `lua` subcommand: Create declares the arguments and options, and the action closes
 * over them to read the parsed values back. The settings are resolved first, then the bundle goes
 * into the content root, then the optional resource copy is written. The action's result is 0 on
 * success and 1 when a ContentBuildException stops it.
 */
using System.CommandLine;

namespace contenttool;

/// <summary>`ostrum-content lua LUA OUT --settings FILE`: the Lua bundle of a content root, after `build`.</summary>
public static class LuaCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var src = new Argument<string>("LUA") { Description = "The folder of Lua sources (module a.b.c is a/b/c.lua)." };
        var outDir = new Argument<string>("OUT") { Description = "The content root that `build` wrote; the Lua bundle joins its manifest." };
        var settings = new Option<string?>("--settings") { Description = "The settings asset (ABSettings.settings.json) naming the bundle, asset prefix and ending, and the key and IV." };
        var resources = new Option<string?>("--resources") { Description = "Also write the scripts as built-in resources under this folder, for a game that runs without bundles." };
        var command = new Command("lua", "Builds the Lua bundle of a content root, encrypted when the settings ask for it.");
        command.Arguments.Add(src);
        command.Arguments.Add(outDir);
        command.Options.Add(settings);
        command.Options.Add(resources);
        command.SetAction(parse =>
        {
            try
            {
                var file = parse.GetValue(settings);
                // Without --settings the default names apply, but IS_ENCODE_LUA, true in Default,
                // is turned off and the scripts are stored as plain bytes. With a settings file
                // its own flag decides, and a file lacking the flag falls back to true.
                var s = file is null ? LuaBundleBuilder.Settings.Default with { IS_ENCODE_LUA = false } : LuaBundleBuilder.Settings.Read(file);
                LuaBundleBuilder.BuildIntoContentRoot(parse.GetRequiredValue(src), parse.GetRequiredValue(outDir), s);
                // Reads the sources again with the same settings, so these copies are encrypted
                // exactly when the bundle is. If this step throws, the bundle is already in the
                // manifest.
                if (parse.GetValue(resources) is { } res) LuaBundleBuilder.WriteAsResources(parse.GetRequiredValue(src), res, s);
                output.WriteLine($"built the Lua bundle {s.LuaABName}{(s.IS_ENCODE_LUA ? " (encrypted)" : "")} into {parse.GetRequiredValue(outDir)}");
                return 0;
            }
            catch (ContentBuildException e)
            {
                error.WriteLine("error: " + e.Message);
                return 1;
            }
        });
        return command;
    }
}
