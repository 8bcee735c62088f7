using engine;

namespace ostrum;

/// <summary>The look both frame-rate displays share: red, 30 pixels, bold.</summary>
internal static class FpsLabelStyle
{
    public static void Apply(LabelStyle d)
    {
        d.textColor = ColorF.red;
        d.fontSize = 30;
        d.bold = true;
    }
}
