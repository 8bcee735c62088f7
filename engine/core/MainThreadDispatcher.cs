using System.Collections.Concurrent;

namespace engine;

/// <summary>
/// Work handed to the main thread by background jobs. The frame loop drains it at the
/// start of each frame, so completions are always raised on the main thread and never
/// inside the call that started the job.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue_ = new();

    public void Post(Action action) => queue_.Enqueue(action);

    public int pendingCount => queue_.Count;

    /// <summary>Runs what was queued before this call; work posted while draining waits for the next frame.</summary>
    public void Drain()
    {
        var count = queue_.Count;
        for (var i = 0; i < count && queue_.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "main-thread completion failed");
            }
        }
    }
}
