/*
 * Assembles the tool's command tree and runs it. Run builds the tree, parses the arguments and
 * invokes the chosen command, whose handler returns the exit code. The same two writers are passed
 * to every sub-command and to the invocation itself, so a caller can capture results and errors
 * without touching the console. The build command is defined here, while the others come from
 * their own classes.
 */
using System.CommandLine;

namespace contenttool;

/// <summary>
/// The command line of ostrum-content. Each command is a thin shell over a library class, so tests
/// call the library directly; publish, serve, keygen and encrypt join as sub-commands here.
/// </summary>
public static class ContentCli
{
    /// <summary>
    /// Creates new command objects on each call. The handlers capture the writers given here, so a
    /// tree stays bound to them for its lifetime.
    /// </summary>
    public static RootCommand Create(TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Builds and publishes Ostrum content.");
        root.Subcommands.Add(BuildCommand(output, error));
        root.Subcommands.Add(LuaCommand.Create(output, error));
        root.Subcommands.Add(ConfigCommand.Create(output, error));
        root.Subcommands.Add(CipherCommands.KeygenCommand(output, error));
        root.Subcommands.Add(CipherCommands.EncryptCommand(output, error));
        root.Subcommands.Add(CipherCommands.DecryptCommand(output, error));
        root.Subcommands.Add(UpdateCommands.PublishCommand(output, error));
        root.Subcommands.Add(UpdateCommands.ServeCommand(output, error));
        return root;
    }

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var parse = Create(output, error).Parse(args);
        // Handlers write to the captured writers, but help text and parse errors come from the
        // library, which would use the console unless it is given the same pair here.
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private static Command BuildCommand(TextWriter output, TextWriter error)
    {
        var src = new Argument<string>("SRC") { Description = "The content folder (holding Bundles/)." };
        var outDir = new Argument<string>("OUT") { Description = "The content root to write the bundles and the manifest into." };
        var command = new Command("build", "Builds every SRC/Bundles/<bundle name>/ folder into OUT/<bundle name>, SRC/Config into the configuration bundle, SRC/Lua into the Lua bundle, the manifest OUT/StreamingAssets and the file list OUT/files.txt (signed into OUT/files.txt.sig with --signing-key).");
        command.Arguments.Add(src);
        command.Arguments.Add(outDir);
        var settings = new Option<string?>("--settings") { Description = "The settings asset (ABSettings.settings.json): configuration bundle name, key and IV." };
        var encryptConfig = new Option<bool>("--encrypt-config") { Description = "Encrypt the tables of SRC/Config with the settings' key and IV." };
        var resources = new Option<string?>("--resources") { Description = "Also write the Lua and configuration assets as built-in resources into this folder, for a game that runs without bundles." };
        // Signing is optional for a local build: without the option the value passed on to the
        // list step is null.
        var signingKey = UpdateCommands.SigningKeyOption(required: false);
        var overlay = UpdateCommands.OverlayOption();
        command.Options.Add(settings);
        command.Options.Add(encryptConfig);
        command.Options.Add(resources);
        command.Options.Add(signingKey);
        command.Options.Add(overlay);
        command.SetAction(parse =>
        {
            try
            {
                // The options are passed by position, so their order must match the Options
                // record: settings file, encrypt flag, resources folder, overlay folder. Three of
                // them are nullable strings, and swapping two would still compile. The output
                // writer doubles as the build log. Asking for encryption without settings fails
                // inside the build, and only when SRC has a Config folder.
                var result = ContentBuild.Run(parse.GetRequiredValue(src), parse.GetRequiredValue(outDir),
                    new ContentBuild.Options(parse.GetValue(settings), parse.GetValue(encryptConfig), parse.GetValue(resources), parse.GetValue(overlay)), output);
                // The list goes last: it must name every file the steps above wrote.
                UpdateCommands.WriteBuildList(result.outDir, parse.GetValue(signingKey), output);
                return 0;
            }
            catch (ContentBuildException e)
            {
                // A failure can come after some bundles were written, so exit code 1 does not mean
                // that OUT is unchanged. The file list is not written when the build itself fails.
                error.WriteLine("error: " + e.Message);
                return 1;
            }
        });
        return command;
    }
}
