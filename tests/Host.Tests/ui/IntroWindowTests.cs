using System.Collections;
using engine;
using gameplay;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The intro of a first start in a real window (under Xvfb in CI): a story line part-way typed, leaning in English, drawn in Chinese.</summary>
public class IntroWindowTests(ITestOutputHelper output) : GameTest(firstStart: true)
{
    private const string Line = "UIRoot/order_3_root/StoryPanel/Bottom/Line";
    // The line's band in the bottom bar of a 1280 x 720 window.
    private const int Top = 585, Bottom = 690;

    /// <summary>Plays the intro until story <paramref name="story"/> is typed between the two fractions, and saves that frame.</summary>
    private (Texture shot, string text, int shown) Capture(int story, float from, float to, string file)
    {
        var path = Path.Combine(data_.path, file);
        var saved = false;
        var (text, shown) = ("", 0);
        IEnumerator Shoot(EngineRuntime runtime)
        {
            // Slowed down, so the window surely draws frames while the line is part-way typed.
            GameTime.timeScale = 0.25f;
            RichText? label = null;
            while (true)
            {
                yield return WaitEndOfFrame.instance;
                if (!log_.messages.Contains($"[Info]:intro story {story}")) continue;
                label ??= SceneObject.FindInScenes(Line)?.GetComponent<RichText>();
                if (label is null || label.maxVisibleCharacters < from * label.text.Length) continue;
                if (label.maxVisibleCharacters > to * label.text.Length) break;
                (text, shown) = (label.text, label.maxVisibleCharacters);
                saved = ScreenCapture.SaveFrame(path);
                break;
            }
            GameTime.timeScale = 1f;
            runtime.Quit();
        }

        var started = false;
        var code = WindowHost.Run(new WindowHostOptions { width = 1280, height = 720, resizable = false, maxFrames = 3600, title = "intro test" }, runtime =>
        {
            GameLauncher.LoadStartScene(runtime);
            var driver = new SceneObject("IntroTestDriver");
            SceneLoader.KeepAcrossLoads(driver);
            driver.AddComponent<FrameDriver>().onFrame = () =>
            {
                if (started) return;
                started = true;
                runtime.StartRoutine(Shoot(runtime));
            };
        });
        Assert.Equal(0, code);
        Assert.True(saved, $"no shot of story {story} part-way typed: {string.Join("\n", log_.messages)}");
        output.WriteLine($"story {story}: {shown} of {text.Length} characters shown");
        return (Texture.Decode(File.ReadAllBytes(path), file), text, shown);
    }

    private static bool Lit(ColorF c) => c.r > 0.6f && c.g > 0.6f && c.b > 0.6f;

    /// <summary>Per row of the band, the leftmost and rightmost lit pixel (-1 for none), and the longest lit run of any row.</summary>
    private static (int[] left, int[] right, int run) Scan(Texture shot)
    {
        var (left, right, longest) = (new int[Bottom - Top], new int[Bottom - Top], 0);
        for (var y = Top; y < Bottom; y++)
        {
            left[y - Top] = right[y - Top] = -1;
            var run = 0;
            for (var x = 0; x < 1280; x++)
            {
                if (!Lit(shot.GetPixel(x, y)))
                {
                    run = 0;
                    continue;
                }
                if (left[y - Top] < 0) left[y - Top] = x;
                right[y - Top] = x;
                longest = Math.Max(longest, ++run);
            }
        }
        return (left, right, longest);
    }

    [Fact]
    public void TheSecondLineIsTypedOutPartWayLeaningInItsPlace()
    {
        if (!Display.Available(output.WriteLine)) return;
        var (shot, text, shown) = Capture(2, 0.3f, 0.7f, "intro.png");
        Assert.Equal("Find the lights, and the sea will answer.", text);

        var (left, right, run) = Scan(shot);
        var rows = Enumerable.Range(0, left.Length).Where(i => left[i] >= 0).ToArray();
        Assert.NotEmpty(rows);
        // Letters, not filled boxes: no lit stretch is longer than a stroke or two.
        Assert.InRange(run, 1, 24);
        // Typed from the left of where the whole centred line stands; the rest of its place is empty.
        var (from, to) = (left.Where(x => x >= 0).Min(), right.Max());
        Assert.InRange(from, 150, 400);
        Assert.InRange(to, from + 100, 1280 - from - 150);
        // The first letter's stem leans: its top stands right of its foot.
        var (upper, lower) = (rows.Take(rows.Length / 3).Min(i => left[i]), rows.Skip(rows.Length * 2 / 3).Min(i => left[i]));
        Assert.True(upper > lower + 3, $"the line does not lean: top {upper}, foot {lower}");
        Assert.InRange(shown, text.Length * 3 / 10, text.Length * 7 / 10);
        log_.AssertClean();
    }

    [Fact]
    public void InChineseTheFirstLinesGlyphsAreDrawn()
    {
        if (!Display.Available(output.WriteLine)) return;
        SystemLanguages.overrideLanguage = SystemLanguage.CHINESE;
        var (shot, text, _) = Capture(1, 0.3f, 0.9f, "intro-zh.png");
        Assert.Equal("很久以前，群岛从迷雾中升起。", text);

        var (left, _, run) = Scan(shot);
        Assert.Contains(left, x => x >= 0);
        // A stroke may cross a whole character, but not run on into the next as filled boxes would.
        Assert.InRange(run, 1, 60);
        // No character of the line is missing from the language's font (it would be drawn as '?' and warned of).
        log_.AssertClean();
    }
}
