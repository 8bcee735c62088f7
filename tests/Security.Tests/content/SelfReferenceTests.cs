using contenttool;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>A component that names a scene-object template, as pools and effect players do.</summary>
public sealed class TemplateHolder : Component
{
    public SceneObject? template;
}

/// <summary>A template that refers to itself, at once or through another, loads with that reference empty and says why, instead of overflowing the stack.</summary>
public sealed class SelfReferenceTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly HeadlessHost host_ = new();

    public void Dispose()
    {
        SceneFiles.assetResolver = static (bundle, name, type) => string.IsNullOrEmpty(bundle) ? BuiltinResources.Load(name, type) : null;
        host_.Dispose();
        dir_.Dispose();
    }

    [Theory]
    [InlineData("Loop", "Loop")]   // itself, by the name it shares with nothing else
    [InlineData("Loop", "Other")]  // round through a second template
    public void ATemplateThatRefersToItselfLoadsWithThatReferenceEmptyAndItsReason(string first, string second)
    {
        dir_.Write("src/Bundles/loops/Loop.object.json", Holder("Loop", second));
        dir_.Write("src/Bundles/loops/Other.object.json", Holder("Other", first));
        var out_ = Path.Combine(dir_.path, "out");
        BundleBuilder.Build(Path.Combine(dir_.path, "src"), out_);
        var bundle = ContentBundle.LoadFromFile(Path.Combine(out_, "loops"))!;
        SceneFiles.assetResolver = (_, name, type) => bundle.LoadAsset(name, type);

        var loop = bundle.LoadAsset<SceneObject>("Loop");

        Assert.NotNull(loop);
        var holder = loop.GetComponent<TemplateHolder>()!;
        Assert.Null(second == "Loop" ? holder.template : holder.template!.GetComponent<TemplateHolder>()!.template);
        Assert.Contains(host_.log, l => l.level == EnumLogLevel.ERROR && l.message.Contains("'Assets/Bundles/loops/Loop.object.json' refers to itself"));
        bundle.Unload(true);
    }

    private static string Holder(string name, string refersTo) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "TemplateHolder", "fields": { "template": { "asset": "{{refersTo}}", "bundle": "loops" } } } ] }""";
}
