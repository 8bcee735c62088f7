/*
 * Checks how an ArchiveBase subclass turns its fields into a JSON record and keeps it in
 * EncryptPrefs under a key built from parent and key. Settings is the sample archive; its counters
 * show which of the two load hooks ran. The round trip saves, flushes and reopens the store before
 * a second instance loads, so the values must come from disk and not from memory.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class ArchiveBaseTests : PrefsFixture
{
    private sealed class Settings : ArchiveBase
    {
        public int volume = 5;
        public string nick = "";
        /// <summary>
        /// The attribute brings this private field into the record, where it appears under its
        /// field name hidden_.
        /// </summary>
        [SerializedField] private float hidden_ = 1f;
        public List<int> unlocked = new();
        /// <summary>
        /// The counters are excluded from the record; otherwise a load could overwrite them, and
        /// the exact JSON expected below would change.
        /// </summary>
        [NonSerialized] public int firstInits;
        [NonSerialized] public int loads;

        public Settings(string key, string? parent = null) : base(key, parent) { }

        public float hidden { get => hidden_; set => hidden_ = value; }

        protected override void OnFirstInit() => firstInits++;

        protected override void OnLoad() => loads++;
    }

    public sealed class Item
    {
        public int id;
        public string name = "";
    }

    [Theory]
    [InlineData("b", "a", "a.b")]
    [InlineData("b", null, "b")]
    [InlineData("b", "", "b")]
    public void KeyJoinsParentAndKeyWithADot(string key, string? parent, string expected)
    {
        var a = new Settings(key, parent);
        a.Save();
        Assert.True(EncryptPrefs.HasKey(expected));
        Assert.Equal(expected, a.key);
    }

    [Fact]
    public void SubValuesLiveUnderTheKeyFollowedDirectlyByTheSubKey()
    {
        var a = new Settings("b", "a");
        a.SetInt("lv", 7);
        a.SetFloat("sp", 0.5f);
        a.SetString("nm", "x");
        // The full key "a.b" and the sub key "lv" are joined without a dot, giving "a.blv".
        Assert.Equal(7, EncryptPrefs.GetInt("a.blv", 0));
        Assert.Equal(0.5f, a.GetFloat("sp"));
        Assert.Equal("x", a.GetString("nm"));

        EncryptPrefs.SetString("a.bitem", DataJson.ToJson(new Item { id = 3, name = "sword" }));
        var item = a.GetObject<Item>("item")!;
        Assert.Equal((3, "sword"), (item.id, item.name));
        Assert.Null(a.GetObject<Item>("nothing"));
    }

    [Fact]
    public void FirstLoadInitialisesAndLaterLoadsReadTheSavedFields()
    {
        var first = new Settings("opts");
        first.Load();
        // With no record stored, only OnFirstInit runs, yet the archive still counts as loaded.
        Assert.Equal((1, 0, true), (first.firstInits, first.loads, first.IsLoaded()));

        first.volume = 9;
        first.nick = "ada";
        first.hidden = 2.5f;
        first.unlocked.AddRange([1, 4]);
        first.Save();
        EncryptPrefs.Save();
        Reopen();

        LogSystem.logger = new EngineLogger();
        var again = new Settings("opts");
        again.Load();
        Assert.Equal((0, 1), (again.firstInits, again.loads));
        Assert.Equal((9, "ada", 2.5f), (again.volume, again.nick, again.hidden));
        Assert.Equal(new[] { 1, 4 }, again.unlocked);
        // The record is encrypted in the store, so the log names the key only.
        Assert.Equal(new[] { "[Debug]:load part opts" }, log.messages);

        again.Delete();
        Assert.False(EncryptPrefs.HasKey("opts"));
    }

    [Fact]
    public void ContentIsTheJsonOfTheSavedFields()
    {
        var a = new Settings("k") { volume = 1, nick = "n" };
        Assert.Equal("{\"volume\":1,\"nick\":\"n\",\"hidden_\":1,\"unlocked\":[]}", a.GetContent());
        a.Load("{\"volume\":3}");
        // Loading merges: volume is replaced by 3, while nick is absent from the JSON and keeps
        // "n".
        Assert.Equal((3, "n"), (a.volume, a.nick));
        Assert.False(a.IsDirty());
    }
}
