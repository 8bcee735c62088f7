using System.Security.Cryptography;
using System.Text;

namespace ostrum;

/// <summary>
/// The publisher's signature over a file list: ECDSA P-256 with SHA-256 over the list's exact bytes,
/// kept as one Base64 line in "files.txt.sig" beside the list. A list's checksums only say which
/// bytes belong to it; the signature says the publisher wrote the list, so a changed file cannot
/// travel with a changed checksum. The game holds the public key only (Base64 of the
/// SubjectPublicKeyInfo); the private key stays with the publisher, as a PKCS#8 PEM file.
/// </summary>
public static class FileListSignature
{
    public const string SignatureFile = "files.txt.sig";

    /// <summary>More than any signature text: a longer answer is refused before it is read.</summary>
    public const int MaxSignatureBytes = 1024;

    private static readonly HashAlgorithmName hash_ = HashAlgorithmName.SHA256;

    public static ECDsa CreateKey() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The text a build's settings carry to check signatures.</summary>
    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    public static string PrivateKeyPem(ECDsa key) => key.ExportPkcs8PrivateKeyPem();

    /// <summary>A signing key from PEM text; throws <see cref="ArgumentException"/> for anything but a P-256 private key.</summary>
    public static ECDsa ReadPrivateKey(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (!IsP256(key)) throw new ArgumentException("the key is not an ECDSA P-256 key");
            // A public key imports too, but cannot sign.
            key.ExportParameters(includePrivateParameters: true);
            return key;
        }
        catch (CryptographicException e)
        {
            key.Dispose();
            throw new ArgumentException("the text holds no ECDSA P-256 private key: " + e.Message, e);
        }
        catch (ArgumentException)
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>The signature file's text for a list's bytes.</summary>
    public static string Sign(ReadOnlySpan<byte> list, ECDsa key) => Convert.ToBase64String(key.SignData(list, hash_)) + "\n";

    /// <summary>Why a list may not be trusted, or null when <paramref name="signature"/> is the publisher's signature of it.</summary>
    public static string? Problem(ReadOnlySpan<byte> list, byte[]? signature, string? publicKey)
    {
        if (string.IsNullOrWhiteSpace(publicKey)) return "no public key is set to check its signature";
        if (signature is null || signature.Length == 0) return $"its signature ({SignatureFile}) is missing";
        if (signature.Length > MaxSignatureBytes) return "its signature is too long";
        byte[] raw;
        try
        {
            raw = Convert.FromBase64String(Encoding.ASCII.GetString(signature).Trim());
        }
        catch (FormatException)
        {
            return "its signature is not Base64 text";
        }
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Trim()), out _);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return "the public key set to check it is not an ECDSA public key";
        }
        if (!IsP256(key)) return "the public key set to check it is not an ECDSA P-256 key";
        return key.VerifyData(list, raw, hash_) ? null : "its signature does not match (not signed by the publisher's key, or changed since)";
    }

    private static bool IsP256(ECDsa key) => key.ExportParameters(false).Curve.Oid.Value == ECCurve.NamedCurves.nistP256.Oid.Value;
}
