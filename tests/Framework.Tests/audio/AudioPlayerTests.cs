/*
 * Checks when an AudioPlayer component starts its sound: at once on enabling, or after a delay
 * counted in game time. Every test builds an inactive object with Player, activates it, steps the
 * manual clock and looks for an AudioSource on that object. The logger, resource root,
 * ResourceManager and AudioSystem are static, so the constructor sets them up and Dispose puts
 * them back for the next test.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public sealed class AudioPlayerTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public AudioPlayerTests()
    {
        LogSystem.logger = new EngineLogger();
        ResourceManager.ResetForTests();
        AudioSystem.ResetForTests();
        BuiltinResources.SetRoot(dir_.path);
        // The half-second length matters: a single 0.5 step is enough to end the clip.
        dir_.Write("sfx/pop.wav", TestWav.Tone(0.5));
        // Row 9 is the id that Player sets; it neither loops nor has limits, so only the player's
        // delay decides when it sounds.
        AudioSystem.instance.Init("""
            ID	KeyName	Name	ABName	Clips	IsLoop	IsMusic	Max	MinInterval	Group	ExclusiveAudios
            id&Type=int	key	name	bundle	clips&ParseFunc=ParseStringWeightTable	loop&Type=bool	music&Type=bool	max&Type=int	interval&Type=float	group&Type=int	exclusive&ParseFunc=ParseIntList
            9	POP	Pop	sfx	pop	0	0	0	0	0	
            """.Replace("            ", ""));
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

    private static SceneObject Player(float delay, out AudioPlayer player)
    {
        var obj = new SceneObject("Popper");
        // The object is inactive while it is built, so delay and id are set before the component
        // is first enabled.
        obj.SetActive(false);
        player = obj.AddComponent<AudioPlayer>();
        player.delay = delay;
        player.audioConfigID = 9;
        return obj;
    }

    /// <summary>
    /// Also false when the object has no source yet; tests that must prove nothing was ever started
    /// check for null instead.
    /// </summary>
    private static bool Plays(SceneObject obj) => obj.GetComponent<AudioSource>() is { isPlaying: true };

    [Fact]
    public void WithoutADelayItPlaysOnItsObjectWheneverItIsEnabled()
    {
        var obj = Player(0, out var player);
        obj.SetActive(true);
        Assert.True(Plays(obj));
        runtime_.Step(1, 0.5);
        Assert.False(Plays(obj));
        player.enabled = false;
        player.enabled = true;
        Assert.True(Plays(obj));
        log_.AssertClean();
    }

    [Theory]
    // Game time runs at the time scale: a delay of 1 at half speed takes two real seconds.
    [InlineData(1f, 0.25, 3, 4)]
    [InlineData(0.5f, 0.25, 7, 8)]
    public void ADelayedPlayWaitsForItsDelayInGameTime(float timeScale, double frame, int quiet, int playsAt)
    {
        runtime_.time.timeScale = timeScale;
        var obj = Player(1, out _);
        obj.SetActive(true);
        // At scale 1, three frames make 0.75 and the fourth reaches 1. At scale 0.5 a frame adds
        // 0.125, so seven make 0.875 and the eighth reaches 1.
        runtime_.Step(quiet, frame);
        Assert.False(Plays(obj));
        runtime_.Step(playsAt - quiet, frame);
        Assert.True(Plays(obj));
    }

    [Fact]
    public void SwitchedOffBeforeItsDelayItNeverPlays()
    {
        var obj = Player(1, out var player);
        obj.SetActive(true);
        runtime_.Step(2, 0.25);
        player.enabled = false;
        // Eight frames are two seconds, well past the one-second delay.
        runtime_.Step(8, 0.25);
        Assert.Null(obj.GetComponent<AudioSource>());

        // Enabled again, the delay starts over.
        player.enabled = true;
        // Had the half second from before been kept, the sound would have started within these
        // three frames.
        runtime_.Step(3, 0.25);
        Assert.Null(obj.GetComponent<AudioSource>());
        runtime_.Step(1, 0.25);
        Assert.True(Plays(obj));
    }
}
