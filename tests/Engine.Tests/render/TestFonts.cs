namespace tests;

/// <summary>A TrueType font of the machine, for tests that need a real font file.</summary>
internal static class TestFonts
{
    public const string sans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
}
