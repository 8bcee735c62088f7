using System.Collections;

namespace engine;

/// <summary>
/// A stepwise routine: a C# iterator resumed once per frame by the frame loop. It yields
/// <c>null</c> (next frame), a <see cref="RoutineWait"/>, an <see cref="AsyncOperation"/>,
/// another routine, or a nested iterator, which runs to its end first.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack_ = new(2);
    private object? waiting_on_;

    internal Routine(IEnumerator body, Component? owner)
    {
        stack_.Push(body);
        this.owner = owner;
    }

    public Component? owner { get; }

    public bool isDone { get; private set; }

    /// <summary>The frame in which the routine last ran; a routine runs at most once per frame phase.</summary>
    internal int resumedFrame { get; private set; } = int.MinValue;

    internal bool waitsForEndOfFrame => waiting_on_ is RoutineWait { atEndOfFrame: true };

    public void Stop()
    {
        isDone = true;
        stack_.Clear();
        waiting_on_ = null;
    }

    internal bool IsReady(FrameTime time) => waiting_on_ switch
    {
        null => true,
        RoutineWait w => w.IsOver(time),
        AsyncOperation op => op.isDone,
        Routine r => r.isDone,
        _ => true,
    };

    /// <summary>Runs the routine until it yields again or ends. Exceptions end the routine and are logged.</summary>
    internal void Resume(FrameTime time)
    {
        if (isDone) return;
        resumedFrame = time.frameCount;
        waiting_on_ = null;
        try
        {
            while (stack_.Count > 0)
            {
                var top = stack_.Peek();
                if (!top.MoveNext())
                {
                    stack_.Pop();
                    continue;
                }
                var yielded = top.Current;
                if (yielded is IEnumerator nested)
                {
                    stack_.Push(nested);
                    continue;
                }
                if (yielded is RoutineWait wait) wait.Begin(time);
                waiting_on_ = yielded;
                return;
            }
            isDone = true;
        }
        catch (Exception e)
        {
            Stop();
            EngineLog.Exception(e, owner is null ? "routine failed" : $"routine of {owner} failed");
        }
    }
}
