/*
 * Follows a log line from LogSystem, which adds the level prefix and formats the arguments, to the
 * ILogger that writes it. A recording logger shows what LogSystem hands over, a console logger
 * writing into memory shows stamps and colours, and EngineLogger is observed through a LogTap on
 * the engine log. Two further tests log from several threads at once. LogSystem.logger and
 * TimeUtil.clock are static, so each test replaces them freely and Dispose puts the saved ones
 * back.
 */
using System.Text.RegularExpressions;
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class LogSystemTests : IDisposable
{
    /// <summary>
    /// Read while the test object is being built, before a test body can replace the logger; the
    /// same goes for the clock below.
    /// </summary>
    private readonly ILogger saved_logger_ = LogSystem.logger;
    private readonly IWallClock saved_clock_ = TimeUtil.clock;
    private readonly LogTap log_ = new();

    public void Dispose()
    {
        LogSystem.logger = saved_logger_;
        TimeUtil.clock = saved_clock_;
        log_.Dispose();
    }

    /// <summary>
    /// Keeps the level and the finished text of each line. The overload for plain values marks its
    /// lines with "?", so a line that arrived that way would fail the comparison, and a call to one
    /// of the empty methods would show as a missing line.
    /// </summary>
    private sealed class RecordingLogger : ILogger
    {
        public readonly List<(LogLvl lv, string message)> lines = new();
        public void Log(object? message) => lines.Add((LogLvl.Debug, "?" + message));
        public void Log(LogLvl lv, string message) => lines.Add((lv, message));
        public void LogFormat(LogLvl lvl, string msg, params object?[] args) { }
        public void LogException() { }
        public void LogError() { }
        public void LogWarning() { }
    }

    /// <summary>Console logger writing into memory, recording colour changes between lines.</summary>
    private sealed class MemoryConsoleLogger : ConsoleLogger
    {
        public readonly StringWriter writer = new();
        /// <summary>
        /// Holds colours, lines and resets in the order they happened, while writer holds the text
        /// alone. Neither has a lock of its own, so the concurrent test relies on ConsoleLogger to
        /// write one line at a time.
        /// </summary>
        public readonly List<string> trace = new();
        /// <summary>
        /// A new writer for each use does no harm, because what it records goes to the owner.
        /// </summary>
        protected override TextWriter Out => new TraceWriter(this);
        protected override void SetColor(ConsoleColor color) => trace.Add("color " + color);
        protected override void ResetColor() => trace.Add("reset");

        /// <summary>
        /// Catches the two WriteLine forms below. Text sent through Write(string), for example,
        /// would leave no trace, since the base TextWriter discards its characters; a change in how
        /// ConsoleLogger writes may need another override here.
        /// </summary>
        private sealed class TraceWriter(MemoryConsoleLogger owner) : TextWriter
        {
            public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
            public override void WriteLine(string? format, object? arg0, object? arg1)
            {
                var line = string.Format(format!, arg0, arg1);
                owner.trace.Add("line " + line);
                owner.writer.WriteLine(line);
            }
            public override void WriteLine(string? value)
            {
                owner.trace.Add("line " + value);
                owner.writer.WriteLine(value);
            }
        }
    }

    /// <summary>
    /// Makes formatting visible: turning this argument into text throws.
    /// </summary>
    private sealed class ThrowsWhenFormatted
    {
        public override string ToString() => throw new InvalidOperationException("formatted");
    }

    private static void Send(LogLvl lv, string format, params object?[] args)
    {
        switch (lv)
        {
            case LogLvl.Debug: LogSystem.Debug(format, args); break;
            case LogLvl.Info: LogSystem.Info(format, args); break;
            case LogLvl.Warn: LogSystem.Warn(format, args); break;
            case LogLvl.Error: LogSystem.Error(format, args); break;
            // The check is false because an assert writes only when it fails.
            case LogLvl.Assert: LogSystem.Assert(false, format, args); break;
        }
    }

    [Theory]
    [InlineData(LogLvl.Debug, "[Debug]:")]
    [InlineData(LogLvl.Info, "[Info]:")]
    [InlineData(LogLvl.Warn, "[Warn]:")]
    [InlineData(LogLvl.Error, "[Error]:")]
    [InlineData(LogLvl.Assert, "[Assert]:")]
    public void EachLevelPrefixesItsTextAndFormatsOnlyWithArguments(LogLvl lv, string prefix)
    {
        var rec = new RecordingLogger();
        LogSystem.logger = rec;

        Send(lv, "plain");
        // string.Format would reject "{a=1}", so this line gets through only if a text without
        // arguments is left unformatted.
        Send(lv, "table {a=1} {0}");
        // The format specifier is honoured: 2.25 with one decimal becomes 2.3.
        Send(lv, "x={0} y={1:0.0}", 5, 2.25);

        Assert.Equal(new[]
        {
            (lv, prefix + "plain"),
            (lv, prefix + "table {a=1} {0}"),
            (lv, prefix + "x=5 y=2.3"),
        }, rec.lines);
    }

    [Fact]
    public void AssertWithTrueCheckWritesNothingAndFormatsNothing()
    {
        var rec = new RecordingLogger();
        LogSystem.logger = rec;

        LogSystem.Assert(true, "x={0}", new ThrowsWhenFormatted());

        Assert.Empty(rec.lines);
    }

    [Fact]
    public void MismatchedArgumentsFailAsTheFormatterFails()
    {
        LogSystem.logger = new RecordingLogger();
        // {1} has no argument, and the FormatException reaches the caller instead of being
        // swallowed or logged.
        Assert.Throws<FormatException>(() => LogSystem.Info("{0} {1}", 1));
    }

    [Fact]
    public void ConsoleLinesCarryLocalStampAndLevelColours()
    {
        // Shanghai is eight hours ahead of UTC, so 06:07:09.123 must appear as 14:07:09.123.
        TimeUtil.clock = new ManualWallClock(new DateTime(2026, 3, 5, 6, 7, 9, 123, DateTimeKind.Utc),
            TimeZoneInfo.FindSystemTimeZoneById("Asia/Shanghai"));
        var console = new MemoryConsoleLogger();
        LogSystem.logger = console;

        LogSystem.Assert(false, "x={0}", 5);
        LogSystem.Warn("careful");
        LogSystem.Info("fine");
        LogSystem.Debug("detail");
        LogSystem.Error("bad");

        // Assert and Error are red and Warn is yellow. Info and Debug set no colour, yet a reset
        // follows them too.
        Assert.Equal(new[]
        {
            "color Red", "line 2026-03-05 14:07:09.123 [Assert]:x=5", "reset",
            "color Yellow", "line 2026-03-05 14:07:09.123 [Warn]:careful", "reset",
            "line 2026-03-05 14:07:09.123 [Info]:fine", "reset",
            "line 2026-03-05 14:07:09.123 [Debug]:detail", "reset",
            "color Red", "line 2026-03-05 14:07:09.123 [Error]:bad", "reset",
        }, console.trace);
    }

    /// <summary>
    /// Five levels fold into three: Debug and Info become LOG, Error and Assert become ERROR, and
    /// the prefix still tells them apart. The braces in the text would fail if a later stage
    /// formatted it again.
    /// </summary>
    [Theory]
    [InlineData(LogLvl.Debug, EnumLogLevel.LOG, "[Debug]:d {x}")]
    [InlineData(LogLvl.Info, EnumLogLevel.LOG, "[Info]:d {x}")]
    [InlineData(LogLvl.Warn, EnumLogLevel.WARNING, "[Warn]:d {x}")]
    [InlineData(LogLvl.Error, EnumLogLevel.ERROR, "[Error]:d {x}")]
    [InlineData(LogLvl.Assert, EnumLogLevel.ERROR, "[Assert]:d {x}")]
    public void EngineLoggerMapsLevelsAndPassesTextUnchanged(LogLvl lv, EnumLogLevel expected, string message)
    {
        LogSystem.logger = new EngineLogger();

        Send(lv, "d {x}");

        log_.AssertSingle(expected, message);
    }

    [Fact]
    public void EngineLoggerWritesPlainValuesAsMessages()
    {
        var logger = new EngineLogger();
        // Plain values get no level prefix, and null is written as the word "null".
        logger.Log((object)42);
        logger.Log((object?)null);
        Assert.Equal(new[] { (EnumLogLevel.LOG, "42"), (EnumLogLevel.LOG, "null") }, log_.entries);
    }

    [Fact]
    public void ConcurrentEngineLoggingLosesNoLine()
    {
        LogSystem.logger = new EngineLogger();
        const int threads = 8, each = 500;

        RunConcurrently(threads, t =>
        {
            for (var i = 0; i < each; i++) LogSystem.Info("t{0} n{1}", t, i);
        });

        var messages = log_.entries.Select(e => e.message).ToHashSet();
        // The count of 4000 finds lost or doubled lines; the lookups below find damaged ones.
        Assert.Equal(threads * each, log_.entries.Count);
        for (var t = 0; t < threads; t++)
            for (var i = 0; i < each; i++)
                Assert.Contains($"[Info]:t{t} n{i}", messages);
    }

    [Fact]
    public void ConcurrentConsoleLoggingWritesEveryLineWholeWithItsColour()
    {
        // The clock stands still, so the pattern below can spell out the stamp exactly.
        TimeUtil.clock = new ManualWallClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var console = new MemoryConsoleLogger();
        LogSystem.logger = console;
        const int threads = 8, each = 300;

        RunConcurrently(threads, t =>
        {
            for (var i = 0; i < each; i++)
            {
                // Even threads write coloured warnings and odd ones plain lines, so if lines were
                // not kept apart, a foreign entry could land between a warning and its colour or
                // reset.
                if (t % 2 == 0) LogSystem.Warn("t{0} n{1}", t, i);
                else LogSystem.Info("t{0} n{1}", t, i);
            }
        });

        var lines = console.writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(threads * each, lines.Length);
        var shape = new Regex(@"^2026-01-01 00:00:00\.000 \[(Warn|Info)\]:t(\d) n(\d+)$");
        Assert.All(lines, l => Assert.Matches(shape, l));
        // Each pair of thread and number is written once, so 2400 distinct lines mean that none
        // was repeated in place of another.
        Assert.Equal(threads * each, lines.Distinct().Count());
        // Every warning line sits between its own colour change and reset.
        for (var k = 0; k < console.trace.Count; k++)
        {
            if (!console.trace[k].StartsWith("line ") || !console.trace[k].Contains("[Warn]")) continue;
            Assert.Equal("color Yellow", console.trace[k - 1]);
            Assert.Equal("reset", console.trace[k + 1]);
        }
    }

    /// <summary>
    /// Runs body on the given number of threads, passing each its index from 0. The barrier holds
    /// them until the last has arrived, so that they overlap as much as possible. An exception in
    /// body would be unhandled on its thread and end the process, so bodies only log and the
    /// assertions come after the join.
    /// </summary>
    private static void RunConcurrently(int threads, Action<int> body)
    {
        using var gate = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            gate.SignalAndWait();
            body(t);
        })).ToList();
        workers.ForEach(w => w.Start());
        // The time limit turns a deadlock into a failed test instead of a hanging run.
        workers.ForEach(w => Assert.True(w.Join(TimeSpan.FromSeconds(30))));
    }
}
