/*
 * Keeps the listeners in an array that each change replaces rather than edits, so a running Invoke
 * finishes over the array it started with.
 */
namespace engine;

/// <summary>A list of listeners called with a value (a slider's new value); same rules as <see cref="UIEvent"/>.</summary>
public sealed class UIValueEvent<T>
{
    private Action<T>[] listeners_ = [];

    public int listenerCount => listeners_.Length;

    public void AddListener(Action<T> listener) => listeners_ = [.. listeners_, listener];

    public void RemoveListener(Action<T> listener)
    {
        // Matches the first equal delegate, so a listener added twice needs two removals.
        var i = Array.IndexOf(listeners_, listener);
        if (i < 0) return;
        var list = new List<Action<T>>(listeners_);
        list.RemoveAt(i);
        listeners_ = list.ToArray();
    }

    public void RemoveAllListeners() => listeners_ = [];

    public void Invoke(T value)
    {
        var snapshot = listeners_;
        foreach (var l in snapshot)
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                // Catching inside the loop lets the listeners after the failed one still get the
                // value.
                EngineLog.Exception(e, "UI event listener failed");
            }
        }
    }
}
