using engine;

namespace testkit;

/// <summary>Captures the engine log for one test and keeps the console quiet.</summary>
public class LogCapture : IDisposable
{
    private readonly List<(EnumLogLevel level, string message)> lines_ = new();
    private readonly object lock_ = new();

    public LogCapture()
    {
        EngineLog.enabled = true;
        EngineLog.SetConsole(TextWriter.Null);
        EngineLog.captured += OnLog;
    }

    public IReadOnlyList<(EnumLogLevel level, string message)> lines
    {
        get
        {
            lock (lock_) return lines_.ToArray();
        }
    }

    /// <summary>The same as <see cref="lines"/>, under the name older tests use.</summary>
    public IReadOnlyList<(EnumLogLevel level, string message)> entries => lines;

    public IEnumerable<string> messages => lines.Select(l => l.message);

    public IEnumerable<string> errors => lines.Where(l => l.level == EnumLogLevel.ERROR).Select(l => l.message);

    public IEnumerable<string> warnings => lines.Where(l => l.level == EnumLogLevel.WARNING).Select(l => l.message);

    /// <summary>Fails the test when anything was logged as an error or a warning.</summary>
    public void AssertClean()
    {
        var bad = lines.Where(l => l.level != EnumLogLevel.LOG).Select(l => $"{l.level}: {l.message}").ToArray();
        Xunit.Assert.True(bad.Length == 0, "unexpected log lines:\n" + string.Join("\n", bad));
    }

    /// <summary>Exactly one line was written, with this level and text.</summary>
    public void AssertSingle(EnumLogLevel level, string message) => Xunit.Assert.Equal(new[] { (level, message) }, lines);

    public void Clear()
    {
        lock (lock_) lines_.Clear();
    }

    private void OnLog(EnumLogLevel level, string message)
    {
        lock (lock_) lines_.Add((level, message));
    }

    public virtual void Dispose()
    {
        EngineLog.captured -= OnLog;
        EngineLog.SetConsole(Console.Out);
        EngineLog.enabled = true;
    }
}
