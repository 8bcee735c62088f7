namespace ostrum;

/// <summary>An attach point in text: its key and the slash-separated path of its point below the map's root.</summary>
public class StringAttachPoint
{
    public string key = "";
    public string point_name = "";

    public StringAttachPoint() { }

    public StringAttachPoint(string key, string pointName)
    {
        this.key = key;
        point_name = pointName;
    }
}
