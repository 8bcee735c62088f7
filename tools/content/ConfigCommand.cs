/*
 * Defines the command that adds a configuration bundle to a content root which already has a
 * manifest. The handler resolves the settings, has ConfigBundleBuilder build the bundle and update
 * the manifest, then optionally writes the same tables as separate files. The order matters:
 * without the manifest of an earlier bundle build, the builder refuses to run.
 */
using System.CommandLine;

namespace contenttool;

/// <summary>
/// `ostrum-content config CONFIG OUT [--settings FILE] [--encrypt] [--loose DIR]`: the configuration
/// bundle of a content root, after `build`; `--loose` also writes the tables as files for the
/// built-in resources.
/// </summary>
public static class ConfigCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var src = new Argument<string>("CONFIG") { Description = "The folder of configuration tables (*.txt)." };
        var outDir = new Argument<string>("OUT") { Description = "The content root that `build` wrote; the configuration bundle joins its manifest." };
        var settings = new Option<string?>("--settings") { Description = "The settings asset (ABSettings.settings.json) naming the bundle and holding the key and IV." };
        var encrypt = new Option<bool>("--encrypt") { Description = "Encrypt every table with the settings' key and IV." };
        var loose = new Option<string?>("--loose") { Description = "Also write the (encrypted) tables as files into this folder." };
        var command = new Command("config", "Builds the configuration bundle of a content root, encrypted when asked.");
        command.Arguments.Add(src);
        command.Arguments.Add(outDir);
        command.Options.Add(settings);
        command.Options.Add(encrypt);
        command.Options.Add(loose);
        command.SetAction(parse =>
        {
            try
            {
                var file = parse.GetValue(settings);
                var isEncrypt = parse.GetValue(encrypt);
                // Checked before any file is read or written: the default settings have an empty
                // key and IV, so encryption cannot work without a settings file.
                if (isEncrypt && file is null) throw new ContentBuildException("--encrypt needs --settings: the key and IV are settings of the build");
                // Without a settings file the bundle is named "ConfigAB". With a file but no
                // --encrypt, only the bundle name matters and the tables are stored as they are.
                var s = file is null ? ConfigBundleBuilder.Settings.Default : ConfigBundleBuilder.Settings.Read(file);
                var config = parse.GetRequiredValue(src);
                ConfigBundleBuilder.BuildIntoContentRoot(config, parse.GetRequiredValue(outDir), s, isEncrypt);
                var looseDir = parse.GetValue(loose);
                // Runs after the bundle has joined the manifest, so a failure here returns 1 but
                // leaves the content root already updated. The tables are read and checked again
                // from the source folder, with the same settings and encryption choice.
                if (looseDir is not null) ConfigBundleBuilder.WriteLoose(config, looseDir, s, isEncrypt);
                output.WriteLine($"built the configuration bundle {s.ConfigABName}{(isEncrypt ? " (encrypted)" : "")} into {parse.GetRequiredValue(outDir)}");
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
