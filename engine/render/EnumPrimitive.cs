namespace engine;

/// <summary>The built-in shapes a mesh renderer can draw without a mesh asset (see <see cref="PrimitiveMeshes"/>).</summary>
public enum EnumPrimitive
{
    None,
    Cube,
    Sphere,
    Plane,
    Cylinder,
}
