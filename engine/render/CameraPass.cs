using System.Numerics;

namespace engine;

/// <summary>
/// One camera's share of a frame: the camera, its view and projection (right-handed, depth 0..1),
/// where it stands, the screen size and the light its scene is drawn with.
/// </summary>
public readonly record struct CameraPass(
    CameraView camera,
    Matrix4x4 view,
    Matrix4x4 projection,
    Vector3 position,
    int screenWidth,
    int screenHeight,
    LightState light)
{
    public Matrix4x4 viewProjection => view * projection;
}
