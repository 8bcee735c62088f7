namespace ostrum;

/// <summary>A hook that sees every line a <see cref="FileLineReader"/> reads, chained through <see cref="GetNext"/>.</summary>
public interface ILineHandler
{
    ILineHandler? GetNext();
    void SetNext(ILineHandler? handler);
    string HandleLine(string line);
    void OnReadComplete();
}
