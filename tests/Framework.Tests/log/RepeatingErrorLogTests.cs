/*
 * Feeds RepeatingErrorLog one error per frame and checks that a different error or Settle ends a
 * run and logs its repeats.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public class RepeatingErrorLogTests
{
    [Fact]
    public void AnErrorIsLoggedOnceAndItsRepeatsCountedWhenTheRunEnds()
    {
        using var log = new LogCapture();
        var errors = new RepeatingErrorLog();
        // Frames: A, A, A, B, B, a clean frame, A, then the end.
        Assert.Equal([true, false, false, true, false], new[] { "A", "A", "A", "B", "B" }.Select(errors.Report));
        // The first report is not a repeat: B seen twice counts 1, and the last A, seen once, adds
        // no line.
        Assert.Equal(("B", 1), (errors.current, errors.repeats));
        errors.Settle();
        errors.Report("A");
        errors.Settle();
        Assert.Equal(["A", "the error above repeated in 2 more frames", "B", "the error above repeated in 1 more frame", "A"], log.errors);
        Assert.Null(errors.current);
    }
}
