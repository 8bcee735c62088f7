using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The sample's intro on a first start: it plays over the title scene, types its story lines, skips on a click and is saved as seen.</summary>
public class IntroTests() : GameTest(firstStart: true)
{
    private const string Panel = "UIRoot/order_3_root/StoryPanel";
    private const string Line = Panel + "/Bottom/Line";
    private static readonly Vector3 titleCamera = new(0, 3, 8);

    private bool RunUntilLogged(string line, int frames) => host_.RunUntil(() => log_.messages.Contains(line), frames);

    private static Transform Camera() => SceneObject.FindInScenes("CameraRig/Camera")!.transform;

    [Fact]
    public void AFirstStartPlaysTheIntroBeforeTheTitleAndTypesItsLinesInTurn()
    {
        LogSystem.logger = new EngineLogger();
        StartScene();
        Assert.True(RunUntilLogged("[Info]:intro story 1", 900), string.Join("\n", log_.messages));
        Assert.DoesNotContain("[Info]:title screen shown", log_.messages);

        // A second in: the camera is on its way in, and the first line is partly typed.
        host_.Step(60);
        Assert.NotEqual(titleCamera, Camera().localPosition);
        var label = SceneObject.FindInScenes(Line)!.GetComponent<RichText>()!;
        Assert.Equal("Long ago, the islands rose out of the mist.", label.text);
        Assert.InRange(label.maxVisibleCharacters, 1, label.text.Length - 1);
        Assert.Equal(label.text[..label.maxVisibleCharacters], host_.recorder.FindText(label.text[..label.maxVisibleCharacters])?.text);
        Assert.Equal(0f, SceneObject.FindInScenes(Line)!.GetComponent<Italic>()!.slope);

        // The gem sits on the walker's crown once its clip has started; the walker stands in its idle pose.
        Assert.True(host_.RunUntil(() => SceneObject.FindInScenes("Walker/Crown/Gem") is not null, 120));
        var walker = SceneObject.FindInScenes("Walker")!.GetComponent<ClipAnimator>()!;
        Assert.False(walker.isPlaying);
        var hero = SceneObject.FindInScenes("Intro")!.GetComponent<SequenceDirector>()!.sequence!.tracks.Single(t => t.name == "Hero");
        Assert.Equal("Idle", hero.FindClip("HeroMove")!.animation?.name);

        Assert.True(RunUntilLogged("[Info]:intro story 2", 300), string.Join("\n", log_.messages));
        host_.Step(60);
        Assert.Equal("Find the lights, and the sea will answer.", label.text);
        Assert.True(SceneObject.FindInScenes(Line)!.GetComponent<Italic>()!.slope > 0);

        Assert.True(RunUntilLogged("[Info]:title screen shown", 400), string.Join("\n", log_.messages));
        Assert.Contains("[Info]:intro ended", log_.messages);
        // What the intro changed is put back; it is saved as seen.
        Assert.Equal(titleCamera, Camera().localPosition);
        Assert.Null(SceneObject.FindInScenes("Walker/Crown"));
        Assert.True(walker.isPlaying);
        Assert.Equal("Walk", walker.currentClip?.name);
        Assert.False(SceneObject.FindInScenes(Panel)!.activeSelf);
        Assert.Equal(1, EncryptPrefs.GetInt(IntroSeen.Key, 0));
        log_.AssertClean();
    }

    [Fact]
    public void AClickSkipsTheIntroToTheTitle()
    {
        LogSystem.logger = new EngineLogger();
        StartScene();
        Assert.True(RunUntilLogged("[Info]:intro story 1", 900), string.Join("\n", log_.messages));
        host_.Click(new Vector2(640, 300));
        host_.Step(3);
        Assert.Contains("[Info]:intro skipped", log_.messages);
        Assert.Contains("[Info]:title screen shown", log_.messages);
        Assert.Equal(titleCamera, Camera().localPosition);
        Assert.Equal(1, EncryptPrefs.GetInt(IntroSeen.Key, 0));
        log_.AssertClean();
    }
}
