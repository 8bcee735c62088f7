/*
 * Checks BundleManifest as a dependency graph and as JSON: the order of transitive dependencies,
 * what survives a round trip, and the messages for damaged input. Graph builds the manifests from
 * short edge strings, except for the damaged ones, which are given as JSON text.
 */
using engine;
using Xunit;

namespace tests;

public class BundleManifestTests
{
    /// <summary>
    /// An edge reads "from&gt;to", and "a&gt;" declares a bundle without dependencies. Only names
    /// left of '&gt;' are added, so "a&gt;b" alone gives b no entry.
    /// </summary>
    private static BundleManifest Graph(params string[] edges)
    {
        var m = new BundleManifest();
        var deps = new Dictionary<string, List<string>>();
        foreach (var e in edges)
        {
            var (from, to) = (e.Split('>')[0], e.Split('>')[1]);
            if (!deps.ContainsKey(from)) deps[from] = new();
            if (to.Length > 0) deps[from].Add(to);
        }
        foreach (var (b, d) in deps) m.Add(b, "h-" + b, d);
        return m;
    }

    /// <summary>
    /// In the diamond, d comes first and once although b and c both need it. In the cycle
    /// a&gt;b&gt;c&gt;a the walk must end and leave a itself out.
    /// </summary>
    [Theory]
    [InlineData("a", "", "a>")]
    [InlineData("a", "b,c", "a>b", "a>c")]
    [InlineData("a", "c,b", "a>b", "b>c")]
    [InlineData("a", "d,b,c", "a>b", "a>c", "b>d", "c>d")]
    [InlineData("a", "c,b", "a>b", "b>c", "c>a")]
    [InlineData("unknown", "", "a>b")]
    public void AllDependenciesPutEachOnceBeforeItsDependents(string bundle, string expected, params string[] edges)
    {
        var m = Graph(edges);
        Assert.Equal(expected.Length == 0 ? [] : expected.Split(','), m.GetAllDependencies(bundle));
        // Callers may change what they get without touching the manifest.
        m.GetAllDependencies(bundle).AsSpan().Clear();
        // Clear filled the earlier array with nulls, which would show here if the manifest handed
        // out its own.
        Assert.Equal(expected.Length == 0 ? [] : expected.Split(','), m.GetAllDependencies(bundle));
    }

    [Fact]
    public void JsonRoundTripKeepsHashesAndDependencies()
    {
        var m = Graph("ui/a>atlas/x", "atlas/x>");
        var back = BundleManifest.FromJson(m.ToJson(), "m.json");
        // ui/a was added first, so this order isn't the order of adding.
        Assert.Equal(new[] { "atlas/x", "ui/a" }, back.GetAllAssetBundles());
        Assert.Equal("h-ui/a", back.GetAssetBundleHash("ui/a"));
        Assert.Equal("", back.GetAssetBundleHash("nope"));
        Assert.Equal(new[] { "atlas/x" }, back.GetDirectDependencies("ui/a"));
    }

    [Theory]
    [InlineData("[]", "m.json: a bundle manifest is an object with a \"bundles\" array")]
    [InlineData("{\"bundles\": [{\"hash\": \"x\"}]}", "m.json: bundle 0 has no name")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"dependencies\": [1]}]}", "m.json: bundle 'a': a dependency must be a bundle name")]
    public void DamagedManifestsSayWhatIsWrong(string json, string message)
    {
        Assert.Equal(message, Assert.Throws<FormatException>(() => BundleManifest.FromJson(json, "m.json")).Message);
    }
}
