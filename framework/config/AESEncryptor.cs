using System.Security.Cryptography;
using System.Text;

namespace ostrum;

/// <summary>
/// The content cipher of <see cref="EncryptUtil"/> as an object that keeps its transforms, for a
/// caller that encrypts or decrypts many texts with one key. Not safe for concurrent use.
/// </summary>
public sealed class AESEncryptor : IDisposable
{
    private bool is_inited_;
    private readonly string key_;
    private readonly string iv_;
    private ICryptoTransform? decrptor_;
    private ICryptoTransform? encrptor_;

    public AESEncryptor(string key, string iv)
    {
        key_ = key;
        iv_ = iv;
        Init();
    }

    /// <summary>Builds the cipher once; later calls do nothing.</summary>
    public void Init()
    {
        if (is_inited_) return;
        using var aes = EncryptUtil.CreateCipher(key_, iv_, out _);
        decrptor_ = aes.CreateDecryptor();
        encrptor_ = aes.CreateEncryptor();
        is_inited_ = true;
    }

    public string Decrypt(string encString)
    {
        var data = Convert.FromBase64String(encString);
        if (data.Length == 0) return "";
        if (data.Length % EncryptUtil.BlockBytes != 0)
            throw new CryptographicException($"the ciphertext has {data.Length} bytes, not a whole number of blocks");
        // The final-block call resets the chaining state, so the kept transform starts from the IV again.
        var plain = Transform(decrptor_).TransformFinalBlock(data, 0, data.Length);
        return EncryptUtil.TrimZeros(Encoding.UTF8.GetString(plain));
    }

    public string Encrypt(string rawString)
    {
        var padded = EncryptUtil.ZeroPad(Encoding.UTF8.GetBytes(rawString));
        if (padded.Length == 0) return "";
        return Convert.ToBase64String(Transform(encrptor_).TransformFinalBlock(padded, 0, padded.Length));
    }

    public void Dispose()
    {
        decrptor_?.Dispose();
        encrptor_?.Dispose();
        decrptor_ = null;
        encrptor_ = null;
    }

    private static ICryptoTransform Transform(ICryptoTransform? t) =>
        t ?? throw new ObjectDisposedException(nameof(AESEncryptor));
}
