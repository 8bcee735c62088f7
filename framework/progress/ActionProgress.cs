namespace ostrum;

/// <summary>A job finished by hand with <see cref="Done"/>; reusable after <see cref="Reset"/>.</summary>
public class ActionProgress : IActionProgress
{
    private CompletedEvent completed_;

    public bool isDone { get; set; }
    public int totalTask { get; set; } = 1;
    public int completeTask { get; set; }
    public float progress { get; set; }

    /// <summary>
    /// Handlers wait for the next <see cref="Done"/>: one added after completion runs only if the
    /// job is completed again.
    /// </summary>
    public event Action<IActionProgress> completed
    {
        add => completed_.Add(value);
        remove => completed_.Remove(value);
    }

    public void Done()
    {
        completeTask = totalTask;
        progress = 1f;
        isDone = true;
        completed_.Raise(this);
    }

    public void Reset()
    {
        isDone = false;
        completeTask = 0;
        progress = 0f;
    }
}
