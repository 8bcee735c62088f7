using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>
/// Sparks on the sample's title screen through its own scripts in the headless host: a click on a
/// model bursts particles from the effect bundle where it was hit, plays their sound and shakes the
/// camera, and the host's effect tick gives the burst back to its pool after its lifetime.
/// </summary>
public sealed class TitleSparksTests : GameTest
{
    private const int FrameCap = 1200;
    private const string Effect = "effects/sparks/Sparks";

    private void Title(bool bundles)
    {
        BuiltinResources.Load<gameplay.ABSettings>("ABSettings")!.IS_USE_AB = bundles;
        LogSystem.logger = new EngineLogger();
        PointerInput.Reset();
        KeyInput.Reset();
        StartScene();
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:title screen shown"), FrameCap), string.Join("\n", log_.messages));
        // The effect's and the sound's bundles arrive after the title shows, on workers.
        Assert.True(host_.RunUntilIdle(FrameCap), "the title's bundles did not arrive");
        host_.Step(3);
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = CameraView.main!.WorldToScreenPoint(world, host_.screenWidth, host_.screenHeight);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClickOnAModelBurstsSparksWithASoundAndAShakeThatAllEnd(bool bundles)
    {
        Title(bundles);
        var crate = SceneObject.FindInScenes("Crate/Body")!.transform;
        host_.Click(ScreenOf(crate.position));
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:sparks on Crate"), 10), string.Join("\n", log_.lines));

        var info = Assert.Single(EffectManager.instance.activeEffects);
        var burst = info.effect!;
        Assert.Equal(Effect, burst.name);
        // On the crate's front face, flying out of it towards the camera's side.
        var at = burst.transform.position;
        Assert.InRange(at.X, crate.position.X - 0.71f, crate.position.X + 0.71f);
        Assert.True(burst.transform.forward.Z > 0.5f, $"the sparks fly along {burst.transform.forward}");
        var sound = AudioSystem.instance.GetAudioGroup(3, false);
        Assert.True(sound is { playingSources.Count: 1 }, "the spark sound does not play");

        host_.Step();
        Assert.True(CameraView.main!.hasViewOverride);
        var draw = host_.drawCalls.Single(c => c.kind == EnumDrawKind.Particles);
        Assert.Equal((Effect, 80, "Spark"), (draw.source, draw.count, draw.texture));
        Assert.True(draw.rect.Contains(ScreenOf(at)), $"the burst is drawn at {draw.rect}, not at {ScreenOf(at)}");

        // The shake is over in well under half a second; the burst goes back to its pool after 1.2 s.
        host_.Step(25);
        Assert.False(CameraView.main!.hasViewOverride);
        Assert.True(burst.activeSelf);
        host_.Step(50);
        Assert.Empty(EffectManager.instance.activeEffects);
        Assert.False(burst.activeSelf);
        Assert.DoesNotContain(host_.drawCalls, c => c.kind == EnumDrawKind.Particles);

        // A click beside the models (the sky) makes nothing.
        host_.Click(new Vector2(640, 40));
        host_.Step(3);
        Assert.Empty(EffectManager.instance.activeEffects);
        Assert.Single(log_.messages, m => m.StartsWith("[Info]:sparks on", StringComparison.Ordinal));
        log_.AssertClean();
    }
}
