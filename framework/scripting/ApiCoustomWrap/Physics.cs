using System.Numerics;
using engine;

namespace ApiCoustomWrap;

/// <summary>
/// The ray-cast service scripts call; it forwards to the engine's ray cast. From Lua the hit comes
/// back as a second result: <c>local ok, hit = CS.ApiCoustomWrap.Physics.Raycast(origin, dir, 100)</c>.
/// </summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hitInfo) => engine.Physics.Raycast(ray, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance) =>
        engine.Physics.Raycast(origin, direction, out hitInfo, maxDistance);
}
