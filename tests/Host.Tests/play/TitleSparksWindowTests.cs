using System.Collections;
using System.Numerics;
using engine;
using gameplay;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The game in a real window (under Xvfb in CI): a click on the title's crate shows a burst of glowing sparks where it was hit.</summary>
public class TitleSparksWindowTests(ITestOutputHelper output) : GameTest
{
    [Fact]
    public void AClickOnTheCrateShowsSparksWhereItWasHit()
    {
        if (!Display.Available(output.WriteLine)) return;
        var before = Path.Combine(data_.path, "before.png");
        var after = Path.Combine(data_.path, "after.png");
        var started = false;
        var (savedBefore, savedAfter) = (false, false);
        var hitScreen = Vector2.Zero;

        IEnumerator Capture(EngineRuntime runtime)
        {
            // The effect's bundles arrive after the title shows.
            for (var i = 0; i < 30; i++) yield return WaitEndOfFrame.instance;
            var crate = SceneObject.FindInScenes("Crate/Body")!.transform;
            var camera = CameraView.main!;
            var p = camera.WorldToScreenPoint(crate.position);
            savedBefore = ScreenCapture.SaveFrame(before);
            PointerInput.InjectClick(new Vector2(p.X, p.Y));
            while (!log_.messages.Contains("[Info]:sparks on Crate")) yield return WaitEndOfFrame.instance;
            var burst = ostrum.EffectManager.instance.activeEffects[0].effect!;
            var at = camera.WorldToScreenPoint(burst.transform.position);
            hitScreen = new Vector2(at.X, at.Y);
            // The burst is emitted in the next frame's update; a tenth of a second on, it has spread out.
            var shown = GameTime.time;
            while (GameTime.time < shown + 0.1) yield return WaitEndOfFrame.instance;
            savedAfter = ScreenCapture.SaveFrame(after);
            runtime.Quit();
        }

        var code = GameWindow.Run(new WindowHostOptions { width = 1280, height = 720, resizable = false, maxFrames = 1800, title = "sparks test" }, () => log_.messages.Contains("[Info]:title screen shown"), runtime =>
        {
            started = true;
            return Capture(runtime);
        });

        Assert.Equal(0, code);
        Assert.True(savedBefore && savedAfter, $"screenshots missing: before {savedBefore}, after {savedAfter}, started {started}");
        var (plain, sparks) = (Texture.Decode(File.ReadAllBytes(before), "before"), Texture.Decode(File.ReadAllBytes(after), "after"));

        // Around the hit point: pixels lit up in the sparks' yellow and orange (their cores glow white), over the crate's red.
        var (lit, warm) = (0, 0);
        for (var y = (int)hitScreen.Y - 70; y < (int)hitScreen.Y + 70; y++)
            for (var x = (int)hitScreen.X - 70; x < (int)hitScreen.X + 70; x++)
            {
                if ((uint)x >= 1280 || (uint)y >= 720) continue;
                var (was, now) = (plain.GetPixel(x, y), sparks.GetPixel(x, y));
                if (now.g - was.g < 0.25f) continue;
                lit++;
                if (now.r > 0.9f && now.g > 0.55f && now.b < 0.75f) warm++;
            }
        output.WriteLine($"hit at {hitScreen}: {lit} pixels lit, {warm} of them warm");
        Assert.True(warm > 150, $"only {warm} spark-coloured pixels ({lit} lit) around the hit at {hitScreen}");
        // Far from the crate the picture is the title as it was (the shake is a few pixels at most).
        var corner = sparks.GetPixel(1250, 700);
        Assert.True(Math.Abs(corner.g - plain.GetPixel(1250, 700).g) < 0.1f, $"the corner changed: {corner}");
    }
}
