using System.Numerics;
using engine;
using gameplay;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The sample game's sounds, through the real start-up and content: title theme, clicks, and the saved switches.</summary>
public class SampleSoundTests : GameTest
{
    private const string Shown = "[Info]:title screen shown";
    private const string Title = "UIRoot/order_0_root/TitleCanvas";
    private const string Settings = "UIRoot/order_1_root/SettingsPanel";

    private static AudioSystem Audio => AudioSystem.instance;

    private static SceneObject Find(string path) => SceneObject.FindInScenes(path) ?? throw new InvalidOperationException("no " + path);

    private static AudioSource? Playing(int id) =>
        Audio.GetAudioGroup(id, false) is { } group && group.playingSources.Count > 0 ? group.playingSources[^1] : null;

    private static string Label(string path) => Find(Settings + "/Box/" + path + "/Label").GetComponent<Text>()!.text;

    private void Start(bool bundles = false)
    {
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = bundles;
        LogSystem.logger = new EngineLogger();
        SystemLanguages.overrideLanguage = SystemLanguage.ENGLISH;
        StartScene();
        ShowTitle();
    }

    private void ShowTitle(int times = 1)
    {
        Assert.True(host_.RunUntil(() => log_.messages.Count(m => m == Shown) >= times, 1200), string.Join("\n", log_.messages));
        // From bundles, the sounds wait for theirs to come in.
        Assert.True(host_.RunUntil(() => Playing(1) is not null, 300));
    }

    private void Click(string path)
    {
        var rt = Find(path).rectTransform!;
        var r = Canvas.Find(rt.sceneObject)!.GetScreenRect(rt);
        host_.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        host_.Step(2);
    }

    // The click is short: it has ended and its source gone back before the next one.
    private void AssertClicked()
    {
        Assert.StartsWith("click_", Playing(2)!.clip!.name);
        host_.Step(10);
        Assert.Null(Playing(2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTitlePlaysItsThemeAndEveryButtonClicks(bool bundles)
    {
        Start(bundles);
        var theme = Playing(1)!;
        Assert.True(theme.isPlaying && theme.loop);
        Assert.Equal("main_theme", theme.clip!.name);
        Assert.True(theme.clip.length > AudioSource.StreamAfterSeconds);

        Click(Title + "/Settings");
        AssertClicked();
        // The settings' language buttons click like every button the scripts made.
        Click(Settings + "/Box/Languages/Language_en");
        AssertClicked();
        Click(Settings + "/Box/Back");
        AssertClicked();
        // The host's language buttons click too, while the scripts run.
        Click("Canvas/Languages/Language_en");
        AssertClicked();
        log_.AssertClean();
    }

    [Fact]
    public void TheSwitchesMuteMusicAndEffectsAndHoldAfterARestart()
    {
        Start();
        var main = Main.current!;
        Click(Title + "/Settings");
        // The panel is made by the click; its labels take their texts when it first runs.
        host_.Step();
        Assert.Equal(("Music: on", "Sounds: on"), (Label("Music"), Label("Effects")));

        Click(Settings + "/Box/Music");
        var theme = Playing(1)!;
        Assert.False(Audio.isMusicOn);
        Assert.True(theme.mute && theme.isPlaying);
        Assert.Equal("Music: off", Label("Music"));
        // Effects still sound: the switch's own click is heard.
        Assert.False(Playing(2)!.mute);

        Click(Settings + "/Box/Effects");
        Assert.False(Audio.isEffectOn);
        Assert.Equal("Sounds: off", Label("Effects"));

        // The next run reads the switches from the saved preferences, not from what the audio system remembers.
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);
        Audio.EnableMusic(true);
        Audio.EnableSoundEffect(true);
        Assert.True(main.RequestContentRestart());
        ShowTitle(2);
        Assert.False(Audio.isMusicOn || Audio.isEffectOn);
        Assert.True(Playing(1)!.mute);
        Click(Title + "/Settings");
        Assert.True(Playing(2)!.mute);
        host_.Step();
        Assert.Equal(("Music: off", "Sounds: off"), (Label("Music"), Label("Effects")));

        Click(Settings + "/Box/Music");
        Assert.True(Audio.isMusicOn);
        Assert.False(Playing(1)!.mute);
        log_.AssertClean();
    }
}
