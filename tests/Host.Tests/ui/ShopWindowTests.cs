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
    // The shop's box and its cells, and the mask's background between two rows.
    private static readonly ColorF box = ColorF.FromBytes(0x1D, 0x35, 0x57);
    private static readonly ColorF cell = ColorF.FromBytes(0x2A, 0x9D, 0x8F);
    private static readonly ColorF gap = ColorF.FromBytes(0x14, 0x21, 0x3D);

    [Fact]
    public void TheWheelScrollsTheShopToLaterGoodsAndNothingIsDrawnOutsideItsMask()
    {
        if (!Display.Available(output.WriteLine)) return;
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
            using (var mouse = new X11Pointer())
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
            var content = list.sceneObject.rectTransform!;
            for (var i = 0; i < 300 && content.anchoredPosition.Y < 40 * Notches; i++) yield return null;
            for (var i = 0; i < 10; i++) yield return WaitEndOfFrame.instance;
            scrolled = content.anchoredPosition.Y;
            foreach (var item in list.items)
                if (item.sceneObject.activeSelf) shown.Add(item.transform.Find("Name")!.sceneObject.GetComponent<Text>()!.text);
            saved = ScreenCapture.SaveFrame(shot);
            runtime.Quit();
        }

        var code = WindowHost.Run(new WindowHostOptions { width = 1280, height = 720, resizable = false, maxFrames = 2400, title = "shop test" }, runtime =>
        {
            GameLauncher.LoadStartScene(runtime);
            var driver = new SceneObject("ShopTestDriver");
            SceneLoader.KeepAcrossLoads(driver);
            driver.AddComponent<FrameDriver>().onFrame = () =>
            {
                if (started || SceneObject.FindInScenes(Title) is not { activeInHierarchy: true }) return;
                started = true;
                runtime.StartRoutine(Scroll(runtime));
            };
        });

        Assert.Equal(0, code);
        Assert.True(saved, $"no screenshot (started {started})");
        // Thirty notches of 40 units: the window's top is 1200 units down, so rows 15 and 16 (entries 31 to 34) lead.
        Assert.Equal(40f * Notches, scrolled, 2);
        var names = File.ReadAllLines(Path.Combine(Repo.root, "content/Config/ShopItems.txt")).Skip(3).Select(l => l.Split('\t')[1]).ToArray();
        Assert.Contains(names[32], shown);
        Assert.DoesNotContain(names[0], shown);

        var image = Texture.Decode(File.ReadAllBytes(shot), "shop");
        // Inside the mask (130 to 574 from the top): the gap above row 16, then row 16 itself.
        Assert.True(Near(gap, image.GetPixel(465, 140)), $"no gap between rows at the mask's top: {image.GetPixel(465, 140)}");
        Assert.True(Near(cell, image.GetPixel(465, 178)), $"no cell in row 16: {image.GetPixel(465, 178)}");
        // Row 15 reaches above the mask and the spare rows below it: there only the box shows.
        Assert.True(Near(box, image.GetPixel(465, 100)), $"drawn above the mask: {image.GetPixel(465, 100)}");
        Assert.True(Near(box, image.GetPixel(465, 582)), $"drawn below the mask: {image.GetPixel(465, 582)}");
        log_.AssertClean();
    }

    private static bool Near(ColorF want, ColorF got) =>
        Math.Abs(want.r - got.r) <= 0.04f && Math.Abs(want.g - got.g) <= 0.04f && Math.Abs(want.b - got.b) <= 0.04f;
}
