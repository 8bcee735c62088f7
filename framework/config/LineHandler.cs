namespace ostrum;

/// <summary>The plain line hook: keeps a next handler, passes lines through unchanged.</summary>
public class LineHandler : ILineHandler
{
    private ILineHandler? next_;

    public ILineHandler? GetNext() => next_;

    public void SetNext(ILineHandler? handler) => next_ = handler;

    public virtual string HandleLine(string line) => line;

    public virtual void OnReadComplete()
    {
    }
}
