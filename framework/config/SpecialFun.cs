namespace ostrum;

/// <summary>One option value of a column's settings cell: "name-p1-p2" gives the name and its parameters.</summary>
public class SpecialFun
{
    public string name = "";
    public List<string> parms = new();

    public static SpecialFun Parse(string text)
    {
        var pieces = text.Split('-');
        var fun = new SpecialFun { name = pieces[0] };
        for (var i = 1; i < pieces.Length; i++) fun.parms.Add(pieces[i]);
        return fun;
    }
}
