/*
 * Runs the game in a real window, shows a simulated video over it and closes it with real pointer
 * input. A callback on a scene object kept across loads advances a small state machine each frame,
 * from the title screen through loading, showing, screenshot and click to the result. The callback
 * only records values in captured locals; the checks on them, and on the saved screenshot's
 * pixels, run after the window has closed.
 */
using System.Collections;
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The game in a real window (under Xvfb in CI): a simulated advertisement over it, closed early by a real click.</summary>
public class AdViewerWindowTests(ITestOutputHelper output) : PlatformGameTest
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// Both colours are read from a fresh viewer's defaults, so the pixel checks follow when those
    /// defaults change.
    /// </summary>
    private static readonly ColorF accent = new TestADViewer().accentColor;
    private static readonly ColorF panel = new TestADViewer().panelColor;

    [Fact]
    public void TheViewerCoversTheGameStopsItAndARealClickClosesItUnrewarded()
    {
        // Without a display the test returns early and counts as passed; the reason goes to the
        // test output.
        if (!Display.Available(output.WriteLine)) return;
        // The real click lands on a display of this test's own, where no other window can take it.
        using var screen = new PrivateDisplay();
        using var pointer = new XPointer();
        var shot = Path.Combine(data_.path, "ad.png");
        // The pointer works in screen coordinates, so the window's centred origin is needed to
        // turn a point of the game into a point on the display.
        var (originX, originY) = pointer.CentredWindowOrigin(Width, Height);
        var state = 0;
        var frames = 0;
        var saved = false;
        bool? result = null;
        // -1 is neither time scale expected below, so a state that was never reached fails the
        // comparison. The click time starts at -1 for the same reason.
        var (scaleWhileShown, scaleAfter) = (-1f, -1f);
        float gameTimeAtShow = 0, gameTimeAtClick = -1;

        IEnumerator ShotAtEndOfFrame()
        {
            // Waiting for the end of the frame lets the advertisement be drawn before the picture
            // is taken.
            yield return WaitEndOfFrame.instance;
            saved = ScreenCapture.SaveFrame(shot);
        }

        var code = WindowHost.Run(new WindowHostOptions { width = Width, height = Height, resizable = false, maxFrames = 1800, title = "ad test" }, runtime =>
        {
            GameLauncher.LoadStartScene(runtime);
            var driver = new SceneObject("AdTestDriver");
            SceneLoader.KeepAcrossLoads(driver);
            // The callback has to keep running while the advertisement holds the time scale at 0,
            // which is why progress is counted in frames and not in game time.
            driver.AddComponent<FrameDriver>().onFrame = () =>
            {
                frames++;
                // States: 0 waits for the game, 1 for the load, 2 lets the showing settle, 3 waits
                // for the screenshot, 4 clicks, 5 waits for the result. The failure messages print
                // the state, so "state 3" means that the picture was never saved.
                switch (state)
                {
                    // The game first: its title screen, or whatever shows after a few seconds.
                    case 0 when SceneObject.FindInScenes("UIRoot/order_0_root/TitleCanvas") is { activeInHierarchy: true } || (Main.current?.isLuaInited == true && frames > 600):
                        Archive.Instance.SetIsDebugAD(true);
                        TestADSystem.video.loadTimeSec = 0.2f;
                        // At 30 s the video is far from over when the click comes, which makes
                        // this an early close with the result false.
                        TestADSystem.video.videoShowSec = 30;
                        AdSDK.Init();
                        state = 1;
                        break;
                    case 1 when AdSDK.videoAd.IsLoaded():
                        AdSDK.videoAd.Show(ok => result = ok, () => throw new InvalidOperationException("nothing loaded"));
                        gameTimeAtShow = (float)GameTime.time;
                        frames = 0;
                        state = 2;
                        break;
                    case 2 when frames == 20:
                        scaleWhileShown = GameTime.timeScale;
                        runtime.StartRoutine(ShotAtEndOfFrame());
                        state = 3;
                        break;
                    case 3 when saved:
                        gameTimeAtClick = (float)GameTime.time;
                        // Right of the close button's label, 120 reference pixels below the centre.
                        pointer.MoveTo(originX + Width / 2 + 90, originY + Height / 2 + 120);
                        // Counting restarts with the pointer's move: the press follows at frame 3
                        // and the release at frame 6, so the game sees hover, press and release in
                        // separate frames.
                        frames = 0;
                        state = 4;
                        break;
                    case 4 when frames == 3:
                        pointer.Press();
                        break;
                    case 4 when frames == 6:
                        pointer.Release();
                        state = 5;
                        break;
                    case 5 when result is not null:
                        scaleAfter = GameTime.timeScale;
                        runtime.Quit();
                        break;
                }
            };
        });

        Assert.Equal(0, code);
        Assert.True(saved, $"no screenshot (state {state})");
        Assert.True(result is not null, $"the click did not close the advertisement (state {state})");
        Assert.False(result);
        Assert.Equal((0f, 1f), (scaleWhileShown, scaleAfter));
        // Exact equality is meant: game time must not advance at all between the showing and the
        // click.
        Assert.Equal(gameTimeAtShow, gameTimeAtClick);

        var image = Texture.Decode(File.ReadAllBytes(shot), "ad");
        Assert.Equal((Width, Height), (image.width, image.height));
        // The panel covers the whole game: its colour in every corner and along the edges.
        foreach (var (x, y) in new[] { (400, 20), (Width - 20, 20), (20, Height - 20), (Width - 20, Height - 20), (Width / 2, Height - 40), (Width - 300, Height / 2) })
            AssertNear(panel, image.GetPixel(x, y), 0.08f, $"({x}, {y})");
        // The close button, and the countdown in the accent colour above it.
        AssertNear(accent, image.GetPixel(Width / 2 + 110, Height / 2 + 120), 0.05f, "close button");
        // Text is checked by counting pixels, not by comparing glyphs. The countdown needs more
        // than 300 accent pixels in a 600 by 80 area, the title more than 500 nearly white ones in
        // a 900 by 100 area.
        var countdown = 0;
        var white = 0;
        for (var y = 300; y < 380; y++)
            for (var x = 340; x < 940; x++)
                if (Near(accent, image.GetPixel(x, y), 0.1f)) countdown++;
        for (var y = 190; y < 290; y++)
            for (var x = 190; x < 1090; x++)
                if (image.GetPixel(x, y) is { r: > 0.9f, g: > 0.9f, b: > 0.9f }) white++;
        output.WriteLine($"countdown pixels {countdown}, title pixels {white}");
        Assert.True(countdown > 300, $"no countdown drawn ({countdown} accent pixels)");
        Assert.True(white > 500, $"no title drawn ({white} white pixels)");
    }

    /// <summary>
    /// Compares channel by channel and leaves alpha out; a difference equal to the tolerance still
    /// passes.
    /// </summary>
    private static bool Near(ColorF want, ColorF got, float tolerance) =>
        Math.Abs(want.r - got.r) <= tolerance && Math.Abs(want.g - got.g) <= tolerance && Math.Abs(want.b - got.b) <= tolerance;

    private static void AssertNear(ColorF want, ColorF got, float tolerance, string where) =>
        Assert.True(Near(want, got, tolerance), $"at {where}: expected about {want}, got {got}");
}
