using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>
/// The audio system over real clips in a temporary built-in resources folder, in a runtime on the
/// manual clock with the silent device: every source keeps time from its clip's real length.
/// </summary>
public sealed class AudioSystemTests : IDisposable
{
    // Quarter seconds add up exactly, so clip ends and intervals land on whole frames.
    private const double Frame = 0.25;

    // Ids: 1 looping music, 2 a click (at most two at once), 3 a jingle that silences the music,
    // 4 a second music, 5 a sound with no limits, 6 a click at most every half second, 7 a missing clip.
    private const string Table = """
        ID	KeyName	Name	ABName	Clips	IsLoop	IsMusic	Max	MinInterval	Group	ExclusiveAudios
        id&Type=int	key	name	bundle	clips&ParseFunc=ParseStringWeightTable	loop&Type=bool	music&Type=bool	max&Type=int	interval&Type=float	group&Type=int	exclusive&ParseFunc=ParseIntList
        1	BGM	Theme	sfx	theme	1	1	1	0	1	
        2	CLICK	Click	sfx	click	0	0	2	0	2	
        3	JINGLE	Jingle	sfx	click	0	0	0	0	2	1
        4	BGM_2	Other theme	sfx	theme	1	1	0	0	1	
        5	FREE	Free	sfx	click	0	0	0	0	2	
        6	TICK	Tick	sfx	click	0	0	0	0.5	2	
        7	GONE	Gone	sfx	nothing	0	0	0	0	2	
        """;

    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public AudioSystemTests()
    {
        LogSystem.logger = new EngineLogger();
        ResourceManager.ResetForTests();
        AudioSystem.ResetForTests();
        BuiltinResources.SetRoot(dir_.path);
        dir_.Write("sfx/click.wav", TestWav.Tone(1.0));
        dir_.Write("sfx/theme.wav", TestWav.Tone(2.0));
    }

    public void Dispose()
    {
        runtime_.Dispose();
        AudioSystem.ResetForTests();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(null);
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
        dir_.Dispose();
    }

    private static AudioSystem Audio => AudioSystem.instance;

    private AudioSystem Ready()
    {
        Audio.Init(Table.Replace("        ", ""));
        return Audio;
    }

    private void Step(int frames = 1) => runtime_.Step(frames, Frame);

    [Fact]
    public void PlayingBeforeInitFailsAndSaysSo()
    {
        var obj = new SceneObject("Speaker");
        Assert.Null(Audio.PlayAudio(2));
        Assert.Null(Audio.PlayAudio(obj, 2));
        Assert.Equal(new[] { "[Error]:Play Audio failed, AudioSystem not init", "[Error]:Play Audio failed, AudioSystem not init" }, log_.errors);
        Assert.Empty(obj.components);
        // Switches work before Init and hold for what comes after.
        Audio.EnableMusic(false);
        Assert.True(Ready().PlayAudio(1)!.mute);
    }

    [Fact]
    public void AnUnknownIdPlaysNothingAndNamesTheId()
    {
        var obj = new SceneObject("Speaker");
        Ready();
        Assert.Null(Audio.PlayAudio(99));
        Assert.Null(Audio.PlayAudio(obj, 98));
        Assert.Equal(new[]
        {
            "[Error]:not find config ostrum.AudioConfig id:99", "[Error]:not find audio by config 99",
            "[Error]:not find config ostrum.AudioConfig id:98", "[Error]:not find audio by config 98",
        }, log_.errors);
        Assert.Null(Audio.GetAudioGroup(99, false));
        Assert.Empty(obj.components);
    }

    [Fact]
    public void MaxCopiesRefuseAThirdUntilOneHasEnded()
    {
        Ready();
        var first = Audio.PlayAudio(2)!;
        Step(2);
        var second = Audio.PlayAudio(2)!;
        Assert.NotSame(first, second);
        Step();
        Assert.Null(Audio.PlayAudio(2));
        // One second after it started the first copy ends, and its source is the one reused.
        Step();
        Assert.False(first.isPlaying);
        Assert.Same(first, Audio.PlayAudio(2));
        Assert.True(first.isPlaying && second.isPlaying);
        Assert.Equal(2, Audio.GetAudioGroup(2, false)!.playingSources.Count);
        log_.AssertClean();
    }

    [Theory]
    // Frames (a quarter second each) after the first start at which a play is tried, and which start.
    [InlineData(new[] { 1, 2 }, new[] { false, true })]
    [InlineData(new[] { 1, 3, 4 }, new[] { false, true, false })]
    [InlineData(new[] { 2, 3, 4 }, new[] { true, false, true })]
    public void TheShortestIntervalCountsFromTheLastAcceptedStart(int[] frames, bool[] started)
    {
        Ready();
        // The very first start is not held back, even at the start of the game.
        Assert.NotNull(Audio.PlayAudio(6));
        var at = 0;
        for (var i = 0; i < frames.Length; i++)
        {
            Step(frames[i] - at);
            at = frames[i];
            Assert.True(started[i] == (Audio.PlayAudio(6) is not null), $"play at frame {at}");
        }
    }

    [Fact]
    public void AnExclusiveSoundStopsTheLoopingMusicAndItsSourceGoesBack()
    {
        Ready();
        var music = Audio.PlayAudio(1)!;
        Assert.True(music.loop && music.isPlaying);
        Step(12);
        Assert.True(music.isPlaying);
        var pool = Audio.globalSourcePool!;
        var idle = pool.count;

        var jingle = Audio.PlayAudio(3)!;
        Assert.Empty(Audio.GetAudioGroup(1, false)!.playingSources);
        // The music's source went back and was taken again at once for the jingle, which plays once.
        Assert.Same(music, jingle);
        Assert.Equal(("click", false), (jingle.clip!.name, jingle.loop));
        Assert.Equal(idle, pool.count);
        Assert.Equal("cap: 8 pool: 0  total_create: 1", pool.GetStateStr());
        log_.AssertClean();
    }

    [Fact]
    public void MutedMusicKeepsPlayingWhileEffectsStayAudible()
    {
        Ready();
        var music = Audio.PlayAudio(1)!;
        var click = Audio.PlayAudio(5)!;
        Audio.EnableMusic(false);
        Assert.False(Audio.isMusicOn);
        Assert.True(music.mute && music.isPlaying);
        Assert.False(click.mute);
        Step();
        Assert.Equal((0f, 1f), (music.voice!.appliedVolume, click.voice!.appliedVolume));
        Assert.True(music.isPlaying);

        // Music started later, in a group made later, starts muted; effects started later do not.
        Assert.True(Audio.PlayAudio(4)!.mute);
        Assert.True(Audio.PlayAudio(new SceneObject("Radio"), 4)!.mute);
        Assert.False(Audio.PlayAudio(5)!.mute);

        Audio.EnableMusic(true);
        Audio.EnableSoundEffect(false);
        Assert.False(music.mute);
        Assert.True(click.mute);
    }

    [Fact]
    public void SoundsOnOneObjectShareOnePoolOfThreeSources()
    {
        Ready();
        var obj = new SceneObject("Crate");
        var a = Audio.PlayAudio(obj, 5)!;
        var b = Audio.PlayAudio(obj, 2)!;
        var groups = obj.GetComponents<AudioGroup>();
        Assert.Equal(2, groups.Length);
        Assert.Same(groups[0].pool, groups[1].pool);
        Assert.Equal(3, groups[0].pool.cap);
        Assert.Same(obj, a.sceneObject);
        Assert.Same(obj, b.sceneObject);

        // Four at once need four sources; once they end, the pool keeps three of them.
        Audio.PlayAudio(obj, 5);
        Audio.PlayAudio(obj, 5);
        Assert.Equal(4, obj.GetComponents<AudioSource>().Length);
        Step(4);
        Step();
        Assert.Equal(3, obj.GetComponents<AudioSource>().Length);
        Assert.Equal(3, groups[0].pool.count);
        Assert.Empty(Audio.audioRoot!.GetComponents<AudioSource>());
    }

    [Fact]
    public void GroupsOfADestroyedObjectLeaveTheSystem()
    {
        Ready();
        var obj = new SceneObject("Crate");
        Audio.PlayAudio(obj, 5);
        var group = obj.GetComponent<AudioGroup>()!;
        SceneObject.Destroy(obj);
        Step();
        Audio.EnableSoundEffect(false);
        Assert.False(group.isMute);
        Assert.True(Audio.PlayAudio(new SceneObject("Other"), 5)!.mute);
        log_.AssertClean();
    }

    [Fact]
    public void AMissingClipIsLoggedAndItsSourceGoesBack()
    {
        Ready();
        Assert.Null(Audio.PlayAudio(7));
        Assert.Equal(new[] { "[Error]:load audio clip failed by name nothing" }, log_.errors);
        Assert.Equal((1, 0), (Audio.globalSourcePool!.count, Audio.globalSourcePool.activeCount));
    }

    [Fact]
    public void InitAgainTakesTheNewTableAndKeepsTheCarrier()
    {
        Ready();
        var music = Audio.PlayAudio(1)!;
        var carrier = Audio.audioRoot;
        Audio.Init(Table.Replace("        ", "").Replace("1\tBGM\tTheme\tsfx\ttheme\t1", "1\tBGM\tTheme\tsfx\tclick\t0"));
        Step();
        Assert.Same(carrier, Audio.audioRoot);
        Assert.True(SceneLoader.IsKeptAcrossLoads(carrier!));
        Assert.False(music.isPlaying);
        var again = Audio.PlayAudio(1)!;
        Assert.False(again.loop);
        Assert.Equal("click", again.clip!.name);
        Assert.Single(carrier!.GetComponents<AudioGroup>());
    }
}
