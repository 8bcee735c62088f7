using System.Security.Cryptography;
using ostrum;

namespace contenttool;

/// <summary>
/// The publisher's signing key file (a PKCS#8 PEM private key, ECDSA P-256): made by `keygen`,
/// read by `build` and `publish` to sign the file list they write. Only its public key goes into a
/// game's settings.
/// </summary>
public static class SigningKeyFile
{
    /// <summary>Writes a fresh key pair into <paramref name="path"/>, readable by its owner only; returns the public key text.</summary>
    public static string Create(string path)
    {
        var full = Path.GetFullPath(path);
        // A key that signed published content cannot be replaced by accident: its games would refuse the next version.
        if (File.Exists(full)) throw new ContentBuildException($"'{path}' already exists; choose another file with --signing-key");
        using var key = FileListSignature.CreateKey();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(full, options)) writer.Write(FileListSignature.PrivateKeyPem(key) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentBuildException($"cannot write the signing key '{path}': {e.Message}", e);
        }
        return FileListSignature.PublicKeyText(key);
    }

    public static ECDsa Read(string path)
    {
        string pem;
        try
        {
            pem = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentBuildException($"cannot read the signing key '{path}': {e.Message}", e);
        }
        try
        {
            return FileListSignature.ReadPrivateKey(pem);
        }
        catch (ArgumentException e)
        {
            throw new ContentBuildException($"signing key '{path}': {e.Message}", e);
        }
    }
}
