using engine;
using gameplay;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The title's effects through the game's own scripts: blob shadows under the models, the lightning line, and the Freeze button.</summary>
public sealed class TitleEffectsTests : GameTest
{
    private const int FrameCap = 1200;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFreezeButtonFreezesTheWalkerAndThawsItAndTheModelsCastShadows(bool bundles)
    {
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = bundles;
        LogSystem.logger = new EngineLogger();
        PointerInput.Reset();
        StartScene();
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:title screen shown"), FrameCap), string.Join("\n", log_.messages));
        // The effects' materials and shaders arrive from their bundles on workers.
        Assert.True(host_.RunUntilIdle(FrameCap), "the title's bundles did not arrive");
        host_.Step(2);

        var calls = host_.drawCalls;
        // One blob under each of the four models, lying on the ground, and the bolt from the orb to the pillar.
        var blobs = calls.Where(c => c.kind == EnumDrawKind.Mesh && c.material == "Blob").ToList();
        Assert.Equal(4, blobs.Count);
        Assert.All(blobs, b => Assert.Equal(0.05f, b.position.Y, 3));
        Assert.Contains(calls, c => c.source == "Lightning" && c.mesh == "Lightning (line)" && c.material == "Spark");

        var walker = SceneObject.FindInScenes("Walker")!;
        var frozen = walker.GetComponent<Frozen>()!;
        var animator = walker.GetComponent<ClipAnimator>()!;
        var button = host_.recorder.FindText("Freeze");
        Assert.True(button is not null, string.Join(", ", calls.Where(c => c.kind == EnumDrawKind.Text).Select(c => c.text)));
        host_.Click(button.Value.rect.center);
        Assert.True(host_.RunUntil(() => frozen.state == Frozen.FORZEN, FrameCap));
        Assert.Equal(0f, animator.speed);
        // The walker's skinned parts wear their own copies of the ice.
        Assert.Contains(host_.drawCalls, c => c.material == "Frozen" && c.shader == "FrozenOverlay");

        host_.Click(button.Value.rect.center);
        Assert.True(host_.RunUntil(() => frozen.state == Frozen.NORMAL, FrameCap));
        Assert.Equal(1f, animator.speed);
        host_.Step();
        Assert.DoesNotContain(host_.drawCalls, c => c.material == "Frozen");
        Assert.Contains("[Info]:walker frozen", log_.messages);
        Assert.Contains("[Info]:walker thawed", log_.messages);
        log_.AssertClean();
    }
}
