/*
 * Checks the tasks that touch process-wide state: the time scale, the platform's vibration and the
 * audio system. Each case steps runtime_ by hand and reads that state between frames. Because the
 * state is static, the constructor resets the platform and installs the engine logger, Dispose
 * undoes both, and the audio case resets its own system before and after.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public sealed class TimeAndDeviceTaskTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public TimeAndDeviceTaskTests()
    {
        // The framework's log is routed into the engine's, where log_ can collect it; the audio
        // case depends on this for its expected errors.
        LogSystem.logger = new EngineLogger();
        Platform.ResetForTests();
    }

    public void Dispose()
    {
        Platform.ResetForTests();
        runtime_.Dispose();
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
    }

    [Fact]
    public void TimeSlowLeavesTheScaleAtOneAfterOneRealSecondThoughGameTimeWasSlowed()
    {
        var owner = new SceneObject("caster");
        var task = new TimeSlowAction();
        task.timeScale.Value = 0.2f;
        task.slowTime.Value = 1f;
        var tree = TaskTree.Run(owner, task);

        // The first frame already shows the slowed scale of 0.2. The nine that follow complete one
        // real second, in which the scale climbs back.
        runtime_.Step(1, 0.1);
        Assert.Equal(0.2f, GameTime.timeScale, 3);
        var scales = new List<float>();
        for (var i = 0; i < 9; i++)
        {
            runtime_.Step(1, 0.1);
            scales.Add(GameTime.timeScale);
        }
        // Quadratic ease-in: the scale creeps up first and rises fastest at the end.
        Assert.True(scales[1] - scales[0] < scales[8] - scales[7]);
        // Ten steps of 0.1 would bring an unslowed clock to 1.0. The tween itself must follow real
        // time, or it would still be far from finished two steps later.
        Assert.True(runtime_.time.time < 0.8, "game time ran slow");
        runtime_.Step(2, 0.1);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);

        // Started again before it ends, it keeps one tween; stopped, it puts the scale back.
        tree.Restart();
        runtime_.Step(3, 0.1);
        tree.Restart();
        runtime_.Step(2, 0.1);
        // The restart came three frames into a run, with its tween still active. A count of 1
        // shows that the old tween was dropped and not left to fight the new one over the scale.
        Assert.Equal(1, runtime_.tweens.count);
        tree.Stop();
        Assert.Equal(1f, GameTime.timeScale);
        // Further frames would expose a leftover tween, which would write to the scale again after
        // Stop had set it to 1.
        runtime_.Step(3, 0.1);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.Equal(0, runtime_.tweens.count);
        log_.AssertClean();
    }

    /// <summary>
    /// Lengths of 0 and -5 are stored as 35, and amplitudes are held between 1 and 255, so 0
    /// becomes 1 and 300 becomes 255. The running time uses the task's own length, not the stored
    /// 35: at 0 the task outlives its starting frame and ends on the next, at -5 it ends in the
    /// starting frame.
    /// </summary>
    [Theory]
    [InlineData(200, 1, 200, 1, 2)]
    [InlineData(0, 0, 35, 1, 1)]
    [InlineData(-5, 300, 35, 255, 0)]
    public void VibrateSetsThePlatformsLengthAndStrengthAndRunsForItsTime(int ms, int amplitude, int storedMs, int storedAmplitude, int ticksAtTenthSeconds)
    {
        var task = new Vibrate { vibrateMs = ms, vibrateAmplitude = amplitude, vibrateMinTime = 0.3f };
        var tree = TaskTree.Run(new SceneObject("caster"), task);
        var platform = (DesktopPlatform)Platform.instance;
        // This starting frame is not part of n, which is why a task that ends within it counts 0.
        runtime_.Step(1, 0.1);
        Assert.Equal((storedMs, storedAmplitude), platform.lastVibration);
        Assert.Equal(0.3f, platform.VibrateMinTime);
        Assert.Equal(1, platform.vibrationCount);
        // It runs while no more than its own milliseconds of game time have passed since it started.
        var n = 0;
        while (tree.isRunning && n < 10)
        {
            runtime_.Step(1, 0.1);
            n++;
        }
        Assert.Equal(ticksAtTenthSeconds, n);
        log_.AssertClean();
    }

    [Fact]
    public void PlayAudioPlaysOnTheCasterOrGlobally()
    {
        // The reset leaves the audio system not started, whatever ran before; the error text
        // expected below rests on that.
        AudioSystem.ResetForTests();
        try
        {
            var caster = new SceneObject("caster");
            var onCaster = new PlayAudio();
            onCaster.audioConfigID.Value = 7;
            var tree = TaskTree.Run(caster, onCaster);
            runtime_.Step();
            // The task reports success although nothing could be played; the failure shows only in
            // the log.
            Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);
            // Before the audio system starts, both ways say so in the framework's log.
            var global = new PlayAudio { playOnCaster = false };
            TaskTree.Run(new SceneObject("other"), global);
            runtime_.Step();
            Assert.Equal(["[Error]:Play Audio failed, AudioSystem not init", "[Error]:Play Audio failed, AudioSystem not init"], log_.errors);
        }
        finally
        {
            AudioSystem.ResetForTests();
        }
    }
}
