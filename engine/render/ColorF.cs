namespace engine;

/// <summary>A colour with float channels 0..1 (red, green, blue, alpha); alpha 1 is opaque.</summary>
public record struct ColorF
{
    // Plain fields, so scene files and templates can fill them like any other colour.
    public float r;
    public float g;
    public float b;
    public float a;

    public ColorF(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static readonly ColorF white = new(1, 1, 1);
    public static readonly ColorF black = new(0, 0, 0);
    public static readonly ColorF clear = new(0, 0, 0, 0);
    public static readonly ColorF red = new(1, 0, 0);
    public static readonly ColorF green = new(0, 1, 0);
    public static readonly ColorF blue = new(0, 0, 1);

    public readonly ColorF WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Channel-wise product, as a tint applies to a texture.</summary>
    public static ColorF operator *(ColorF x, ColorF y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>From 0..255 bytes.</summary>
    public static ColorF FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    public static ColorF ParseHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new FormatException($"'{hex}' is not a colour in the form #RRGGBB or #RRGGBBAA");
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public override readonly string ToString() => $"#{ToByte(r):X2}{ToByte(g):X2}{ToByte(b):X2}{ToByte(a):X2}";
}
