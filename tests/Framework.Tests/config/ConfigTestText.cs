/*
 * Joins cells without checking row lengths, so tests can build short or overlong rows;
 * KeyTextTable yields a names row, an empty settings row and IDs from 1, with a closing line
 * break.
 */
namespace tests;

/// <summary>Builds table texts from rows of cells, tab-separated.</summary>
internal static class ConfigTestText
{
    public static string Rows(params string[][] rows) => string.Join("\n", rows.Select(r => string.Join("\t", r)));

    public static string KeyTextTable(int rows, string prefix = "k")
    {
        var sb = new System.Text.StringBuilder("ID\tKeyName\tText\n\t\t\n");
        for (var i = 1; i <= rows; i++) sb.Append(i).Append('\t').Append(prefix).Append(i).Append("\ttext ").Append(i).Append('\n');
        return sb.ToString();
    }
}
