using System.Numerics;
using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Physics;

public enum BodyKind
{
    /// <summary>Moved by the physics: balls.</summary>
    Dynamic,

    /// <summary>Follows its object's transform every step: block pieces.</summary>
    Kinematic,

    /// <summary>Never moves: walls.</summary>
    Static,
}

/// <summary>
/// Marks the collider on the same object as a moving body. Velocities and impulses are 3D vectors in x-z;
/// their y part is ignored and reads 0.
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

    private Collider? Collider => Owner.GetComponent<Collider>();

    public Vector3 Velocity
    {
        get
        {
            var body = Collider?.Body;
            if (body == null)
            {
                return Vector3.Zero;
            }

            var v = body.LinearVelocity;
            return new Vector3(v.X, 0f, v.Y);
        }

        set
        {
            var body = Collider?.Body;
            if (body != null)
            {
                body.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(value.X, value.Z);
                body.Awake = true;
            }
        }
    }

    public void AddImpulse(Vector3 impulse)
    {
        var body = Collider?.Body;
        if (body != null)
        {
            body.ApplyLinearImpulse(new nkast.Aether.Physics2D.Common.Vector2(impulse.X, impulse.Z));
        }
    }

    /// <summary>Takes the body and its collider out of the physics for good.</summary>
    public void RemoveBody()
    {
        var collider = Collider;
        collider?.World?.Detach(collider);
    }
}
