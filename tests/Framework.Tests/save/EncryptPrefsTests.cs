/*
 * Exercises EncryptPrefs both through its own calls and by looking at, or tampering with, the
 * store underneath. A key is prefixed and hashed before it reaches the store, and a value becomes
 * encrypted text, so tests that need a raw entry compute its name with GetHash first. Numbers
 * travel as text, which is why unparsable content gives the default while undecryptable content
 * throws. Prefix, key and IV are static state on EncryptPrefs and affect every later call.
 */
using System.Globalization;
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class EncryptPrefsTests : PrefsFixture
{
    public sealed class Record
    {
        public string name = "";
        public int level;
        public float speed;
        /// <summary>
        /// The initial 7 differs from the 99 saved later, which reveals whether this field was
        /// stored or left alone.
        /// </summary>
        public long skipped = 7;
        public bool alsoSkipped;
    }

    [Theory]
    [InlineData("", "a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("", "", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("p_", "a", "a26f2c99a9402631298bab62ef752b21")]
    public void StoredKeyIsTheLowercaseMd5OfPrefixAndKey(string prefix, string key, string expected)
    {
        EncryptPrefs.key_prefix = prefix;
        // The prefix is joined to the key before hashing, so the last row is the digest of "p_a".
        Assert.Equal(expected, EncryptPrefs.GetHash(key));

        EncryptPrefs.SetInt(key, 1);
        Assert.Equal(new[] { expected }, store.keys);
        log.AssertClean();
    }

    [Fact]
    public void NeitherKeyNorValueIsReadableInTheStoreFile()
    {
        EncryptPrefs.SetString("player_name", "Ada Lovelace");
        EncryptPrefs.Save();

        var text = File.ReadAllText(file);
        Assert.DoesNotContain("player_name", text);
        Assert.DoesNotContain("Ada", text);
        // Equal text, key and IV must give equal ciphertext, since the expected value is encrypted
        // afresh here.
        Assert.Equal(EncryptUtil.Encrypt("Ada Lovelace", TestKey, TestIV), store.GetString(EncryptPrefs.GetHash("player_name")));
        log.AssertClean();
    }

    /// <summary>
    /// Empty, multi-byte and exactly 16-byte texts are included because encoding and block padding
    /// could go wrong there.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("")]
    [InlineData("äöü 漢字 🎮")]
    [InlineData("exactly16bytes!!")]
    public void TextsRoundTripAcrossAReopen(string value)
    {
        EncryptPrefs.SetString("k", value);
        EncryptPrefs.Save();
        Reopen();
        Assert.Equal(value, EncryptPrefs.GetString("k", "x"));
        log.AssertClean();
    }

    [Fact]
    public void NullTextIsStoredAsTheEmptyText()
    {
        EncryptPrefs.SetString("k", null);
        Assert.True(EncryptPrefs.HasKey("k"));
        // The entry exists, so its empty text wins over the default.
        Assert.Equal("", EncryptPrefs.GetString("k", "x"));
    }

    [Fact]
    public void StoredTextEqualToTheDefaultIsReturnedWithoutDecrypting()
    {
        // Not valid ciphertext; it is only returned because it equals the default.
        store.SetString(EncryptPrefs.GetHash("k"), "not base64!");
        Assert.Equal("not base64!", EncryptPrefs.GetString("k", "not base64!"));
        Assert.Equal("d", EncryptPrefs.GetString("missing", "d"));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void TypedValuesRoundTripUnderAnyCulture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Some of these cultures use a decimal comma, which would break the stored text if
            // formatting followed the current culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            EncryptPrefs.SetInt("i", -123456);
            EncryptPrefs.SetFloat("f", 1.5f);
            EncryptPrefs.SetFloat("g", 0.1f);
            EncryptPrefs.SetFloat("big", 123456789f);

            Assert.Equal(-123456, EncryptPrefs.GetInt("i", 0));
            Assert.Equal(1.5f, EncryptPrefs.GetFloat("f", 0f));
            Assert.Equal(0.1f, EncryptPrefs.GetFloat("g", 0f));
            // The text keeps seven significant digits, so the value read back is 123456800 and not
            // the one saved.
            Assert.Equal(1.234568E+08f, EncryptPrefs.GetFloat("big", 0f));
            // The stored text is the same on every machine.
            Assert.Equal("1.5", EncryptPrefs.GetString("f", ""));
            Assert.Equal("1.234568E+08", EncryptPrefs.GetString("big", ""));
        }
        finally
        {
            // Restored even after a failed assertion, so the culture does not leak into other work
            // on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The null row stores nothing and tests a missing key. 99999999999 is a number but exceeds the
    /// int maximum of 2147483647, so it falls back to 5 like any unparsable text.
    /// </summary>
    [Theory]
    [InlineData(null, 5)]
    [InlineData("12", 12)]
    [InlineData("twelve", 5)]
    [InlineData("1.5", 5)]
    [InlineData("99999999999", 5)]
    public void GetIntReadsIntegersAndOtherwiseGivesTheDefault(string? stored, int expected)
    {
        if (stored is not null) EncryptPrefs.SetString("n", stored);
        Assert.Equal(expected, EncryptPrefs.GetInt("n", 5));
    }

    [Theory]
    [InlineData("2.25", 2.25f)]
    [InlineData("abc", -1f)]
    [InlineData("", -1f)]
    public void GetFloatReadsFloatsAndOtherwiseGivesTheDefault(string stored, float expected)
    {
        EncryptPrefs.SetString("f", stored);
        Assert.Equal(expected, EncryptPrefs.GetFloat("f", -1f));
    }

    [Fact]
    public void CorruptEntryFailsTheReadWithTheDecryptionError()
    {
        store.SetString(EncryptPrefs.GetHash("k"), "%%% not base64");
        Assert.Throws<FormatException>(() => EncryptPrefs.GetString("k", ""));
        // The typed read falls back only on parse failures; a decryption error passes through it.
        Assert.Throws<FormatException>(() => EncryptPrefs.GetInt("k", 0));

        // Whole blocks are required.
        store.SetString(EncryptPrefs.GetHash("k"), Convert.ToBase64String(new byte[5]));
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => EncryptPrefs.GetString("k", ""));
        log.AssertClean();
    }

    [Fact]
    public void WrongKeyGivesUnreadableTextAndTypedDefaults()
    {
        EncryptPrefs.SetInt("n", 42);
        EncryptPrefs.SetKey("ZmVkY2JhOTg3NjU0MzIxMGZlZGNiYTk4", TestIV);
        Assert.NotEqual("42", EncryptPrefs.GetString("n", ""));
        // Decryption with the other key gives text that is not an integer, so the default is
        // returned.
        Assert.Equal(-1, EncryptPrefs.GetInt("n", -1));
    }

    [Fact]
    public void WithoutAKeyNothingIsStored()
    {
        EncryptPrefs.SetKey("", "");
        var e = Assert.Throws<InvalidOperationException>(() => EncryptPrefs.SetString("k", "v"));
        Assert.Contains("EncryptPrefs.SetKey", e.Message);
        // The exception comes before anything is written. HasKey still works, as hashing needs no
        // encryption key.
        Assert.False(EncryptPrefs.HasKey("k"));
        Assert.Equal(0, store.count);
    }

    [Fact]
    public void HasDeleteAndDeleteAllWorkOnTheDigests()
    {
        store.SetString("someone_else", "x");
        EncryptPrefs.SetInt("a", 1);
        EncryptPrefs.SetInt("b", 2);
        Assert.True(EncryptPrefs.HasKey("a"));

        EncryptPrefs.DeleteKey("a");
        Assert.False(EncryptPrefs.HasKey("a"));
        Assert.True(EncryptPrefs.HasKey("b"));

        EncryptPrefs.DeleteAll();
        // DeleteAll empties the entire store, including the entry that was put there without
        // EncryptPrefs.
        Assert.Equal(0, store.count);
    }

    [Fact]
    public void SaveObjectStoresTextIntAndFloatFieldsAndSkipsTheRest()
    {
        EncryptPrefs.Save("rec", new Record { name = "n", level = 3, speed = 2.5f, skipped = 99, alsoSkipped = true });

        // Five fields, three entries: the long and the bool are left out, each of the others lies
        // under "rec." plus its name.
        Assert.Equal(3, store.count);
        Assert.Equal("n", EncryptPrefs.GetString("rec.name", ""));
        Assert.Equal(3, EncryptPrefs.GetInt("rec.level", 0));
        Assert.False(EncryptPrefs.HasKey("rec.skipped"));

        var back = EncryptPrefs.GetValue<Record>("rec");
        // The skipped fields hold the initial values of a new Record, 7 and false, not the saved
        // 99 and true.
        Assert.Equal(("n", 3, 2.5f, 7L, false), (back.name, back.level, back.speed, back.skipped, back.alsoSkipped));

        var empty = EncryptPrefs.GetValue<Record>("none");
        Assert.Equal(("", 0, 0f), (empty.name, empty.level, empty.speed));
    }
}
