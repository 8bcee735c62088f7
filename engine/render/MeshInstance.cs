using System.Numerics;

namespace engine;

/// <summary>A mesh placed by a matrix, one part of a <see cref="MeshCombine.Combine"/>.</summary>
public readonly record struct MeshInstance(Mesh mesh, Matrix4x4 matrix);
