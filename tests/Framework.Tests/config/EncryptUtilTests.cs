/*
 * Pins down the text encryption in EncryptUtil and AESEncryptor. The string form takes Base64 keys
 * and IVs, pads with zeros and returns Base64, while the byte form uses PKCS#7 padding and takes
 * raw arrays. A fixed ciphertext anchors the string form, and the other tests cover block sizes,
 * round trips, key lengths, failures and argument checks. Several tests run the static calls and
 * an AESEncryptor on the same input, because the two must stay interchangeable.
 */
using System.Security.Cryptography;
using System.Text;
using ostrum;
using Xunit;

namespace tests;

public sealed class EncryptUtilTests
{
    private const string Key = "MDEyMzQ1Njc4OWFiY2RlZg=="; // "0123456789abcdef"
    private const string IV = "ZmVkY2JhOTg3NjU0MzIxMA==";  // "fedcba9876543210"

    /// <summary>
    /// A round trip alone would still pass if cipher mode, padding or encoding changed on both
    /// sides, so a literal ciphertext is compared as well. Data already encrypted with these
    /// settings depends on that output.
    /// </summary>
    [Fact]
    public void KnownAnswer()
    {
        Assert.Equal("/K3iSpCH7oTCK0GJ5b1Fpw==", EncryptUtil.Encrypt("hello world", Key, IV));
        Assert.Equal("hello world", EncryptUtil.Decrypt("/K3iSpCH7oTCK0GJ5b1Fpw==", Key, IV));
        using var aes = new AESEncryptor(Key, IV);
        Assert.Equal("/K3iSpCH7oTCK0GJ5b1Fpw==", aes.Encrypt("hello world"));
    }

    /// <summary>
    /// Zero padding only tops up a partial block: 1 character becomes 16 bytes and 17 become 32,
    /// but 16 stay 16. PKCS#7 would turn those 16 into 32, as the byte form further down does.
    /// </summary>
    [Theory]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(32, 32)]
    [InlineData(1, 16)]
    public void ZeroPaddingFillsWholeBlocksOnly(int chars, int cipherBytes) =>
        Assert.Equal(cipherBytes, Convert.FromBase64String(EncryptUtil.Encrypt(new string('a', chars), Key, IV)).Length);

    [Theory]
    [InlineData("")]
    [InlineData("plain ascii text")]
    [InlineData("ID\tText\n1\t中文テキスト ü ✓ 😀")]
    [InlineData("exactly sixteen!")]
    public void RoundTripsText(string text)
    {
        var enc = EncryptUtil.Encrypt(text, Key, IV);
        Assert.Equal(text, EncryptUtil.Decrypt(enc, Key, IV));
        using var aes = new AESEncryptor(Key, IV);
        // The kept transforms start from the IV on every call.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(enc, aes.Encrypt(text));
            Assert.Equal(text, aes.Decrypt(enc));
        }
    }

    [Fact]
    public void EmptyTextsStayEmptyAndTrailingZerosAreLost()
    {
        Assert.Equal("", EncryptUtil.Encrypt("", Key, IV));
        Assert.Equal("", EncryptUtil.Decrypt("", Key, IV));
        // The five characters are padded with eleven zeros to fill the block. Decryption can't
        // tell padding from data, so it drops the two real zeros along with the rest.
        Assert.Equal("abc", EncryptUtil.Decrypt(EncryptUtil.Encrypt("abc\0\0", Key, IV), Key, IV));
    }

    [Fact]
    public void LongerKeyIsCutShorterKeyFails()
    {
        // These are 24 bytes whose first 16 equal Key, so an equal ciphertext shows that only the
        // first 16 bytes count.
        var long24 = Convert.ToBase64String(Encoding.ASCII.GetBytes("0123456789abcdefEXTRA!!!"));
        Assert.Equal(EncryptUtil.Encrypt("hello world", Key, IV), EncryptUtil.Encrypt("hello world", long24, IV));
        var short8 = Convert.ToBase64String(Encoding.ASCII.GetBytes("01234567"));
        var e = Assert.Throws<ArgumentException>(() => EncryptUtil.Encrypt("x", short8, IV));
        Assert.Equal("the key or IV has 8 bytes; the cipher needs 16", e.Message);
        // Here the short value stands in the IV position, since the length rule covers both key
        // and IV.
        Assert.Throws<ArgumentException>(() => EncryptUtil.Decrypt("/K3iSpCH7oTCK0GJ5b1Fpw==", Key, short8));
        Assert.Throws<ArgumentException>(() => new AESEncryptor(short8, IV));
    }

    [Fact]
    public void WrongKeyGivesGarbageAndMalformedCiphertextFails()
    {
        var other = Convert.ToBase64String(Encoding.ASCII.GetBytes("fedcba9876543210"));
        // Zero padding carries nothing to verify, so a wrong key yields different text instead of
        // an exception. Callers can't rely on an error to notice it.
        Assert.NotEqual("hello world", EncryptUtil.Decrypt("/K3iSpCH7oTCK0GJ5b1Fpw==", other, IV));
        Assert.Throws<FormatException>(() => EncryptUtil.Decrypt("not base64!", Key, IV));
        // Valid Base64, but 15 bytes are not a multiple of the 16-byte block, so the failure comes
        // from the cipher and not from the Base64 decoding tested above.
        var fifteen = Convert.ToBase64String(new byte[15]);
        Assert.Throws<CryptographicException>(() => EncryptUtil.Decrypt(fifteen, Key, IV));
        using var aes = new AESEncryptor(Key, IV);
        Assert.Throws<CryptographicException>(() => aes.Decrypt(fifteen));
    }

    [Fact]
    public void DisposedEncryptorRefusesWork()
    {
        // Declared without using, because the test itself disposes the object and then calls it.
        var aes = new AESEncryptor(Key, IV);
        aes.Dispose();
        Assert.Throws<ObjectDisposedException>(() => aes.Encrypt("x"));
    }

    [Fact]
    public void RandomKeysAreSixteenBytesAndWork()
    {
        // Two independent calls, so a generator that returned a constant key would fail the
        // NotEqual check below.
        EncryptUtil.GenerateRandomKeyIV(out var k1, out var iv1);
        EncryptUtil.GenerateRandomKeyIV(out var k2, out _);
        Assert.Equal(16, Convert.FromBase64String(k1).Length);
        Assert.Equal(16, Convert.FromBase64String(iv1).Length);
        Assert.NotEqual(k1, k2);
        Assert.Equal("中文", EncryptUtil.Decrypt(EncryptUtil.Encrypt("中文", k1, iv1), k1, iv1));
    }

    [Fact]
    public void PkcsFormRoundTripsAndNamesItsMissingArgument()
    {
        var key = Encoding.ASCII.GetBytes("0123456789abcdef0123456789abcdef"); // 256-bit: size follows the key
        var iv = Encoding.ASCII.GetBytes("fedcba9876543210");
        // The text is exactly 16 characters long, the case in which PKCS#7 and zero padding differ
        // in length.
        var bytes = EncryptUtil.EncryptStringToBytes("sixteen chars!!!", key, iv);
        Assert.Equal(32, bytes.Length); // PKCS#7 adds a whole block
        Assert.Equal("sixteen chars!!!", EncryptUtil.DecryptStringFromBytes(bytes, key, iv));

        // Each call in a group supplies one more usable argument than the call before it, so
        // ParamName reveals the order of the checks: text or ciphertext first, then Key, then IV.
        // Reordering the checks would change which name is reported.
        Assert.Equal("plainText", Assert.Throws<ArgumentNullException>(() => EncryptUtil.EncryptStringToBytes("", [], [])).ParamName);
        Assert.Equal("Key", Assert.Throws<ArgumentNullException>(() => EncryptUtil.EncryptStringToBytes("x", [], [])).ParamName);
        Assert.Equal("IV", Assert.Throws<ArgumentNullException>(() => EncryptUtil.EncryptStringToBytes("x", key, [])).ParamName);
        Assert.Equal("cipherText", Assert.Throws<ArgumentNullException>(() => EncryptUtil.DecryptStringFromBytes([], [], [])).ParamName);
        Assert.Equal("Key", Assert.Throws<ArgumentNullException>(() => EncryptUtil.DecryptStringFromBytes(bytes, [], [])).ParamName);
        Assert.Equal("IV", Assert.Throws<ArgumentNullException>(() => EncryptUtil.DecryptStringFromBytes(bytes, key, [])).ParamName);
    }

    [Fact]
    public void ValidBytesAreTheSourceOrItsPrefix()
    {
        var exact = new byte[16];
        // A source of exactly the wanted length comes back as the same array, not a copy, so
        // writing to the result also changes the source. A longer source gives its first bytes,
        // and a shorter one throws.
        Assert.Same(exact, EncryptUtil.GetValideByte(exact, 16));
        Assert.Equal(new byte[] { 1, 2 }, EncryptUtil.GetValideByte([1, 2, 3], 2));
        Assert.Throws<ArgumentException>(() => EncryptUtil.GetValideByte([1], 2));
    }
}
