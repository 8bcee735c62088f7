/*
 * Runs the game in a real window and checks from two screenshots that the creature walked. A
 * coroutine handed to the window enters the play screen, saves a picture and the body's screen
 * point before and after the walk, then quits. Once the window has closed, the test decodes both
 * pictures and counts purple pixels around each point in each.
 */
using System.Collections;
using System.Numerics;
using engine;
using gameplay;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The game in a real window (under Xvfb in CI): the play screen's creature, driven by its behaviour tree, walks from its start to a target.</summary>
public class CreatureWindowTests(ITestOutputHelper output) : GameTest
{
    private static bool Purple(ColorF c) => c.b > c.g + 0.2f && c.r > c.g + 0.1f;

    // Purple pixels in a square around a screen point.
    private static int PurpleNear(Texture shot, Vector2 at, int half)
    {
        // The square leaves out its far edges, so half = 12 covers 24 by 24, or 576 pixels.
        // Casting to uint turns a negative coordinate into a huge number, so one comparison
        // rejects both sides of the 1280 by 720 picture.
        var n = 0;
        for (var y = (int)at.Y - half; y < (int)at.Y + half; y++)
            for (var x = (int)at.X - half; x < (int)at.X + half; x++)
                if ((uint)x < 1280 && (uint)y < 720 && Purple(shot.GetPixel(x, y))) n++;
        return n;
    }

    [Fact]
    public void TheCreatureWalksFromItsStartToATarget()
    {
        // Without a display the test returns here and passes with nothing checked.
        if (!Display.Available(output.WriteLine)) return;
        var before = Path.Combine(data_.path, "before.png");
        var after = Path.Combine(data_.path, "after.png");
        var started = false;
        var (savedBefore, savedAfter) = (false, false);
        Vector2 startScreen = default, endScreen = default;

        Vector2 Screen(Vector3 p)
        {
            var s = CameraView.main!.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }

        IEnumerator Capture(EngineRuntime runtime)
        {
            KeyInput.InjectTap(EnumKey.ENTER);
            while (!log_.messages.Contains("[Info]:play screen shown")) yield return WaitEndOfFrame.instance;
            for (var i = 0; i < 3; i++) yield return WaitEndOfFrame.instance;
            var body = SceneObject.FindInScenes("Creature/Body")!.transform;
            // No yield separates this from the save below, so the point is taken in the same frame
            // as the request for its picture.
            startScreen = Screen(body.position);
            savedBefore = ScreenCapture.SaveFrame(before);
            while (!log_.messages.Contains("[Info]:creature arrived")) yield return WaitEndOfFrame.instance;
            endScreen = Screen(body.position);
            savedAfter = ScreenCapture.SaveFrame(after);
            runtime.Quit();
        }

        // The loops in Capture have no limit of their own; maxFrames is the bound given for a
        // creature that never arrives.
        var code = GameWindow.Run(new WindowHostOptions { width = 1280, height = 720, resizable = false, maxFrames = 2400, title = "creature test" }, () => log_.messages.Contains("[Info]:title screen shown"), runtime =>
        {
            started = true;
            return Capture(runtime);
        });

        Assert.Equal(0, code);
        Assert.True(savedBefore && savedAfter, $"screenshots missing: before {savedBefore}, after {savedAfter}, started {started}");
        var (first, last) = (Texture.Decode(File.ReadAllBytes(before), "before"), Texture.Decode(File.ReadAllBytes(after), "after"));
        output.WriteLine($"creature from {startScreen} to {endScreen}");
        // Over 80 pixels apart, the two 24-pixel squares counted below cannot overlap, so one body
        // cannot count at both places.
        Assert.True(Vector2.Distance(startScreen, endScreen) > 80, "the creature hardly moved on screen");
        // Its purple body stood at the start and stands at the end; each place shows the other picture's ground.
        Assert.True(PurpleNear(first, startScreen, 12) > 100, "no creature at its start in the first picture");
        Assert.True(PurpleNear(last, endScreen, 12) > 100, "no creature at the target in the last picture");
        Assert.True(PurpleNear(last, startScreen, 12) < 20, "the creature is still at its start in the last picture");
        Assert.True(PurpleNear(first, endScreen, 12) < 20, "the creature was at the target already");
    }
}
