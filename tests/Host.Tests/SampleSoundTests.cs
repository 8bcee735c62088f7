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

    // Switches at the lower right over the language buttons (240 x 52, their lower edges 148 and 84
    // above the bottom, 20 from the right); the +100 button at the lower left; the English button at
    // the lower right. Screen points are Y down, as a window reports them.
    private Vector2 MusicSwitch => new(host_.screenWidth - 20 - 120, host_.screenHeight - 148 - 26);
    private Vector2 EffectsSwitch => new(host_.screenWidth - 20 - 120, host_.screenHeight - 84 - 26);
    private Vector2 AddGold => new(104, host_.screenHeight - 64);
    private Vector2 English => new(host_.screenWidth - 460, host_.screenHeight - 44);

    private static AudioSystem Audio => AudioSystem.instance;

    private static AudioSource? Playing(int id) =>
        Audio.GetAudioGroup(id, false) is { } group && group.playingSources.Count > 0 ? group.playingSources[^1] : null;

    private static string Label(string path) => SceneObject.FindInScenes("TitleCanvas/Safe/" + path + "/Label")!.GetComponent<Text>()!.text;

    private void ShowTitle(int times = 1)
    {
        Assert.True(host_.RunUntil(() => log_.messages.Count(m => m == Shown) >= times, 1200), string.Join("\n", log_.messages));
        host_.Step();
    }

    private void Click(Vector2 at)
    {
        host_.Click(at);
        host_.Step(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTitlePlaysItsThemeAndEveryButtonClicks(bool bundles)
    {
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = bundles;
        LogSystem.logger = new EngineLogger();
        SystemLanguages.overrideLanguage = SystemLanguage.ENGLISH;
        StartScene();
        ShowTitle();
        // From bundles, the sounds wait for theirs to come in.
        Assert.True(host_.RunUntil(() => Playing(1) is not null, 300));
        var theme = Playing(1)!;
        Assert.True(theme.isPlaying && theme.loop);
        Assert.Equal("main_theme", theme.clip!.name);
        Assert.True(theme.clip.length > AudioSource.StreamAfterSeconds);

        Click(AddGold);
        Assert.StartsWith("click_", Playing(2)!.clip!.name);
        // The click is short: it has ended and gone back before the next one.
        host_.Step(10);
        Assert.Null(Playing(2));
        // The host's language buttons click too, while the scripts run.
        Click(English);
        Assert.NotNull(Playing(2));
        Click(MusicSwitch);
        host_.Step(10);
        Click(EffectsSwitch);
        log_.AssertClean();
    }

    [Fact]
    public void TheSwitchesMuteMusicAndEffectsAndHoldAfterARestart()
    {
        LogSystem.logger = new EngineLogger();
        SystemLanguages.overrideLanguage = SystemLanguage.ENGLISH;
        var main = StartScene();
        ShowTitle();
        Assert.Equal(("Music: on", "Sounds: on"), (Label("Music"), Label("Effects")));

        Click(MusicSwitch);
        var theme = Playing(1)!;
        Assert.False(Audio.isMusicOn);
        Assert.True(theme.mute && theme.isPlaying);
        Assert.Equal("Music: off", Label("Music"));
        // Effects still sound: the switch's own click is heard.
        Assert.False(Playing(2)!.mute);

        Click(EffectsSwitch);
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
        Assert.Equal(("Music: off", "Sounds: off"), (Label("Music"), Label("Effects")));
        Click(AddGold);
        Assert.True(Playing(2)!.mute);

        Click(MusicSwitch);
        Assert.True(Audio.isMusicOn);
        Assert.False(Playing(1)!.mute);
        log_.AssertClean();
    }
}
