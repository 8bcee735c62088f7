using Xunit;
using static tests.UpdateWorld;

namespace tests;

public class UpdatorInstallCrashTests : IDisposable
{
    private readonly UpdateWorld w_ = new();

    public void Dispose() => w_.Dispose();

    private sealed class ProcessKilled : Exception;

    /// <summary>
    /// The install is stopped dead after each of its steps (two files moved in, the list written, the
    /// update folder cleared), as a killed process would stop; a restart must end with exactly the
    /// published content, without fetching any file again.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AProcessKilledDuringInstallFinishesTheInstallOnTheNextStart(int killedAfterStep)
    {
        w_.Installed(V(1), ("a.txt", "old a"), ("b.txt", "b"), ("gone.txt", "bye"));
        w_.Served(V(2), ("a.txt", "new a"), ("b.txt", "b"), ("sub/c.txt", "new c"));
        w_.Extract();
        w_.Check();
        w_.updator.installStepHook = step =>
        {
            if (step == killedAfterStep) throw new ProcessKilled();
        };
        w_.updator.StartUpdate();
        Assert.True(w_.RunUntil(() => w_.log.errors.Any()));
        Assert.StartsWith("routine of ", Assert.Single(w_.log.errors));
        Assert.True(w_.updator.Progress() < 1f);

        w_.log.Clear();
        w_.server.ClearRequests();
        w_.Restart();
        Assert.True(w_.Flow());
        w_.AssertInstalledMatchesServer();
        Assert.Equal(["/files.txt", "/files.txt.sig"], w_.server.requests);
        Assert.Equal(2, w_.updator.persist_version().ab_version);
        w_.log.AssertClean();
    }
}
