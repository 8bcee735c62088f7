namespace engine;

/// <summary>
/// A list of listeners a control calls (a button's click). Listeners added or removed while it is
/// being raised take effect from the next time; one failing listener is logged and the rest still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners_ = [];

    public int listenerCount => listeners_.Length;

    public void AddListener(Action listener) => listeners_ = [.. listeners_, listener];

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(listeners_, listener);
        if (i < 0) return;
        var list = new List<Action>(listeners_);
        list.RemoveAt(i);
        listeners_ = list.ToArray();
    }

    public void RemoveAllListeners() => listeners_ = [];

    public void Invoke()
    {
        var snapshot = listeners_;
        foreach (var l in snapshot)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "UI event listener failed");
            }
        }
    }
}
