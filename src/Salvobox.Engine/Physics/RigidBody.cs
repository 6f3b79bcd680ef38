using System.Numerics;
using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Physics;

public enum BodyKind
{
    /// <summary>Moved by the physics' sweeps and reflected off what it meets: balls (a circle collider).</summary>
    Dynamic,

    /// <summary>Follows its object's transform every step: block pieces.</summary>
    Kinematic,

    /// <summary>Never moves: walls.</summary>
    Static,
}

/// <summary>
/// Marks the collider on the same object as a moving body. Velocities and impulses are 3D vectors in x-z;
/// their y part is ignored and reads 0. A moving body is never solved by the physics library: the world
/// sweeps it through each step, so nothing can push it.
/// </summary>
public sealed class RigidBody : Component
{
    public RigidBody(BodyKind kind)
    {
        Kind = kind;
    }

    public BodyKind Kind { get; }

    public float Mass { get; init; } = 1f;

    public bool HasBody => Collider?.HasBody == true;

    // Components are only ever added, so the object's first collider, once there, stays its first.
    private Collider? collider;

    private Collider? Collider => collider ??= Owner.GetComponent<Collider>();

    /// <summary>The travel velocity of a moving body; walls and blocks read 0.</summary>
    public Vector3 Velocity
    {
        get => HasBody && Kind == BodyKind.Dynamic ? new Vector3(PlaneVelocity.X, 0f, PlaneVelocity.Y) : Vector3.Zero;
        set
        {
            if (HasBody && Kind == BodyKind.Dynamic)
            {
                PlaneVelocity = new Vector2(value.X, value.Z);
            }
        }
    }

    /// <summary>The velocity in the physics plane, x-z as x-y.</summary>
    internal Vector2 PlaneVelocity { get; set; }

    public void AddImpulse(Vector3 impulse) => Velocity += impulse / Mass;

    public override void OnReuse() => PlaneVelocity = Vector2.Zero;

    /// <summary>Takes the body and its collider out of the physics for good.</summary>
    public void RemoveBody()
    {
        var collider = Collider;
        collider?.World?.Detach(collider);
        PlaneVelocity = Vector2.Zero;
    }
}
