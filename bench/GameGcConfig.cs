using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace bench;

/// <summary>
/// Short runs of twelve iterations (the machine is shared, so three say little) under the collector
/// the game ships with (not concurrent, as host/Host.csproj sets) and, beside them, under .NET's
/// default concurrent collector, so the effect of that choice stays visible. Ratios compare
/// benchmarks within one job.
/// </summary>
public sealed class GameGcConfig : ManualConfig
{
    public GameGcConfig()
    {
        AddJob(Job.ShortRun.WithIterationCount(12).WithGcConcurrent(false).WithId("game GC"));
        AddJob(Job.ShortRun.WithIterationCount(12).WithGcConcurrent(true).WithId("concurrent GC"));
    }
}
