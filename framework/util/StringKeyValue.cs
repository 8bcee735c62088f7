namespace ostrum;

/// <summary>One entry of a <see cref="StringMap"/>.</summary>
public sealed class StringKeyValue
{
    public string key = "";
    public string value = "";

    public StringKeyValue() { }

    public StringKeyValue(string key, string value)
    {
        this.key = key;
        this.value = value;
    }
}
