using System.Numerics;

namespace engine;

/// <summary>
/// The built-in shapes, each one shared mesh built on first use. All fit the unit box around the
/// origin: a cube of side 1, a sphere of diameter 1, a cylinder of diameter 1 and height 1 along Y,
/// and a 1 by 1 plane in XZ facing up (+Y). Scale the object for other sizes.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 24;
    private const int Rings = 16;
    private static readonly Lazy<Mesh> cube_ = new(BuildCube);
    private static readonly Lazy<Mesh> sphere_ = new(BuildSphere);
    private static readonly Lazy<Mesh> plane_ = new(BuildPlane);
    private static readonly Lazy<Mesh> cylinder_ = new(BuildCylinder);

    /// <summary>The shared mesh of a shape; null for <see cref="EnumPrimitive.None"/>.</summary>
    public static Mesh? Get(EnumPrimitive shape) => shape switch
    {
        EnumPrimitive.Cube => cube_.Value,
        EnumPrimitive.Sphere => sphere_.Value,
        EnumPrimitive.Plane => plane_.Value,
        EnumPrimitive.Cylinder => cylinder_.Value,
        _ => null,
    };

    private sealed class Builder
    {
        public readonly List<Vector3> positions = new();
        public readonly List<Vector3> normals = new();
        public readonly List<Vector2> uvs = new();
        public readonly List<int> indices = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        // A square of side 1 centred at centre, spanned by u and v (u × v is the normal).
        public void Square(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
        {
            var a = Add(centre - u * 0.5f - v * 0.5f, normal, new Vector2(0, 1));
            var b = Add(centre + u * 0.5f - v * 0.5f, normal, new Vector2(1, 1));
            var c = Add(centre + u * 0.5f + v * 0.5f, normal, new Vector2(1, 0));
            var d = Add(centre - u * 0.5f + v * 0.5f, normal, new Vector2(0, 0));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build(string name) => new(name, positions.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray());
    }

    private static Mesh BuildCube()
    {
        var b = new Builder();
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces) b.Square(n * 0.5f, u, v, n);
        return b.Build("Cube");
    }

    private static Mesh BuildPlane()
    {
        var b = new Builder();
        b.Square(Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        return b.Build("Plane");
    }

    // Angle phi runs from +X towards -Z, so texture u grows to the right seen from outside.
    private static Vector3 Around(float phi) => new(MathF.Cos(phi), 0, -MathF.Sin(phi));

    private static Mesh BuildSphere()
    {
        var b = new Builder();
        for (var i = 0; i <= Rings; i++)
        {
            var theta = MathF.PI * i / Rings;
            for (var j = 0; j <= Segments; j++)
            {
                var phi = 2 * MathF.PI * j / Segments;
                var n = Around(phi) * MathF.Sin(theta) + Vector3.UnitY * MathF.Cos(theta);
                b.Add(n * 0.5f, Vector3.Normalize(n), new Vector2((float)j / Segments, (float)i / Rings));
            }
        }
        Band(b, 0, Rings, Segments);
        return b.Build("Sphere");
    }

    private static Mesh BuildCylinder()
    {
        var b = new Builder();
        for (var i = 0; i <= 1; i++)
        {
            for (var j = 0; j <= Segments; j++)
            {
                var around = Around(2 * MathF.PI * j / Segments);
                b.Add(around * 0.5f + new Vector3(0, 0.5f - i, 0), around, new Vector2((float)j / Segments, i));
            }
        }
        Band(b, 0, 1, Segments);
        foreach (var (y, up) in new[] { (0.5f, Vector3.UnitY), (-0.5f, -Vector3.UnitY) })
        {
            var centre = b.Add(new Vector3(0, y, 0), up, new Vector2(0.5f, 0.5f));
            var first = b.positions.Count;
            for (var j = 0; j <= Segments; j++)
            {
                var around = Around(2 * MathF.PI * j / Segments);
                b.Add(around * 0.5f + new Vector3(0, y, 0), up, new Vector2(0.5f + around.X * 0.5f, 0.5f + around.Z * 0.5f));
            }
            for (var j = 0; j < Segments; j++)
            {
                if (y > 0) b.Triangle(centre, first + j, first + j + 1);
                else b.Triangle(centre, first + j + 1, first + j);
            }
        }
        return b.Build("Cylinder");
    }

    // Quads between consecutive rows of (segments + 1) vertices, rows running from the top down.
    private static void Band(Builder b, int firstRow, int lastRow, int segments)
    {
        var row = segments + 1;
        for (var i = firstRow; i < lastRow; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = i * row + j;
                var below = a + row;
                b.Triangle(a, below, a + 1);
                b.Triangle(below, below + 1, a + 1);
            }
        }
    }
}
