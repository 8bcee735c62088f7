/*
 * Drives CountDownText through engine frames and checks the label text it writes and how often it
 * completes. The countdown follows the wall clock in TimeUtil but is updated by the runtime's
 * frames, so Run moves both by the same quarter second. The static clock is replaced for each test
 * and restored after the runtime is disposed.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class CountDownTextTests : IDisposable
{
    private readonly IWallClock saved_ = TimeUtil.clock;
    private readonly ManualWallClock clock_ = new(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly LogTap log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public CountDownTextTests() => TimeUtil.clock = clock_;

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
        TimeUtil.clock = saved_;
    }

    /// <summary>
    /// The countdown finds the Text on its own object, so both go on one scene object, the label
    /// first. The list comes back empty for Run to fill.
    /// </summary>
    private (CountDownText countdown, Text label, List<string> shown) Label()
    {
        var so = new SceneObject("timer", rect: true);
        var label = so.AddComponent<Text>();
        var countdown = so.AddComponent<CountDownText>();
        return (countdown, label, new List<string>());
    }

    /// <summary>Steps frames of a quarter second, moving the wall clock with them, noting each new label text.</summary>
    private void Run(int frames, Text label, List<string> shown)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock moves before the step so that the update in this frame already sees the
            // new time.
            clock_.Advance(TimeSpan.FromSeconds(0.25));
            runtime_.Step(delta: 0.25);
            if (shown.Count == 0 || shown[^1] != label.text) shown.Add(label.text);
        }
    }

    [Fact]
    public void CountsALabelDownAndCompletesOnce()
    {
        var (countdown, label, shown) = Label();
        var completed = 0;
        countdown.onComplete = () => completed++;

        countdown.CountDown(3);
        // CountDown writes the label at once, so the first text is noted before a frame has run.
        shown.Add(label.text);
        // Twenty frames are 5 s, two more than the countdown needs, so a second completion would
        // be noticed.
        Run(20, label, shown);

        Assert.Equal(new[] { "00:03", "00:02", "00:01", "00:00" }, shown);
        Assert.Equal(1, completed);
        Assert.False(countdown.isCountingDown);
        log_.AssertClean();
    }

    [Fact]
    public void ExpiredCountdownCompletesAtOnce()
    {
        var (countdown, label, _) = Label();
        var completed = 0;
        countdown.onComplete = () => completed++;

        // A start 10 s ago with a length of 5 is already over, so the text and the callback must
        // both come before CountDown returns.
        countdown.CountDown(TimeUtil.UTCNow() - 10, 5);

        Assert.Equal("00:00", label.text);
        Assert.Equal(1, completed);
        runtime_.Step(frames: 5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void PlainSecondsAndCustomFormatters()
    {
        var (countdown, label, shown) = Label();

        countdown.CountDown(125, delay_seconds: true);
        Assert.Equal("125", label.text);

        // The start-and-length form keeps the display flag, so plain seconds stay on.
        countdown.CountDown(TimeUtil.UTCNow(), 3);
        Assert.Equal("3", label.text);

        // The formatter is given the seconds left and is used for the final zero too.
        countdown.SetTimeFormater(s => "T-" + s);
        countdown.CountDown(2);
        shown.Add(label.text);
        Run(12, label, shown);
        Assert.Equal(new[] { "T-2", "T-1", "T-0" }, shown);

        // Null takes the custom formatter off again, so 61 seconds show as minutes and seconds.
        countdown.SetTimeFormater(null);
        countdown.CountDown(TimeUtil.UTCNow(), 61);
        Assert.Equal("01:01", label.text);
    }

    [Fact]
    public void RestartAfterCompletionCountsAgain()
    {
        var (countdown, label, shown) = Label();
        var completed = 0;
        countdown.onComplete = () => completed++;

        countdown.CountDown(1);
        // Six frames are 1.5 s, enough to finish a one-second countdown. The callback stays
        // attached for the second run.
        Run(6, label, shown);
        countdown.CountDown(1);
        Assert.Equal("00:01", label.text);
        Run(6, label, shown);

        Assert.Equal(2, completed);
    }
}
