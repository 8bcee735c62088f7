/*
 * Runs the content tool in process and checks who can sign a published file list and which half of
 * the key ships. Two tests drive the command line through Tool, which returns the exit code and
 * leaves the text in output_ and error_, working on paths under a temporary folder. Problem then
 * checks the list's raw bytes against its signature file under a given public key, with null
 * meaning that they match. The last test reads the built game's own output folders instead of
 * publishing anything.
 */
using System.Text.Json;
using contenttool;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The signing key stays with the publisher: the tool makes and uses it, the game carries only its public half.</summary>
public sealed class SigningKeyTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    private readonly StringWriter output_ = new();
    private readonly StringWriter error_ = new();

    /// <summary>
    /// Publishing needs a source tree, so one small content file is written before either publish
    /// test runs.
    /// </summary>
    public SigningKeyTests() => dir_.Write("src/Bundles/ui/loadingui/Tips.txt", "tips");

    public void Dispose()
    {
        log_.Dispose();
        dir_.Dispose();
    }

    private int Tool(params string[] args)
    {
        // Both writers are shared by the runs of one test, so they are emptied first; otherwise a
        // check on error_ could pass on text left by an earlier call.
        output_.GetStringBuilder().Clear();
        error_.GetStringBuilder().Clear();
        return ContentCli.Run(args, output_, error_);
    }

    private string At(string relative) => Path.Combine(dir_.path, relative);

    private static string? Problem(string root, string publicKey) =>
        FileListSignature.Problem(File.ReadAllBytes(Path.Combine(root, FileList.ListFile)),
            File.ReadAllBytes(Path.Combine(root, FileListSignature.SignatureFile)), publicKey);

    [Fact]
    public void KeygenMakesAPrivateKeyFileWhosePrintedPublicKeyChecksWhatPublishSigns()
    {
        var keyFile = At("keys/publisher.pem");
        Assert.Equal(0, Tool("keygen", "--signing-key", keyFile));
        // Single makes the test fail if the label is printed zero times or twice. The slice drops
        // the label, and Trim removes the carriage return that splitting on '\n' leaves on
        // Windows.
        var publicKey = output_.ToString().Split('\n').Single(l => l.StartsWith("ContentPublicKey: ", StringComparison.Ordinal))["ContentPublicKey: ".Length..].Trim();
        Assert.DoesNotContain("PRIVATE", output_.ToString());
        // The mode must equal owner read and write exactly, so one extra group or other bit fails.
        // GetUnixFileMode throws on Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        // A key that signed published content is never replaced by a second keygen.
        var pem = File.ReadAllText(keyFile);
        Assert.Equal(1, Tool("keygen", "--signing-key", keyFile));
        Assert.Contains("already exists", error_.ToString());
        Assert.Equal(pem, File.ReadAllText(keyFile));

        Assert.Equal(0, Tool("publish", At("src"), At("server"), "--version", "2", "--signing-key", keyFile));
        Assert.Null(Problem(At("server"), publicKey));
        // The same list must fail under a different public key, which shows that Problem really
        // compares keys and that publish used the generated one.
        Assert.StartsWith("its signature does not match", Problem(At("server"), SigningKeys.developmentPublicKey));
    }

    [Theory]
    [InlineData(null, "Option '--signing-key' is required.")]
    [InlineData("public", "holds no ECDSA P-256 private key")]
    [InlineData("other curve", "not an ECDSA P-256 key")]
    [InlineData("missing", "cannot read the signing key")]
    public void PublishNeedsThePublishersPrivateKey(string? keyFile, string error)
    {
        string[] args = ["publish", At("src"), At("server"), "--version", "2"];
        using var p384 = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP384);
        using var dev = SigningKeys.Development();
        // Null leaves the option out altogether, while "missing" takes the last arm: a path that
        // no one has written.
        var file = keyFile switch
        {
            null => null,
            "public" => dir_.Write("public.pem", dev.ExportSubjectPublicKeyInfoPem()),
            "other curve" => dir_.Write("p384.pem", p384.ExportPkcs8PrivateKeyPem()),
            _ => At("nowhere.pem"),
        };
        Assert.Equal(1, Tool(file is null ? args : [.. args, "--signing-key", file]));
        Assert.Contains(error, error_.ToString());
        // A refused key must stop the run before the file list appears in the server folder.
        Assert.False(File.Exists(At("server/files.txt")));
    }

    [Fact]
    public void TheBuiltGameCarriesThePublicKeyOnlyAndItsPackagedListIsSigned()
    {
        var game = AppContext.BaseDirectory;
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "Resources", "ABSettings.settings.json")));
        var publicKey = settings.RootElement.GetProperty("ContentPublicKey").GetString()!;
        Assert.Equal(SigningKeys.developmentPublicKey, publicKey);
        Assert.Null(Problem(Path.Combine(game, "StreamingAssets"), publicKey));

        // Neither the key file nor its text is anywhere in the host's build output.
        var secret = File.ReadAllLines(SigningKeys.developmentKeyFile)[1];
        var hostBuild = Path.Combine(Repo.root, "host", "bin");
        Assert.True(Directory.Exists(hostBuild), hostBuild);
        foreach (var root in new[] { hostBuild, Path.Combine(game, "Resources"), Path.Combine(game, "StreamingAssets") })
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            // Latin-1 turns each byte into one character, so binary files can be searched too and
            // ASCII key text is found unchanged.
            var text = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(file));
            Assert.False(text.Contains(secret, StringComparison.Ordinal) || text.Contains("PRIVATE KEY-----", StringComparison.Ordinal), file + " holds a private key");
        }
    }
}
