namespace engine;

/// <summary>
/// One recorded drawing operation; rectangles in screen pixels, top-left origin, Y down.
/// 3D calls also name the camera, the scene object that drew (source), the mesh, material and shader,
/// and the object's world position (meshes also the lightmap they are lit by); debug lines their two ends and dots their radius. UI calls under a
/// mask carry the rectangle they were cut to; particle systems how many particles they drew. A UI
/// text's glyph triangles are kept by the recorder: <see cref="DrawRecorder.VerticesOf"/>.
/// </summary>
public readonly record struct DrawCall(
    EnumDrawKind kind,
    RectF rect,
    ColorF color,
    string? texture = null,
    string? sprite = null,
    RectF uv = default,
    string? text = null,
    string? font = null,
    float fontSize = 0,
    EnumTextAnchor alignment = EnumTextAnchor.UpperLeft,
    string? camera = null,
    string? source = null,
    string? mesh = null,
    string? material = null,
    string? shader = null,
    System.Numerics.Vector3 position = default,
    System.Numerics.Vector3 end = default,
    float size = 0,
    RectF? clip = null,
    int count = 0,
    int vertexStart = 0,
    int vertexCount = 0,
    string? lightmap = null);
