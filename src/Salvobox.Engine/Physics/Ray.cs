/*
 * Carries rays into PhysicsWorld.Raycast and the nearest hit back.
 */
using System.Numerics;
using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>
/// Distance counts lengths of the ray's Direction, world units only if normalized.
/// </summary>
public readonly record struct RaycastHit(Vector3 Point, float Distance, Collider Collider)
{
    public GameObject Object => Collider.Owner;
}
