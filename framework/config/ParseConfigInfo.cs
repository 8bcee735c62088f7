namespace ostrum;

/// <summary>One parse job: a parser, the table's (decrypted) text and the table's name for messages.</summary>
public sealed class ParseConfigInfo
{
    public IConfigParser parser;
    public string content;
    public string fileName;

    public ParseConfigInfo(IConfigParser parser, string content, string fileName)
    {
        this.parser = parser;
        this.content = content;
        this.fileName = fileName;
    }
}
