using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Scene;

namespace Salvobox.Tests.Engine.Physics;

public class SweptBallTests
{
    private const float Radius = 0.15f;
    private const float Step = 0.02f;

    /// <summary>Names of the objects a ball touched, in order.</summary>
    private sealed class Touches : Behaviour
    {
        public readonly List<string> Names = new();

        public override void OnContact(GameObject other) => Names.Add(other.Name);
    }

    /// <summary>A walled box like the game's: inner faces at x = ±5 and z = ±7.</summary>
    private static GameEngine Box()
    {
        var engine = EngineFixture.Create();
        Wall(engine, "left", new Vector3(-5.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 15f));
        Wall(engine, "right", new Vector3(5.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 15f));
        Wall(engine, "top", new Vector3(0f, 0.5f, 7.25f), new Vector3(11f, 1f, 0.5f));
        Wall(engine, "bottom", new Vector3(0f, 0.5f, -7.25f), new Vector3(11f, 1f, 0.5f));
        return engine;
    }

    private static void Wall(GameEngine engine, string name, Vector3 center, Vector3 size)
    {
        var wall = engine.Scene.CreateObject(name);
        wall.Position = center;
        wall.AddComponent(PolygonCollider.Box(Vector3.Zero, size));
        engine.Scene.Awaken(wall);
    }

    /// <summary>A kinematic square block, 0.44 high, with its far-left corner at (x, y, z) and the given width.</summary>
    private static GameObject Block(GameEngine engine, string name, float x, float z, float width = 0.9f, float y = 0f)
    {
        var block = engine.Scene.CreateObject(name);
        block.Position = new Vector3(x, y, z);
        block.AddComponent(new RigidBody(BodyKind.Kinematic));
        block.AddComponent(PolygonCollider.Box(new Vector3(width / 2, 0.22f, -width / 2), new Vector3(width, 0.44f, width)));
        block.AddComponent(new Touches());
        engine.Scene.Awaken(block);
        return block;
    }

    private static (GameObject Ball, RigidBody Body, Touches Touches) Ball(GameEngine engine, float x, float z, float vx, float vz)
    {
        var ball = engine.Scene.CreateObject("Ball");
        ball.Position = new Vector3(x, PhysicsWorld.TravelHeight, z);
        var body = ball.AddComponent(new RigidBody(BodyKind.Dynamic));
        ball.AddComponent(new CircleCollider(Radius, -Radius, Radius));
        var touches = ball.AddComponent(new Touches());
        engine.Scene.Awaken(ball);
        body.Velocity = new Vector3(vx, 0f, vz);
        return (ball, body, touches);
    }

    private static void StepPhysics(GameEngine engine, int steps = 1)
    {
        engine.Scene.RunFirstFrameHooks(realFrame: true, gameFrame: true);
        for (int i = 0; i < steps; i++)
        {
            engine.Scene.Physics.Step(Step);
            engine.Scene.DeliverContacts();
        }
    }

    private static float Speed(RigidBody body) => body.Velocity.Length();

    [Theory]
    // Head on, at 45 degrees, and grazing: a ball running almost along a side wall.
    [InlineData(4f, 0f, 30f, 0f)]
    [InlineData(4f, 0f, 21.2132f, 21.2132f)]
    [InlineData(4.5f, -5f, 1f, 29.9833f)]
    [InlineData(4.84f, -5f, 0.05f, 29.99996f)]
    public void BallMeetingASideWall_ReflectsWithAngleInEqualToAngleOut(float x, float z, float vx, float vz)
    {
        var engine = Box();
        var (ball, body, touches) = Ball(engine, x, z, vx, vz);
        float speed = Speed(body);

        for (int i = 0; i < 200 && touches.Names.Count == 0; i++)
        {
            StepPhysics(engine);
        }

        Assert.Equal(new[] { "right" }, touches.Names);
        Assert.Equal(-vx, body.Velocity.X, 4);
        Assert.Equal(vz, body.Velocity.Z, 4);
        Assert.Equal(speed, Speed(body), 4);
        Assert.InRange(ball.Position.X, -5f + Radius, 5f - Radius);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(300f)]
    [InlineData(3000f)]
    public void FastBall_NeverPassesThroughAThinBlock(float speed)
    {
        var engine = Box();
        var thin = engine.Scene.CreateObject("sliver");
        thin.AddComponent(new RigidBody(BodyKind.Kinematic));
        thin.AddComponent(PolygonCollider.Box(new Vector3(0f, 0.22f, 3f), new Vector3(4f, 0.44f, 0.02f)));
        engine.Scene.Awaken(thin);
        var (ball, body, touches) = Ball(engine, 0f, 2f, 0f, speed);

        for (int i = 0; i < 3; i++)
        {
            StepPhysics(engine);
            Assert.True(ball.Position.Z < 3f - 0.01f - Radius + 1e-3f, $"the ball got to z = {ball.Position.Z}");
        }

        Assert.Equal("sliver", touches.Names[0]);
        Assert.Equal(speed, Speed(body), 1);
    }

    [Fact]
    public void BallFiredAtAGapNarrowerThanItself_NeverEntersIt()
    {
        var engine = Box();
        // Two blocks 0.1 apart: the gap runs along z between x = -0.05 and x = 0.05.
        Block(engine, "leftBlock", -0.95f, 2f);
        Block(engine, "rightBlock", 0.05f, 2f);
        var (ball, body, touches) = Ball(engine, 0f, -3f, 0f, 30f);

        // Touching both near corners, (±0.05, 1.1), is as far as it can go.
        float deepest = 1.1f - MathF.Sqrt(Radius * Radius - 0.05f * 0.05f);
        for (int i = 0; i < 10; i++)
        {
            StepPhysics(engine);
            Assert.True(ball.Position.Z <= deepest + 1e-3f, $"the ball went into the gap, to z = {ball.Position.Z}");
        }

        Assert.NotEmpty(touches.Names);
        Assert.True(body.Velocity.Z < 0f, "the ball came back from the gap");
        Assert.Equal(30f, Speed(body), 3);
    }

    [Theory]
    // Coming from the near side, from the left and along a diagonal: each time put back on its own side,
    // where it meets the block's face (normal nx, nz, at distance d from the block's centre) and bounces.
    [InlineData(0.3f, -1.5f, 0f, 30f, 0f, -1f, 0.45f)]
    [InlineData(-0.8f, -0.5f, 30f, 0f, -1f, 0f, 0.45f)]
    [InlineData(-0.9f, -1.5f, 21.2132f, 21.2132f, 0f, -1f, 0.45f)]
    public void BlockComingDownOnABall_PutsItBackTheWayItCame(float x, float z, float vx, float vz, float nx, float nz, float d)
    {
        var engine = Box();
        // The block waits above the plane of travel, as a stack's next piece does: x -0.45 to 0.45, z -0.9 to 0.
        var block = Block(engine, "sinking", -0.45f, 0f, y: 0.5f);
        var (ball, body, touches) = Ball(engine, x, z, vx, vz);
        var velocity = body.Velocity;
        while (ball.Position.X < -0.15f || ball.Position.Z < -0.7f)
        {
            StepPhysics(engine);
        }

        Assert.Equal(0f, Clearance(ball.Position));
        block.Position = new Vector3(-0.45f, 0f, 0f);
        StepPhysics(engine);

        var p = ball.Position;
        var normal = new Vector3(nx, 0f, nz);
        var centre = new Vector3(0f, PhysicsWorld.TravelHeight, -0.45f);
        Assert.True(Clearance(p) >= Radius - 1e-3f, $"the ball was left in the block at ({p.X}, {p.Z})");
        Assert.True(Vector3.Dot(p - centre, normal) >= d + Radius - 1e-3f, $"the ball came out on another side, at ({p.X}, {p.Z})");
        Assert.Equal(new[] { "sinking" }, touches.Names);
        var bounced = velocity - 2f * Vector3.Dot(velocity, normal) * normal;
        Assert.Equal(bounced.X, body.Velocity.X, 3);
        Assert.Equal(bounced.Z, body.Velocity.Z, 3);
    }

    [Fact]
    public void BlockComingDownOnABallBesideAnother_NeverLeavesItInTheGap()
    {
        var engine = Box();
        // Standing block x -1.45 to -0.55, sinking block -0.45 to 0.45: a gap of 0.1 between them.
        Block(engine, "standing", -1.45f, 0f);
        var sinking = Block(engine, "sinking", -0.45f, 0f, y: 0.5f);
        var (ball, body, touches) = Ball(engine, 1f, -0.45f, -30f, 0f);
        while (ball.Position.X > -0.1f)
        {
            StepPhysics(engine);
        }

        sinking.Position = new Vector3(-0.45f, 0f, 0f);
        StepPhysics(engine);

        // Back to the right of the sinking block, the way it came, and off its right face.
        Assert.True(ball.Position.X >= 0.45f + Radius - 1e-3f, $"the ball was put at x = {ball.Position.X}");
        Assert.Equal(new[] { "sinking" }, touches.Names);
        Assert.Equal(new Vector3(30f, 0f, 0f), body.Velocity);
    }

    [Fact]
    public void BlockComingDownOnABallByAWall_PutsItAsideNeverThroughTheWall()
    {
        var engine = Box();
        // The block will stand 0.1 from the right wall (x 4 to 4.9, z -0.9 to 0); the ball runs away from the wall.
        var sinking = Block(engine, "sinking", 4f, 0f, y: 0.5f);
        var (ball, body, _) = Ball(engine, 4.8f, -0.45f, -3f, 0f);
        StepPhysics(engine);

        sinking.Position = new Vector3(4f, 0f, 0f);
        StepPhysics(engine);

        var p = ball.Position;
        Assert.True(p.X <= 5f - Radius, $"the ball went into the wall, to x = {p.X}");
        Assert.True(Clearance(p, 4f, 4.9f) >= Radius - 1e-3f, $"the ball was left in the block at ({p.X}, {p.Z})");
        // The nearest place it fits: just off the block's far or near face, not round the far side of the block.
        Assert.True(p.X > 4f, $"the ball was taken round the block, to ({p.X}, {p.Z})");
        Assert.Equal(new Vector3(-3f, 0f, 0f), body.Velocity);
    }

    [Fact]
    public void Bounces_ReachTheBallAndWhatItHit_AfterTheStep()
    {
        var engine = Box();
        var block = Block(engine, "target", -0.45f, 3f);
        var blockTouches = block.GetComponent<Touches>()!;
        var (_, _, touches) = Ball(engine, 0f, 0f, 0f, 30f);

        StepPhysics(engine, 10);

        Assert.Equal(new[] { "target" }, touches.Names);
        Assert.Equal(new[] { "Ball" }, blockTouches.Names);
    }

    /// <summary>Distance from a point to a block standing from x = left to right and z = -0.9 to 0.</summary>
    private static float Clearance(Vector3 p, float left = -0.45f, float right = 0.45f)
    {
        float dx = MathF.Max(MathF.Max(left - p.X, p.X - right), 0f);
        float dz = MathF.Max(MathF.Max(-0.9f - p.Z, p.Z), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
