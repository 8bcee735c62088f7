using System.Text;

namespace ostrum;

/// <summary>
/// Reads keyed text blocks from a file: a block runs from just after one occurrence of a
/// registered key to just before its next occurrence, possibly on the same line.
/// </summary>
public class FormatMaper
{
    private readonly Dictionary<string, string> mapper_ = new();
    private readonly List<string> keys_ = new();

    public Dictionary<string, string> mapper => mapper_;

    /// <summary>Registers a key (with an empty text) unless it is known; keys are tried in registration order.</summary>
    public void AddKey(string key)
    {
        if (mapper_.ContainsKey(key)) return;
        mapper_[key] = "";
        keys_.Add(key);
    }

    public string? Get(string key) => mapper_.GetValueOrDefault(key);

    public void ReadFormator(string fileName)
    {
        using var reader = new StreamReader(fileName, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        string? key = null;
        var block = new StringBuilder();
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            var text = line;
            if (key is null)
            {
                key = GetKeyInLine(line);
                if (key is null) continue;
                text = GetStringAfterKey(line, key);
            }
            if (IsHasKey(text, key))
            {
                block.Append(GetStringBeforeKey(text, key));
                mapper_[key] = block.ToString();
                block.Clear();
                key = null;
            }
            else
            {
                block.Append(text).Append('\n');
            }
        }
    }

    public bool IsHasKey(string line, string key) => line.Contains(key, StringComparison.Ordinal);

    /// <summary>The first registered key that the line contains, or null.</summary>
    public string? GetKeyInLine(string line)
    {
        foreach (var key in keys_)
            if (IsHasKey(line, key)) return key;
        return null;
    }

    public string GetStringAfterKey(string line, string key)
    {
        var at = line.IndexOf(key, StringComparison.Ordinal);
        return at < 0 ? line : line[(at + key.Length)..];
    }

    public string GetStringBeforeKey(string line, string key)
    {
        var at = line.IndexOf(key, StringComparison.Ordinal);
        return at < 0 ? line : line[..at];
    }
}
