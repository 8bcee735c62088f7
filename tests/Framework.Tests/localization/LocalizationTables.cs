using System.Text;
using testkit;

namespace tests;

/// <summary>Writes language and text tables in the real table format into a folder.</summary>
internal static class LocalizationTables
{
    public const string LanguageHeader =
        "ID\tKey\tName\tIndex\tTextFile\tFontPath\tFontFile\tForSystemLanguages\n" +
        "id\tlanguage id\tname\tindex\ttext table\tfont bundle\tfont asset\tdevice codes&ParseFunc=ParseIntList\n";

    /// <summary>One row per language: key, text table, font file, device codes ("10*40" or "").</summary>
    public static string Languages(params (string key, string textFile, string fontFile, string codes)[] rows)
    {
        var sb = new StringBuilder(LanguageHeader);
        for (var i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            sb.Append($"{i + 1}\t{r.key}\tName {r.key}\t{i}\t{r.textFile}\tfonts\t{r.fontFile}\t{r.codes}\n");
        }
        return sb.ToString();
    }

    /// <summary>A text table; a null text leaves its cell empty.</summary>
    public static string Texts(params (string key, string? text)[] rows)
    {
        var sb = new StringBuilder("ID\tKeyName\tText\nid\tkey\ttext\n");
        for (var i = 0; i < rows.Length; i++) sb.Append($"{i + 1}\t{rows[i].key}\t{rows[i].text}\n");
        return sb.ToString();
    }

    public static void WriteTable(this TempDir dir, string name, string text) => dir.Write("tables/" + name + ".txt", text);
}
