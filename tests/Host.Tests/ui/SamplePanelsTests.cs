/*
 * Plays the sample's menus in the headless host and checks which panels are active, which take
 * clicks and what the gold counter reads. Panels are looked up by scene path and clicked at the
 * middle of their screen rectangle, while keys are injected. Loading and animation span several
 * frames, so the tests step the host until a given log line appears, within a frame cap. Each test
 * sets the bundle flag and the logger before it starts the scene, then waits for the title.
 */
using System.Numerics;
using engine;
using gameplay;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The sample's screens as panels: the title opens the settings, which open a dialog that animates in and out.</summary>
public class SamplePanelsTests : GameTest
{
    private const string Title = "UIRoot/order_0_root/TitleCanvas";
    private const string Settings = "UIRoot/order_1_root/SettingsPanel";
    private const string Confirm = "UIRoot/order_2_root/ConfirmPanel";

    /// <summary>
    /// Closed panels are looked up here too, so closing must leave the object in the scene, merely
    /// inactive; a missing one throws.
    /// </summary>
    private static SceneObject Find(string path) => SceneObject.FindInScenes(path) ?? throw new InvalidOperationException("no " + path);

    private void Click(string path)
    {
        var rt = Find(path).rectTransform!;
        var r = Canvas.Find(rt.sceneObject)!.GetScreenRect(rt);
        host_.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        // The press and the release come in one frame each.
        host_.Step(2);
    }

    /// <summary>
    /// Searches the whole log so far for the exact line, prefix included. A line already logged
    /// returns at once, so this can't wait for a second occurrence.
    /// </summary>
    private bool RunUntilLogged(string line, int frames) => host_.RunUntil(() => log_.messages.Contains(line), frames);

    private string Gold() => Find(Title + "/Gold/Amount").GetComponent<Text>()!.text;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDialogOverTheSettingsAnimatesInAndOutAndEscapeClosesTheTopPanel(bool bundles)
    {
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = bundles;
        LogSystem.logger = new EngineLogger();
        StartScene();
        Assert.True(RunUntilLogged("[Info]:title screen shown", 900), string.Join("\n", log_.messages));
        host_.Step();
        // The counter shows the player's gold and counts to whatever it becomes.
        Assert.Equal("0", Gold());
        Archive.Instance.ModGold(120, true);
        host_.Step(2);
        // Two frames after the gain the text must be strictly between 0 and 120: a counter that
        // jumped straight to 120, or had not started, fails.
        Assert.InRange(int.Parse(Gold(), System.Globalization.CultureInfo.InvariantCulture), 1, 119);
        Assert.True(host_.RunUntil(() => Gold() == "120", 300), Gold());

        Click(Title + "/Settings");
        Assert.True(Find(Settings).activeInHierarchy);
        Assert.False(UIMananger.instance.CanClick(1), "the title takes clicks under the settings");
        Click(Settings + "/Box/ResetGold");
        // The dialog grows and fades in: its first frames show it part-way.
        var dialog = Find(Confirm + "/Dialog").transform;
        var group = Find(Confirm).GetComponent<CanvasGroup>()!;
        Assert.InRange(dialog.localScale.X, 0.6f, 0.99f);
        Assert.InRange(group.alpha, 0f, 0.99f);
        Assert.True(RunUntilLogged("[Info]:confirm dialog open", 60), string.Join("\n", log_.messages));
        // Compared without tolerance: scale and alpha must be exactly 1 by the frame that logs the
        // dialog as open.
        Assert.Equal((1f, 1f), (dialog.localScale.X, group.alpha));
        Assert.False(UIMananger.instance.CanClick(2), "the settings take clicks under the dialog");

        Click(Confirm + "/Dialog/Yes");
        Assert.True(Find(Confirm).activeSelf, "the dialog vanished without its close animation");
        Assert.True(RunUntilLogged("[Info]:confirm dialog closed", 60), string.Join("\n", log_.messages));
        Assert.False(Find(Confirm).activeSelf);
        // The label counts back down from 120, so it gets up to 300 frames; the stored gold is
        // checked after it.
        Assert.True(host_.RunUntil(() => Gold() == "0", 300), Gold());
        Assert.Equal(0, Archive.Instance.gold);

        KeyInput.InjectTap(EnumKey.ESCAPE);
        host_.Step(2);
        Assert.False(Find(Settings).activeSelf);
        Assert.True(UIMananger.instance.CanClick(1));
        // With only the title left, a second Escape must not close it.
        KeyInput.InjectTap(EnumKey.ESCAPE);
        host_.Step(2);
        Assert.True(Find(Title).activeSelf);
        log_.AssertClean();
    }

    [Fact]
    public void ThePlayScreenTakesTheTitlesPlaceWithItsPanelsAndGivesItBack()
    {
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = false;
        LogSystem.logger = new EngineLogger();
        StartScene();
        Assert.True(RunUntilLogged("[Info]:title screen shown", 900), string.Join("\n", log_.messages));
        host_.Step(2);
        Click(Title + "/Settings");
        Assert.True(Find(Settings).activeSelf);

        // The settings are still open here, so the play screen has two panels to hide.
        KeyInput.InjectTap(EnumKey.ENTER);
        Assert.True(RunUntilLogged("[Info]:play screen shown", 600), string.Join("\n", log_.messages));
        Assert.False(Find(Title).activeSelf || Find(Settings).activeSelf);
        Assert.False(UIMananger.instance.CanClick(1));

        KeyInput.InjectTap(EnumKey.ESCAPE);
        Assert.True(RunUntilLogged("[Info]:title screen back", 60), string.Join("\n", log_.messages));
        Assert.True(Find(Title).activeSelf);
        // Going back restores the title alone, though the settings were open above it before.
        Assert.False(Find(Settings).activeSelf);
        Assert.True(UIMananger.instance.CanClick(1));
        log_.AssertClean();
    }
}
