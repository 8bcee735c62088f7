using engine;
using Xunit;

namespace tests;

/// <summary>Captures the engine log for one test and keeps the console quiet.</summary>
internal sealed class AnimLogTap : IDisposable
{
    private readonly List<(EnumLogLevel level, string message)> entries_ = new();

    public AnimLogTap()
    {
        EngineLog.SetConsole(TextWriter.Null);
        EngineLog.captured += OnCaptured;
    }

    public IReadOnlyList<(EnumLogLevel level, string message)> entries
    {
        get { lock (entries_) return entries_.ToArray(); }
    }

    public void AssertClean() => Assert.Empty(entries);

    private void OnCaptured(EnumLogLevel level, string message)
    {
        lock (entries_) entries_.Add((level, message));
    }

    public void Dispose()
    {
        EngineLog.captured -= OnCaptured;
        EngineLog.SetConsole(Console.Out);
    }
}
