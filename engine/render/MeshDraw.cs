using System.Numerics;

namespace engine;

/// <summary>
/// One pass of a mesh with one material: the renderer that asked, the mesh, the material and the shader
/// it resolved to, which material of the list it is, the world matrix, and where the mesh's bounds fall
/// on the screen (pixels, top-left origin, clamped to the screen).
/// </summary>
public readonly record struct MeshDraw(
    MeshRenderer renderer,
    Mesh mesh,
    Material material,
    Shader shader,
    int materialIndex,
    Matrix4x4 world,
    RectF screenRect);
