namespace ostrum;

/// <summary>
/// A class scripts call in the binding tests (in this namespace so scripts may reach it): a method
/// taking handlers, overloads of one name, an out value and a generic method.
/// </summary>
public class ScriptCallFixture
{
    /// <summary>Calls the handlers it is given: the close handler with true, then the failure handler.</summary>
    public string Show(Action<bool>? onClose, Action? onFailed)
    {
        onClose?.Invoke(true);
        onFailed?.Invoke();
        return $"shown {(onClose is null ? "-" : "close")} {(onFailed is null ? "-" : "failed")}";
    }

    public string Pick(int n) => "int " + n;

    public string Pick(string s) => "string " + s;

    public string Pick(Action<bool> handler)
    {
        handler(true);
        return "handler";
    }

    public bool TryHalve(int n, out int half)
    {
        half = n / 2;
        return n % 2 == 0;
    }

    public T Echo<T>(T value) => value;
}
