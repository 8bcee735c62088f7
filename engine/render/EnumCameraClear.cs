namespace engine;

/// <summary>What a camera wipes before it draws: colour and depth, depth only (to draw over an earlier camera), or nothing.</summary>
public enum EnumCameraClear
{
    Color,
    Depth,
    Nothing,
}
