namespace ostrum;

/// <summary>The per-line decisions of the horizontal table parser.</summary>
public interface IConfigParseStrategy
{
    bool IsComment(string str);
    bool IsHeader(int line, string str);
    void ParseHeader(int line, string str);
    void ParseData(int line, string str);
    void OnParseComplete();
}
