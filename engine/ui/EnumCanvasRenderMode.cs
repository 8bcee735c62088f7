namespace engine;

public enum EnumCanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels scaled by the canvas scale.</summary>
    ScreenSpaceOverlay,
    /// <summary>Covers the screen in front of a camera; drawn like an overlay until the 3D pass exists.</summary>
    ScreenSpaceCamera,
    /// <summary>A flat rectangle in the world, seen through a camera; not drawn until the 3D pass exists.</summary>
    WorldSpace,
}
