using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>
/// The sample's level select and shop through its own scripts in the headless host (1280 x 720, a
/// canvas unit a pixel): pages of level buttons locked past the player's progress, and the shop's
/// thousand goods in a recycling list scrolled by the wheel, drawn only inside its mask.
/// </summary>
public sealed class LevelShopTests : GameTest
{
    private const int FrameCap = 1200;
    // The level select's viewport (900 x 360, 10 above the middle) and the shop's mask (680 x 444, 130 from the top).
    private static readonly RectF pages = new(190, 170, 900, 360);
    private static readonly RectF mask = new(300, 130, 680, 444);

    private void OpenTitle()
    {
        LogSystem.logger = new EngineLogger();
        PointerInput.Reset();
        KeyInput.Reset();
        StartScene();
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:title screen shown"), FrameCap), string.Join("\n", log_.messages));
        host_.Step(2);
    }

    private void ClickText(string text, string opened)
    {
        var at = host_.recorder.FindText(text);
        Assert.True(at is not null, $"no '{text}' on the screen: " + string.Join(", ", Texts()));
        host_.Click(at.Value.rect.center);
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:" + opened), 120), string.Join("\n", log_.messages.TakeLast(10)));
        host_.Step(30);
    }

    private List<string> Texts() => host_.drawCalls.Where(c => c.kind == EnumDrawKind.Text).Select(c => c.text ?? "").ToList();

    // Texts drawn inside a screen rectangle, cut to it.
    private List<string> TextsIn(RectF area) => host_.drawCalls
        .Where(c => c.kind == EnumDrawKind.Text && c.clip == area)
        .Select(c => c.text ?? "").ToList();

    [Fact]
    public void TheLevelPagesSwipeUpToTheLastOpenPageAndTheArrowsShowTheLockedOnes()
    {
        OpenTitle();
        // Six of the ten levels reached: pages 1 and 2 (of four levels each) are open, page 3 is locked.
        EncryptPrefs.SetInt("game.level", 6);
        ClickText("Levels", "level select open");
        Assert.Contains("1 / 3", Texts());
        Assert.Equal(["1", "2", "3", "4"], TextsIn(pages));

        // A fast swipe to the left stops on page 2.
        var from = new Vector2(900, 350);
        PointerInput.Inject(from, true);
        for (var i = 1; i <= 40; i++) PointerInput.Inject(from - new Vector2(30 * i, 0), true);
        PointerInput.Inject(from - new Vector2(1200, 0), false);
        host_.Step(42);
        host_.Step(120);
        Assert.Contains("2 / 3", Texts());
        Assert.Equal(["5", "6", "7", "8"], TextsIn(pages));
        Assert.DoesNotContain("Locked", TextsIn(pages));

        ClickText(">", "level select open");
        Assert.Contains("3 / 3", Texts());
        Assert.Equal(["9", "10", "Locked"], TextsIn(pages));
        // A locked level takes no click; an open one starts the play screen at that level.
        host_.Click(host_.recorder.FindText("9")!.Value.rect.center);
        host_.Step(10);
        Assert.DoesNotContain(log_.messages, m => m.Contains("picked", StringComparison.Ordinal));
        ClickText("<", "level select open");
        ClickText("6", "level 6 picked");
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:level 6 started"), FrameCap), string.Join("\n", log_.messages.TakeLast(10)));
        log_.AssertClean();
    }

    [Fact]
    public void TheShopsThousandGoodsScrollUnderTheWheelWithAFixedSetOfItemsDrawnOnlyInsideTheMask()
    {
        OpenTitle();
        ClickText("Shop", "shop open");
        Assert.Contains("[Info]:shop list of 1000 entries", log_.messages);
        var names = ShopNames();
        Assert.Contains(names[0], TextsIn(mask));
        var list = SceneObject.FindInScenes("UIRoot")!.GetComponentInChildren<DynamicInfinityListRenderer>()!;
        var items = list.transform.childCount;
        Assert.Equal(14, items);

        // Thirty notches of 40 units: the top of the window is 1200 units down, in row 15 (76 units a row).
        var centre = new Vector2(mask.center.X, mask.center.Y);
        for (var i = 0; i < 30; i++) PointerInput.InjectScroll(centre, new Vector2(0, -1));
        host_.Step(32);
        Assert.Equal(1200f, list.sceneObject.rectTransform!.anchoredPosition.Y, 2);
        var shown = TextsIn(mask);
        Assert.DoesNotContain(names[0], shown);
        Assert.Contains(names[30], shown);
        Assert.Contains(names[31], shown);
        Assert.DoesNotContain(names[29], shown);
        Assert.Equal(items, list.transform.childCount);
        // Everything of the list is cut to the mask, and what is drawn there meets it.
        var listCalls = host_.drawCalls.Where(c => c.clip is not null).ToList();
        Assert.All(listCalls, c => Assert.Equal(mask, c.clip));
        Assert.All(listCalls, c => Assert.True(c.rect.y < mask.yMax && c.rect.yMax > mask.y, $"{c.text} at {c.rect} is wholly outside the mask"));
        log_.AssertClean();
    }

    // The goods' names in table order, from the table the game reads.
    private static string[] ShopNames() => File.ReadAllLines(Path.Combine(Repo.root, "content/Config/ShopItems.txt"))
        .Skip(3).Select(l => l.Split('\t')[1]).ToArray();
}
