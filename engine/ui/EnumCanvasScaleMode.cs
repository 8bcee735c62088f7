namespace engine;

public enum EnumCanvasScaleMode
{
    /// <summary>One canvas unit is <c>constantScaleFactor</c> screen pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is stretched to the screen, matching width, height or a blend of both.</summary>
    ScaleWithScreenSize,
}
