namespace engine;

/// <summary>Leans glyph quads: the bottom edge of each stays, every other corner moves right.</summary>
public static class GlyphSlant
{
    /// <summary>
    /// For every group of 6 vertices (one glyph) from <paramref name="first"/> up to <paramref name="end"/>,
    /// moves each vertex whose y is not the group's lowest right by <paramref name="slope"/> (vertices in
    /// a graphic's units, Y up).
    /// </summary>
    public static void Apply(List<UIVertex> vertices, int first, int end, float slope)
    {
        end = Math.Min(end, vertices.Count);
        for (var g = first; g + 6 <= end; g += 6)
        {
            var lowest = vertices[g].position.Y;
            for (var i = g + 1; i < g + 6; i++) lowest = MathF.Min(lowest, vertices[i].position.Y);
            for (var i = g; i < g + 6; i++)
            {
                var v = vertices[i];
                if (v.position.Y == lowest) continue;
                v.position.X += slope;
                vertices[i] = v;
            }
        }
    }
}
