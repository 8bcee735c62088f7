/*
 * Loads the game's real tables from content/Config through ConfigLoader, so that a mistake in the
 * data fails a test. One test reads the language list and then each language's text table, and the
 * other reads the sound table. The loader and the logger are static, so the constructor sets them
 * up and Dispose puts them back.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The sample game's tables in content/Config read as the game reads them.</summary>
public sealed class ShippedTablesTests : IDisposable
{
    private readonly LogCapture log_ = new();

    public ShippedTablesTests()
    {
        LogSystem.logger = new EngineLogger();
        // The reset comes first, so that no source folder set by an earlier test remains in
        // effect.
        ConfigLoader.ResetForTests();
        ConfigLoader.SetLoadFromFile(FindConfigFolder());
    }

    public void Dispose()
    {
        ConfigLoader.ResetForTests();
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
    }

    /// <summary>The columns the sound table carries.</summary>
    public class AudioRow : Config
    {
        public string? KeyName;
        public string? Name;
        public string? ABName;
        public WeightTable<string>? Clips;
        public bool IsLoop;
        public bool IsMusic;
        public int Max;
        public float MinInterval;
        public int Group;
        public List<int>? ExclusiveAudios;
    }

    private static string FindConfigFolder()
    {
        // Tests run from a build output folder, so the search climbs from there until a parent
        // holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ostrum.slnx"))) return Path.Combine(dir.FullName, "content", "Config");
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EveryLanguageHasATextTableWithTheSameKeys()
    {
        var languages = new ConfigParser<LanguageConfig>();
        ConfigLoader.LoadConfig(languages, "LanguageConfig");
        Assert.NotEmpty(languages.GetDatas());
        // A language with an empty ForSystemLanguages list matches no system language by itself.
        // Exactly one such row may exist, or the fallback would be missing or ambiguous.
        Assert.Single(languages.GetDatas().Values, l => l.ForSystemLanguages!.Count == 0); // one fallback
        string[]? keys = null;
        foreach (var lang in languages.GetDatas().Values)
        {
            var texts = new ConfigParser<TextConfig>();
            ConfigLoader.LoadConfig(texts, lang.TextFile!);
            var these = texts.GetDatas().Values.Select(t => t.KeyName!).Order().ToArray();
            Assert.NotEmpty(these);
            // The first language sets the reference. Keys are sorted, so row order may differ
            // between languages, but a missing, extra or doubled key fails.
            keys ??= these;
            Assert.Equal(keys, these);
        }
        log_.AssertClean();
    }

    [Fact]
    public void AudioTableReads()
    {
        var audio = new ConfigParser<AudioRow>();
        ConfigLoader.LoadConfig(audio, "AudioConfig");
        Assert.NotEmpty(audio.GetDatas());
        Assert.All(audio.GetDatas().Values, a => Assert.True(a.Clips!.count > 0));
        // Some parse problems are only logged, so the log has to be checked too.
        log_.AssertClean();
    }
}
