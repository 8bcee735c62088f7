using System.Numerics;

namespace engine;

/// <summary>
/// One corner of a UI graphic's triangles: where it sits, its place in the texture (0..1, top-left
/// origin) and its colour. Mesh modifiers see positions in the graphic's own units, Y up, from the
/// lower-left corner of its rectangle; a draw target lays them out and draws them in screen pixels.
/// </summary>
public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;
    public ColorF color;

    public UIVertex(Vector2 position, Vector2 uv, ColorF color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}
