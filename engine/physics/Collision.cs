using System.Numerics;

namespace engine;

/// <summary>What a contact notice tells the object that was hit: the other collider and where and how hard.</summary>
public sealed class Collision
{
    public Collider? collider;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 relativeVelocity;

    public SceneObject? sceneObject => collider?.sceneObject;
}
