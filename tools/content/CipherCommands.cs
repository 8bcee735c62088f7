/*
 * Builds the command-line commands for making keys and for running the content cipher over a
 * single file. Key generation writes a private signing key to disk and prints the public key
 * together with a new cipher key and IV. Encrypting and decrypting share one command builder and
 * differ only by a flag, which travels through to Run; Run also works without a command line,
 * given a file and settings already read. Failures raised as ContentBuildException end as one
 * error line and exit code 1.
 */
using System.CommandLine;
using System.Security.Cryptography;
using System.Text;
using ostrum;

namespace contenttool;

/// <summary>
/// `keygen` prints a fresh key and IV for a build's settings and makes a content signing key pair;
/// `encrypt FILE` and `decrypt FILE` run the content cipher over one file with the key and IV of a
/// settings file, printing the result (or writing it with --out). The key is read from the settings, never from the command line, so
/// it does not end up in shell histories or process lists.
/// </summary>
public static class CipherCommands
{
    public static Command KeygenCommand(TextWriter output, TextWriter error)
    {
        var command = new Command("keygen", "Prints a fresh random key and IV (Base64 of 16 bytes each) for LuaEncryptKey and LuaEncryptIV, and makes a content signing key pair: the private key goes into a file, the public key (for ContentPublicKey) is printed.");
        var signingKey = new Option<string>("--signing-key")
        {
            Description = "The file to write the new private signing key into; it must not exist yet.",
            DefaultValueFactory = _ => "content-signing-key.pem",
        };
        command.Options.Add(signingKey);
        command.SetAction(parse =>
        {
            // The signing key file is created before anything is printed. If that fails, the
            // command returns 1 with no output, so nobody copies a cipher key and IV from a run
            // that made no signing key.
            var keyFile = parse.GetRequiredValue(signingKey);
            string publicKey;
            try
            {
                publicKey = SigningKeyFile.Create(keyFile);
            }
            catch (ContentBuildException e)
            {
                error.WriteLine("error: " + e.Message);
                return 1;
            }
            // Each run makes new random values, so text encrypted under an earlier pair still
            // needs that earlier pair to be decrypted.
            EncryptUtil.GenerateRandomKeyIV(out var key, out var iv);
            output.WriteLine("LuaEncryptKey: " + key);
            output.WriteLine("LuaEncryptIV: " + iv);
            output.WriteLine("ContentPublicKey: " + publicKey);
            output.WriteLine($"signing key written to {keyFile}: keep it secret and out of the game; build and publish with --signing-key {keyFile}");
            return 0;
        });
        return command;
    }

    public static Command EncryptCommand(TextWriter output, TextWriter error) => CipherCommand("encrypt", "Encrypts a UTF-8 text file into Base64 ciphertext.", true, output, error);

    public static Command DecryptCommand(TextWriter output, TextWriter error) => CipherCommand("decrypt", "Decrypts a Base64 ciphertext file into text.", false, output, error);

    /// <summary>The content cipher over one file's text.</summary>
    public static string Run(string file, ConfigBundleBuilder.Settings settings, bool encrypt)
    {
        if (!File.Exists(file)) throw new ContentBuildException($"file '{file}' not found");
        // Settings.Read turns a field that is absent or not a JSON string into an empty string, so
        // a zero length here means the settings gave no usable value. Checking first gives a
        // clearer message than a cipher failure would.
        if (settings.EncryptKey.Length == 0 || settings.EncryptIV.Length == 0)
            throw new ContentBuildException("the settings hold no LuaEncryptKey and LuaEncryptIV");
        // ReadAllText drops a leading byte order mark, so the mark never becomes part of the text
        // that is encrypted.
        var text = File.ReadAllText(file, Encoding.UTF8);
        try
        {
            return encrypt
                ? EncryptUtil.Encrypt(text, settings.EncryptKey, settings.EncryptIV)
                : EncryptUtil.DecryptStrict(text, settings.EncryptKey, settings.EncryptIV);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or CryptographicException)
        {
            // Malformed Base64, a key of the wrong size or failed padding surface as the filtered
            // exception types. Wrapping them lets the command handler report them like other build
            // failures, with the cause kept as inner exception.
            throw new ContentBuildException($"cannot {(encrypt ? "encrypt" : "decrypt")} '{file}': {e.Message}", e);
        }
    }

    private static Command CipherCommand(string name, string description, bool encrypt, TextWriter output, TextWriter error)
    {
        var file = new Argument<string>("FILE") { Description = "The file to read." };
        var settings = new Option<string>("--settings") { Description = "The settings asset holding the key and IV.", Required = true };
        var outFile = new Option<string?>("--out") { Description = "Write the result to this file instead of printing it." };
        var command = new Command(name, description);
        command.Arguments.Add(file);
        command.Options.Add(settings);
        command.Options.Add(outFile);
        command.SetAction(parse =>
        {
            try
            {
                var s = ConfigBundleBuilder.Settings.Read(parse.GetRequiredValue(settings));
                var result = Run(parse.GetRequiredValue(file), s, encrypt);
                var target = parse.GetValue(outFile);
                // Write adds no line break, so redirected output holds exactly the result. With
                // --out nothing is printed, and the target is touched only after the cipher
                // succeeded.
                if (target is null) output.Write(result);
                else engine.AtomicFile.WriteAllText(target, result);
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
