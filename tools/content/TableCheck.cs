using System.Text;
using ostrum;

namespace contenttool;

/// <summary>
/// Reads a configuration table the way the game will, with each column's declared type, so that a
/// typo in a cell fails the build, naming the file, the line (from 1) and the column of the cell.
/// </summary>
public static class TableCheck
{
    /// <summary>The table's text; throws a <see cref="ContentBuildException"/> for text that is not UTF-8 or a cell that does not read.</summary>
    public static string Check(string file, byte[] bytes)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new ContentBuildException($"table '{file}' is not UTF-8 text", e);
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        try
        {
            ConfigTable.Parse(text);
        }
        catch (ConfigTableException e)
        {
            throw new ContentBuildException($"{file}: {e.Message}", e);
        }
        return text;
    }
}
