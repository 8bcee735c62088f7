/*
 * Builds the command objects for publishing content and for serving it locally, with option
 * factories and a step that lists a built root. The command methods only declare symbols and an
 * action; the work starts when the parsed command is invoked. Publishing loads the signing key and
 * hands over to ContentPublisher.Publish, while serving holds a ContentDevServer open until
 * cancelled. Both report a ContentBuildException as an error line with exit code 1.
 */
using System.CommandLine;
using ostrum;

namespace contenttool;

/// <summary>The publish and serve commands, and the file list the build command writes last.</summary>
public static class UpdateCommands
{
    /// <summary>
    /// Writes OUT/files.txt after a build, signed when a key file is given; content built for the
    /// package carries the default version record.
    /// </summary>
    public static void WriteBuildList(string outDir, string? signingKeyFile, TextWriter output)
    {
        // The key is read before the list is written, so an unreadable key file leaves the
        // existing list alone. A null path gives a null key, which `using` accepts and which makes
        // WriteList delete an older signature.
        using var key = signingKeyFile is null ? null : SigningKeyFile.Read(signingKeyFile);
        var entries = FileListWriter.Write(outDir, new VersionInfo(), key);
        output.WriteLine($"listed {entries.Count} file(s) in {FileList.ListFile}" + (key is null ? " (unsigned: a game refuses it)" : ", signed"));
    }

    /// <summary>The option naming the private key file that signs the list.</summary>
    public static Option<string> SigningKeyOption(bool required) => new("--signing-key")
    {
        Description = "The publisher's private key file (from keygen) that signs files.txt into files.txt.sig.",
        Required = required,
    };

    /// <summary>The option naming a folder of files laid over SRC before it is built.</summary>
    public static Option<string?> OverlayOption() => new("--overlay")
    {
        Description = "A folder whose files are laid over SRC before the build (same relative paths; a file there replaces SRC's or is added), so a content version can hold only what changed.",
    };

    public static Command PublishCommand(TextWriter output, TextWriter error)
    {
        var src = new Argument<string>("SRC") { Description = "The content folder (holding Bundles/)." };
        var outDir = new Argument<string>("OUT") { Description = "The content server's root." };
        var version = new Option<int>("--version") { Description = "The new content version (ab_version).", Required = true };
        var require = new Option<string?>("--require-client") { Description = "The lowest application version that can use this content (default 1.0.0)." };
        var client = new Option<string?>("--client") { Description = "The application version the content is built for (default 1.0.0)." };
        var command = new Command("publish", "Builds SRC and publishes it into OUT as a new content version, writing OUT/files.txt and its signature last.");
        command.Arguments.Add(src);
        command.Arguments.Add(outDir);
        command.Options.Add(version);
        command.Options.Add(require);
        command.Options.Add(client);
        var settings = new Option<string?>("--settings") { Description = "The settings asset (ABSettings.settings.json): bundle names, key and IV for the configuration and Lua bundles." };
        var encryptConfig = new Option<bool>("--encrypt-config") { Description = "Encrypt the tables of SRC/Config with the settings' key and IV." };
        var signingKey = SigningKeyOption(required: true);
        var overlay = OverlayOption();
        command.Options.Add(settings);
        command.Options.Add(encryptConfig);
        command.Options.Add(signingKey);
        command.Options.Add(overlay);
        command.SetAction(parse =>
        {
            try
            {
                // Loaded before the build starts, so a bad key file ends the command with OUT
                // untouched. The key must stay undisposed until Publish returns, because signing
                // is its last write.
                using var key = SigningKeyFile.Read(parse.GetRequiredValue(signingKey));
                // An omitted --require-client or --client arrives as null, which Publish records
                // as "1.0.0". The version must be at least 1 and not below the one in
                // OUT/files.txt: with 5 published, 4 is refused while 5 and 6 go ahead.
                var entries = ContentPublisher.Publish(parse.GetRequiredValue(src), parse.GetRequiredValue(outDir),
                    parse.GetValue(version), parse.GetValue(require), parse.GetValue(client), key,
                    new ContentBuild.Options(parse.GetValue(settings), parse.GetValue(encryptConfig), overlayDir: parse.GetValue(overlay)));
                // The count covers the files of this build; files left in OUT by older versions
                // are not in it.
                output.WriteLine($"published version {parse.GetValue(version)} with {entries.Count} file(s) into {parse.GetRequiredValue(outDir)}");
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

    public static Command ServeCommand(TextWriter output, TextWriter error)
    {
        var dir = new Argument<string>("DIR") { Description = "The content root to serve." };
        var port = new Option<int>("--port") { Description = "The port on 127.0.0.1 (0 picks a free one).", DefaultValueFactory = _ => 8000 };
        var command = new Command("serve", "Serves a content root over HTTP on 127.0.0.1 until stopped (Ctrl+C).");
        command.Arguments.Add(dir);
        command.Options.Add(port);
        command.SetAction(async (parse, token) =>
        {
            // Declared outside the try so that the catch covers only the start; an exception
            // raised while serving is not reported as a failed start.
            ContentDevServer server;
            try
            {
                server = ContentDevServer.Start(parse.GetRequiredValue(dir), parse.GetValue(port), output);
            }
            catch (ContentBuildException e)
            {
                error.WriteLine("error: " + e.Message);
                return 1;
            }
            using (server)
            {
                // With --port 0 the number is not known until the server has started, so the
                // address comes from the server and not from the option.
                output.WriteLine($"serving {server.root} at {server.baseUrl}");
                try
                {
                    // This delay ends only through the token, which the command line cancels on
                    // Ctrl+C. The resulting exception is the normal way to stop, so it is
                    // swallowed; leaving the block then disposes the server and the command
                    // returns 0.
                    await Task.Delay(Timeout.Infinite, token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                }
            }
            return 0;
        });
        return command;
    }
}
