using System.Diagnostics;

namespace engine;

/// <summary>The monotonic wall clock; only the window host runs on it.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch watch_ = Stopwatch.StartNew();

    public double seconds => watch_.Elapsed.TotalSeconds;
}
