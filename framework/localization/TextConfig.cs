namespace ostrum;

/// <summary>One row of a language's text table. In <see cref="Text"/>, backslash and "n" stand for a line break.</summary>
public class TextConfig : Config
{
    public string KeyName = "";
    /// <summary>Null when the cell was empty.</summary>
    public string? Text;
}
