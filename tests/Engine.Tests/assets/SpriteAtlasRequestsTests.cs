/*
 * Covers which atlas requests SpriteAtlasRequests.RequestBoundAgain repeats. Loading a scene or
 * reading a template with atlas sprites raises the static requested event, where Serve notes the
 * atlas name. After some owners are destroyed, the list is cleared and only the atlas of the
 * surviving scene object may show up again.
 */
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Atlas sprites named by scenes and templates, asked for again once the bundles they came from are gone.</summary>
public class SpriteAtlasRequestsTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());
    private readonly List<string> asked_ = new();

    public SpriteAtlasRequestsTests()
    {
        // Pending requests are static and outlive a test instance, so they are cleared before and
        // after.
        SpriteAtlasRequests.ClearPending();
        SpriteAtlasRequests.requested += Serve;
    }

    public void Dispose()
    {
        SpriteAtlasRequests.requested -= Serve;
        SpriteAtlasRequests.ClearPending();
        runtime_.Dispose();
        log_.Dispose();
    }

    private void Serve(string atlas, Action<SpriteAtlas?> deliver)
    {
        asked_.Add(atlas);
        // Answers at once with no atlas, so the sprites stay unfilled.
        deliver(null);
    }

    private static string ImageOf(string name, string atlas) =>
        $$"""{ "name": "{{name}}", "rect": {}, "components": [ { "type": "Image", "fields": { "sprite": { "atlas": "{{atlas}}", "sprite": "star" } } } ] }""";

    [Fact]
    public void OnlyRequestsWhoseOwnersStillLiveAreAskedForAgain()
    {
        SceneFiles.LoadScene(runtime_, $$"""{ "name": "S", "objects": [ {{ImageOf("Logo", "icons")}}, {{ImageOf("Gone", "gone")}} ] }""", "s.scene.json");
        var template = SceneFiles.ReadTemplate($$"""{ "name": "Panel", "children": [ {{ImageOf("Badge", "badges")}} ] }""", "panel.object.json");
        // Asked for directly, with no owning object, so it must not be repeated below.
        SpriteAtlasRequests.Request("loose", _ => { });
        Assert.Equal(["icons", "gone", "badges", "loose"], asked_);

        // A destroyed scene object, and a template whose root went with its bundle.
        SceneObject.DestroyImmediate(SceneObject.FindInScenes("Gone"));
        SceneObject.DestroyImmediate(template);
        asked_.Clear();
        SpriteAtlasRequests.RequestBoundAgain();
        Assert.Equal(["icons"], asked_);
        log_.AssertClean();
    }
}
