using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace bench;

/// <summary>
/// Short runs under the collector the game ships with (not concurrent, as host/Host.csproj sets) and,
/// beside them, under .NET's default concurrent collector, so the effect of that choice stays visible.
/// Ratios compare benchmarks within one job.
/// </summary>
public sealed class GameGcConfig : ManualConfig
{
    public GameGcConfig()
    {
        AddJob(Job.ShortRun.WithGcConcurrent(false).WithId("game GC"));
        AddJob(Job.ShortRun.WithGcConcurrent(true).WithId("concurrent GC"));
    }
}
