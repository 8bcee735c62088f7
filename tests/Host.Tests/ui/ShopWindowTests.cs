using System.Collections;
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The game in a real window (under Xvfb in CI): the shop list turned by the display's real mouse wheel.</summary>
public class ShopWindowTests(ITestOutputHelper output) : GameTest
{
    private const string Title = "UIRoot/order_0_root/TitleCanvas";
    private const int Shop = 5;
    private const int Notches = 30;
    // The shop's cells, and the mask's background between two rows.
    private static readonly ColorF cell = ColorF.FromBytes(0x2A, 0x9D, 0x8F);
    private static readonly ColorF gap = ColorF.FromBytes(0x14, 0x21, 0x3D);

    [Fact]
    public void TheWheelScrollsTheShopToLaterGoodsAndNothingIsDrawnOutsideItsMask()
    {
        if (!Display.Available(output.WriteLine)) return;
        // The real wheel turns on a display of this test's own, where no other window can take it.
        using var screen = new PrivateDisplay();
        var shot = Path.Combine(data_.path, "shop.png");
        var started = false;
        var saved = false;
        var shown = new List<string>();
        var scrolled = 0f;

        IEnumerator Scroll(EngineRuntime runtime)
        {
            UIMananger.instance.Open(Shop);
            while (!log_.messages.Contains("[Info]:shop open")) yield return null;
            var list = SceneObject.FindInScenes("UIRoot")!.GetComponentInChildren<DynamicInfinityListRenderer>()!;
            using (var mouse = new XPointer())
            {
                // Over the mask's middle, then one notch towards the user every other frame.
                mouse.MoveTo(640, 352);
                for (var i = 0; i < 5; i++) yield return null;
                for (var i = 0; i < Notches; i++)
                {
                    mouse.Wheel(-1);
                    yield return null;
                    yield return null;
                }
            }
            // A busy display may fold two notches into one: wait until the list has stood still a while.
            var content = list.sceneObject.rectTransform!;
            var still = 0;
            for (var i = 0; i < 600 && still < 30; i++)
            {
                var before = content.anchoredPosition.Y;
                yield return WaitEndOfFrame.instance;
                still = content.anchoredPosition.Y == before && before > 0 ? still + 1 : 0;
            }
            scrolled = content.anchoredPosition.Y;
            foreach (var item in list.items)
                if (item.sceneObject.activeSelf) shown.Add(item.transform.Find("Name")!.sceneObject.GetComponent<Text>()!.text);
            saved = ScreenCapture.SaveFrame(shot);
            runtime.Quit();
        }

        var code = GameWindow.Run(new WindowHostOptions { width = 1280, height = 720, resizable = false, maxFrames = 2400, title = "shop test" }, () => SceneObject.FindInScenes(Title) is { activeInHierarchy: true }, runtime =>
        {
            started = true;
            return Scroll(runtime);
        });

        Assert.Equal(0, code);
        Assert.True(saved, $"no screenshot (started {started})");
        // Each notch scrolls 40 units; rows are 76 apart (64 high, 12 between).
        output.WriteLine($"scrolled {scrolled} units");
        Assert.InRange(scrolled, 40f * Notches / 2, 40f * Notches);
        Assert.Equal(0f, scrolled % 40f);
        var names = File.ReadAllLines(Path.Combine(Repo.root, "content/Config/ShopItems.txt")).Skip(3).Select(l => l.Split('\t')[1]).ToArray();
        // The first row whose top is inside the mask (130 to 574 from the top of the window), at least 6 below its edge.
        var row = (int)(scrolled / 76) + 1;
        if (76 * row - scrolled < 6) row++;
        var top = 130 + 76 * row - (int)scrolled;
        Assert.Contains(names[2 * row], shown);
        Assert.DoesNotContain(names[0], shown);

        var image = Texture.Decode(File.ReadAllBytes(shot), "shop");
        Assert.True(Near(gap, image.GetPixel(465, top - 6)), $"no gap above row {row} at {top - 6}: {image.GetPixel(465, top - 6)}");
        Assert.True(Near(cell, image.GetPixel(465, top + 32)), $"no cell of row {row} at {top + 32}: {image.GetPixel(465, top + 32)}");
        // The rows reach above the mask and below it: there only the box shows.
        foreach (var y in Enumerable.Range(45, 84).Concat(Enumerable.Range(576, 24)))
            Assert.False(Near(cell, image.GetPixel(465, y)), $"a cell drawn outside the mask at {y}");
        log_.AssertClean();
    }

    private static bool Near(ColorF want, ColorF got) =>
        Math.Abs(want.r - got.r) <= 0.04f && Math.Abs(want.g - got.g) <= 0.04f && Math.Abs(want.b - got.b) <= 0.04f;
}
