/*
 * Checks that Done on an ActionProgress finishes the state first, then runs the completed handlers
 * once and forgets them, and that Reset clears the state but not the handlers.
 */
using ostrum;
using Xunit;

namespace tests;

public class ActionProgressTests
{
    [Fact]
    public void CompletionIsOneShotAndLateHandlersWaitForTheNextDone()
    {
        var p = new ActionProgress();
        var early = 0;
        var late = 0;
        p.completed += _ => early++;
        p.Done();
        Assert.True(p.isDone);
        Assert.Equal(1f, p.progress);
        Assert.Equal(p.totalTask, p.completeTask);

        p.completed += _ => late++;
        Assert.Equal(0, late);

        // early was dropped when the first Done ran it, so only late, added since then, runs now.
        p.Done();
        Assert.Equal(1, early);
        Assert.Equal(1, late);
    }

    [Fact]
    public void HandlersRunInSubscriptionOrderWithTheFinishedState()
    {
        var p = new ActionProgress { totalTask = 3 };
        var seen = new List<string>();
        p.completed += x => seen.Add($"a:{x.isDone}:{x.completeTask}");
        p.completed += x => seen.Add($"b:{x.progress}");
        p.Done();
        // Done raises completeTask to totalTask, here 3, before it calls the first handler.
        Assert.Equal(new[] { "a:True:3", "b:1" }, seen);
    }

    [Fact]
    public void RemovedHandlerDoesNotRunAndResetKeepsHandlers()
    {
        var p = new ActionProgress();
        var removed = 0;
        var kept = 0;
        void Removed(IActionProgress _) => removed++;
        p.completed += Removed;
        p.completed -= Removed;
        p.Done();
        Assert.Equal(0, removed);

        p.totalTask = 2;
        p.completed += _ => kept++;
        // Zeroes the progress but keeps totalTask and the waiting handler, which the next Done
        // then runs.
        p.Reset();
        Assert.False(p.isDone);
        Assert.Equal(0, p.completeTask);
        Assert.Equal(0f, p.progress);
        Assert.Equal(2, p.totalTask);
        p.Done();
        Assert.Equal(1, kept);
    }
}
