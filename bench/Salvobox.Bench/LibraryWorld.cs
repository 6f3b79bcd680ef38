using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Scene;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Salvobox.Bench;

/// <summary>
/// The physics library on its own, holding the same bodies as a scene: its walls as static bodies, its blocks
/// as kinematic bodies (enabled only where they stand in the plane of travel, as the engine does), and its
/// balls as bullets bouncing at their velocities, fully elastic and frictionless. The yardstick for what the
/// engine's physics costs on top of the library.
/// </summary>
public sealed class LibraryWorld
{
    private const Category BallCategory = Category.Cat1;
    private const Category SolidCategory = Category.Cat2;

    private readonly World world = new(AetherVector2.Zero);
    private readonly List<Body> balls = new();
    private readonly List<(AetherVector2 Position, AetherVector2 Velocity)> starts = new();
    private readonly float speed;

    public LibraryWorld(GameScene scene, float speed)
    {
        this.speed = speed;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
        foreach (var root in scene.Roots)
        {
            Add(root);
        }
    }

    public int BallCount => balls.Count;

    /// <summary>
    /// Puts the balls back where they started, so the world stays as young as at its first step: left running,
    /// balls caught on blocks pile up contacts and each step costs more the longer the world runs.
    /// </summary>
    public void Restart()
    {
        for (int i = 0; i < balls.Count; i++)
        {
            balls[i].SetTransform(starts[i].Position, 0f);
            balls[i].LinearVelocity = starts[i].Velocity;
        }
    }

    public int BodyCount => world.BodyList.Count;

    /// <summary>Two steps of the fixed length, as the engine takes about two a frame at the top speed-up.</summary>
    public void StepTwice(float dt)
    {
        world.Step(dt);
        world.Step(dt);
        // The balls keep their speed, as the game's speed keeping would; the library's restitution threshold
        // would otherwise let grazing bounces slow them.
        for (int i = 0; i < balls.Count; i++)
        {
            var v = balls[i].LinearVelocity;
            float s = v.Length();
            if (s > 0.1f)
            {
                balls[i].LinearVelocity = v * (speed / s);
            }
        }
    }

    private void Add(GameObject obj)
    {
        if (obj.Exists && obj.GetComponent<Collider>() is { } collider)
        {
            AddBody(obj, collider);
        }

        for (int i = 0; i < obj.ChildCount; i++)
        {
            Add(obj.GetChild(i));
        }
    }

    private void AddBody(GameObject obj, Collider collider)
    {
        var rigid = obj.GetComponent<RigidBody>();
        var p = obj.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, obj.Rotation);
        var body = world.CreateBody(
            new AetherVector2(p.X, p.Z),
            -MathF.Atan2(forward.X, forward.Z),
            rigid?.Kind switch
            {
                BodyKind.Dynamic => BodyType.Dynamic,
                BodyKind.Kinematic => BodyType.Kinematic,
                _ => BodyType.Static,
            });
        body.FixedRotation = true;
        body.SleepingAllowed = false;
        Fixture fixture;
        if (collider is CircleCollider circle)
        {
            fixture = body.CreateCircle(circle.Radius, 1f / (MathF.PI * circle.Radius * circle.Radius), new AetherVector2(circle.Center.X, circle.Center.Y));
        }
        else
        {
            var outline = ((PolygonCollider)collider).Outline;
            var vertices = new AetherVertices(outline.Count);
            foreach (var corner in outline)
            {
                vertices.Add(new AetherVector2(corner.X, corner.Y));
            }

            if (vertices.GetSignedArea() < 0f)
            {
                vertices.Reverse();
            }

            fixture = body.CreatePolygon(vertices, 1f);
        }

        fixture.Restitution = 1f;
        fixture.Friction = 0f;
        if (rigid?.Kind == BodyKind.Dynamic)
        {
            body.IsBullet = true;
            var v = rigid.Velocity;
            body.LinearVelocity = new AetherVector2(v.X, v.Z);
            fixture.CollisionCategories = BallCategory;
            fixture.CollidesWith = SolidCategory;
            balls.Add(body);
            starts.Add((body.Position, body.LinearVelocity));
            return;
        }

        fixture.CollisionCategories = SolidCategory;
        fixture.CollidesWith = BallCategory;
        float y = p.Y;
        body.Enabled = obj.ActiveInHierarchy && y + collider.Bottom <= PhysicsWorld.TravelHeight && y + collider.Top >= PhysicsWorld.TravelHeight;
    }
}
