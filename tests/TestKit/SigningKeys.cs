using System.Security.Cryptography;

namespace testkit;

/// <summary>
/// Content signing keys for tests: the sample's development key, whose public half the built game's
/// settings carry, and fresh keys of nobody's.
/// </summary>
public static class SigningKeys
{
    private static readonly Lazy<string> development_pem_ = new(() => File.ReadAllText(developmentKeyFile));

    /// <summary>The repository's development key file (content/development-signing-key.pem).</summary>
    public static string developmentKeyFile => Path.Combine(Repo.root, "content", "development-signing-key.pem");

    /// <summary>A new instance of the development key; the caller disposes it.</summary>
    public static ECDsa Development()
    {
        var key = ECDsa.Create();
        key.ImportFromPem(development_pem_.Value);
        return key;
    }

    public static string developmentPublicKey
    {
        get
        {
            using var key = Development();
            return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        }
    }

    /// <summary>A key that signs nothing the game trusts.</summary>
    public static ECDsa Stranger() => ECDsa.Create(ECCurve.NamedCurves.nistP256);
}
