using System.Security.Cryptography;
using System.Text;

namespace ostrum;

/// <summary>
/// The content cipher for encrypted tables, Lua modules and saved values: AES-128 in CBC mode with
/// zero padding, key and IV as Base64 of at least 16 bytes (the first 16 are used), ciphertext as
/// Base64. Keys are never written into an exception or a log line.
/// </summary>
public static class EncryptUtil
{
    public const int BlockBytes = 16;
    public const int KeyBytes = 16;

    /// <summary>Base64 ciphertext in, text out; trailing U+0000 characters (the padding) are removed.</summary>
    public static string Decrypt(string encString, string key, string iv) => Decrypt(encString, key, iv, Encoding.UTF8);

    /// <summary>
    /// Like <see cref="Decrypt(string, string, string)"/>, but bytes that are not UTF-8 (what a wrong
    /// key or IV gives) throw instead of becoming replacement characters.
    /// </summary>
    public static string DecryptStrict(string encString, string key, string iv) => Decrypt(encString, key, iv, strict_utf8_);

    private static readonly UTF8Encoding strict_utf8_ = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string Decrypt(string encString, string key, string iv, Encoding encoding)
    {
        var data = Convert.FromBase64String(encString);
        if (data.Length == 0) return "";
        using var aes = CreateCipher(key, iv, out var ivBytes);
        var plain = aes.DecryptCbc(data, ivBytes, PaddingMode.None);
        try
        {
            return TrimZeros(encoding.GetString(plain));
        }
        catch (DecoderFallbackException e)
        {
            throw new CryptographicException("the decrypted bytes are not UTF-8 text; the key or IV does not match", e);
        }
    }

    /// <summary>Text in, Base64 ciphertext out; the UTF-8 bytes are filled up with zeros to whole blocks.</summary>
    public static string Encrypt(string rawString, string key, string iv)
    {
        using var aes = CreateCipher(key, iv, out var ivBytes);
        var padded = ZeroPad(Encoding.UTF8.GetBytes(rawString));
        if (padded.Length == 0) return "";
        return Convert.ToBase64String(aes.EncryptCbc(padded, ivBytes, PaddingMode.None));
    }

    /// <summary>A fresh random key and IV of 16 bytes each, as Base64.</summary>
    public static void GenerateRandomKeyIV(out string key, out string iv)
    {
        key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyBytes));
        iv = Convert.ToBase64String(RandomNumberGenerator.GetBytes(BlockBytes));
    }

    /// <summary>AES-CBC with PKCS#7 padding over the UTF-8 text; the key size follows the key's length.</summary>
    public static byte[] EncryptStringToBytes(string plainText, byte[] Key, byte[] IV)
    {
        if (string.IsNullOrEmpty(plainText)) throw new ArgumentNullException(nameof(plainText));
        if (Key is null || Key.Length == 0) throw new ArgumentNullException(nameof(Key));
        if (IV is null || IV.Length == 0) throw new ArgumentNullException(nameof(IV));
        using var aes = Aes.Create();
        aes.Key = Key;
        aes.IV = IV;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var output = new MemoryStream();
        using (var crypto = new CryptoStream(output, aes.CreateEncryptor(), CryptoStreamMode.Write))
        using (var writer = new StreamWriter(crypto, new UTF8Encoding(false)))
        {
            writer.Write(plainText);
        }
        return output.ToArray();
    }

    public static string DecryptStringFromBytes(byte[] cipherText, byte[] Key, byte[] IV)
    {
        if (cipherText is null || cipherText.Length == 0) throw new ArgumentNullException(nameof(cipherText));
        if (Key is null || Key.Length == 0) throw new ArgumentNullException(nameof(Key));
        if (IV is null || IV.Length == 0) throw new ArgumentNullException(nameof(IV));
        using var aes = Aes.Create();
        aes.Key = Key;
        aes.IV = IV;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var input = new MemoryStream(cipherText);
        using var crypto = new CryptoStream(input, aes.CreateDecryptor(), CryptoStreamMode.Read);
        using var reader = new StreamReader(crypto, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary><paramref name="source"/> itself when it has exactly <paramref name="len"/> bytes, else its first <paramref name="len"/> bytes.</summary>
    public static byte[] GetValideByte(byte[] source, int len)
    {
        if (source.Length == len) return source;
        if (source.Length < len)
            throw new ArgumentException($"the key or IV has {source.Length} bytes; the cipher needs {len}");
        return source.AsSpan(0, len).ToArray();
    }

    /// <summary>The AES object with the content key set, and the IV bytes.</summary>
    internal static Aes CreateCipher(string key, string iv, out byte[] ivBytes)
    {
        var keyBytes = GetValideByte(Convert.FromBase64String(key), KeyBytes);
        ivBytes = GetValideByte(Convert.FromBase64String(iv), BlockBytes);
        var aes = Aes.Create();
        aes.KeySize = KeyBytes * 8;
        aes.BlockSize = BlockBytes * 8;
        aes.Key = keyBytes;
        aes.IV = ivBytes;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.None;
        return aes;
    }

    internal static byte[] ZeroPad(byte[] bytes)
    {
        var rest = bytes.Length % BlockBytes;
        if (rest == 0) return bytes;
        var padded = new byte[bytes.Length + BlockBytes - rest];
        bytes.CopyTo(padded, 0);
        return padded;
    }

    internal static string TrimZeros(string text) => text.TrimEnd('\0');
}
