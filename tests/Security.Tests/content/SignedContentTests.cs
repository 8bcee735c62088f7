using System.Security.Cryptography;
using contenttool;
using ostrum;
using testkit;
using Xunit;
using static tests.UpdateWorld;

namespace tests;

/// <summary>
/// Whoever can change the traffic between the game and its content server can change a file and its
/// checksum in "files.txt" together; only a list signed with the publisher's key is taken.
/// </summary>
public sealed class SignedContentTests : IDisposable
{
    private readonly UpdateWorld w_ = new();

    public void Dispose() => w_.Dispose();

    // The sample game's settings: its Lua bundle name, key and IV.
    private static readonly string settings_file_ = Path.Combine(Repo.root, "host", "Resources", "ABSettings.settings.json");

    private string src => Path.Combine(w_.dir.path, "src");

    private string ListUrl => w_.server.baseUrl + "/files.txt" + stamp;

    /// <summary>Publishes a game whose Lua bundle holds <paramref name="main"/> as its main module.</summary>
    private void Publish(string root, int version, string main, ECDsa key)
    {
        if (Directory.Exists(src)) Directory.Delete(src, recursive: true);
        Directory.CreateDirectory(Path.Combine(src, "Lua"));
        Directory.CreateDirectory(Path.Combine(src, "Bundles"));
        File.WriteAllText(Path.Combine(src, "Lua", "Main.lua"), main);
        ContentPublisher.Publish(src, root, version, null, null, key, new ContentBuild.Options(settings_file_));
    }

    private byte[] Installed(string path) => File.ReadAllBytes(Path.Combine(w_.dataRoot, path));

    [Theory]
    [InlineData("missing")]
    [InlineData("the genuine list's")]
    [InlineData("another key's")]
    [InlineData("not Base64")]
    public void ATamperedLuaBundleWithAMatchingChecksumIsRefusedAndNothingIsInstalled(string signature)
    {
        // The player has version 1; the publisher put version 2 on the server.
        Publish(w_.dataRoot, 1, "return { version = 1 }", signingKey);
        Publish(w_.serverRoot, 2, "return { version = 2 }", signingKey);
        var genuineSignature = File.ReadAllText(Path.Combine(w_.serverRoot, FileListSignature.SignatureFile));
        var installedLua = Installed("LuaAB");
        var installedList = Installed("files.txt");

        // On the way, the Lua bundle is swapped and the list rewritten with its true checksum.
        var evil = Path.Combine(w_.dir.path, "evil");
        Publish(evil, 2, "os.remove('save.dat') return {}", SigningKeys.Stranger());
        File.Copy(Path.Combine(evil, "LuaAB"), Path.Combine(w_.serverRoot, "LuaAB"), overwrite: true);
        FileListWriter.Write(w_.serverRoot, V(2), signingKey: null);
        var tampered = File.ReadAllBytes(Path.Combine(w_.serverRoot, "files.txt"));
        Assert.Contains(MD5Util.MD5file(Path.Combine(evil, "LuaAB")), System.Text.Encoding.UTF8.GetString(tampered));
        var sigPath = Path.Combine(w_.serverRoot, FileListSignature.SignatureFile);
        using var stranger = SigningKeys.Stranger();
        switch (signature)
        {
            case "the genuine list's": File.WriteAllText(sigPath, genuineSignature); break;
            case "another key's": File.WriteAllText(sigPath, FileListSignature.Sign(tampered, stranger)); break;
            case "not Base64": File.WriteAllText(sigPath, "this is not a signature\n"); break;
        }

        w_.Extract();
        w_.Check();

        Assert.Equal(["update error: update file " + ListUrl + " failed!"], w_.reported);
        var error = Assert.Single(w_.log.errors);
        Assert.StartsWith("[Error]:update: update file " + ListUrl + " failed! errorcode:", error);
        Assert.Contains(" error: files.txt is refused: its signature ", error);
        Assert.False(w_.updator.IsNeedUpdate());
        Assert.Equal(1f, w_.updator.Progress());
        Assert.Equal(["/files.txt", "/files.txt.sig"], w_.server.requests);
        Assert.False(File.Exists(Path.Combine(w_.updateFolder, "remote_files.txt")), "the refused list was kept");

        // Asked to install anyway, the updater has nothing it trusts to install.
        w_.updator.StartUpdate();
        Assert.Equal(installedLua, Installed("LuaAB"));
        Assert.Equal(installedList, Installed("files.txt"));
        Assert.Equal(1, w_.updator.persist_version().ab_version);

        // The same list signed by the publisher is taken: the signature alone made the difference.
        File.WriteAllText(sigPath, FileListSignature.Sign(tampered, signingKey));
        w_.reported.Clear();
        w_.server.ClearRequests();
        Assert.True(w_.Flow(), string.Join("\n", w_.reported));
        Assert.Equal(File.ReadAllBytes(Path.Combine(evil, "LuaAB")), Installed("LuaAB"));
    }

    [Fact]
    public void AnUpdaterWithoutAPublicKeyTrustsNoList()
    {
        Publish(w_.dataRoot, 1, "return {}", signingKey);
        Publish(w_.serverRoot, 2, "return { version = 2 }", signingKey);
        var installedLua = Installed("LuaAB");
        w_.updator.CONTENT_PUBLIC_KEY = "";

        w_.Extract();
        w_.Check();

        Assert.Equal(["update error: update file " + ListUrl + " failed!"], w_.reported);
        Assert.EndsWith("error: files.txt is refused: no public key is set to check its signature", Assert.Single(w_.log.errors));
        Assert.False(w_.updator.IsNeedUpdate());
        Assert.Equal(installedLua, Installed("LuaAB"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PackagedContentWithoutThePublishersSignatureIsNotExtracted(bool signedByAnotherKey)
    {
        // Installed content for an older application; the package is for a newer one, so it would be extracted.
        w_.Installed(V(1, client: "1.0.0"), ("a.txt", "installed"));
        using var stranger = SigningKeys.Stranger();
        WriteContent(w_.packageRoot, V(1, client: "1.1.0"), ("a.txt", "packaged"), ("b.txt", "packaged"));
        var sigPath = Path.Combine(w_.packageRoot, FileListSignature.SignatureFile);
        if (signedByAnotherKey) File.WriteAllText(sigPath, FileListSignature.Sign(File.ReadAllBytes(Path.Combine(w_.packageRoot, "files.txt")), stranger));
        else File.Delete(sigPath);
        var installedList = Installed("files.txt");

        w_.Extract();

        Assert.Equal(["extract error: extract files.txt failed!"], w_.reported);
        Assert.StartsWith("[Error]:extract: extract files.txt failed! errorcode:0 error: files.txt is refused: its signature ", Assert.Single(w_.log.errors));
        Assert.Equal("installed", w_.Read(w_.dataRoot, "a.txt"));
        Assert.False(File.Exists(Path.Combine(w_.dataRoot, "b.txt")));
        Assert.Equal(installedList, Installed("files.txt"));
    }
}
