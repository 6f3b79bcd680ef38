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

    [Fact]
    public void BlockMadeBetweenTwoSteps_OfOneFrame_HearsTheBallThatHitsIt()
    {
        // As the halves of a split block are made while a step's contacts are handed out: the frame's next
        // steps come before the new block's first-frame hook, and its hit must still reach it.
        var engine = Box();
        var (_, _, ballTouches) = Ball(engine, 0.45f, 0f, 0f, 30f);
        StepPhysics(engine);
        var block = Block(engine, "half", 0f, 3f);
        var blockTouches = block.GetComponent<Touches>()!;

        for (int i = 0; i < 5 && blockTouches.Names.Count == 0; i++)
        {
            engine.Scene.Physics.Step(Step);
            engine.Scene.DeliverContacts();
        }

        Assert.Equal(new[] { "Ball" }, blockTouches.Names);
        Assert.Equal(new[] { "half" }, ballTouches.Names);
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

    /// <summary>Steps until the ball is clear of the block standing at x = left to right, z = -0.9 to 0; checks every step's travel.</summary>
    private static void StepUntilClear(GameEngine engine, GameObject ball, RigidBody body, float left = -0.45f, float right = 0.45f)
    {
        for (int i = 0; i < 50 && Clearance(ball.Position, left, right) < Radius - 1e-3f; i++)
        {
            var before = ball.Position;
            StepPhysics(engine);
            Assert.True(Vector3.Distance(before, ball.Position) <= Speed(body) * Step + 1e-4f, $"the ball jumped from {before} to {ball.Position}");
        }

        Assert.True(Clearance(ball.Position, left, right) >= Radius - 1e-3f, "the ball never got clear of the block");
    }

    [Theory]
    // Coming from the near side, from the left and along a diagonal: each time the ball goes on its way
    // through the block that came down on it, touching nothing, and is out on the far side.
    [InlineData(0.3f, -1.5f, 0f, 30f)]
    [InlineData(-0.8f, -0.5f, 30f, 0f)]
    [InlineData(-0.9f, -1.5f, 21.2132f, 21.2132f)]
    [InlineData(0.1f, -0.5f, 0f, 2f)]
    public void BlockComingDownOnABall_LetsItGoOnItsWayUntilClear_ThenIsSolidAgain(float x, float z, float vx, float vz)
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
        StepUntilClear(engine, ball, body);

        Assert.Empty(touches.Names);
        Assert.Equal(velocity, body.Velocity);
        Assert.True(Vector3.Dot(ball.Position - new Vector3(0f, 0f, -0.45f), velocity) > 0f, "the ball came out behind where it was");

        // Sent back, it bounces off the block like off any other.
        body.Velocity = -velocity * (30f / velocity.Length());
        for (int i = 0; i < 5; i++)
        {
            StepPhysics(engine);
            Assert.True(Clearance(ball.Position) >= Radius - 1e-3f, $"the ball went back into the block, to {ball.Position}");
        }

        Assert.Equal(new[] { "sinking" }, touches.Names);
    }

    [Fact]
    public void BlockComingDownOnABallBesideAnother_NeverThrowsItIntoTheOther()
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
        StepUntilClear(engine, ball, body);

        // On through the sinking block, off the standing one, and back out to the right of the sinking one.
        Assert.Equal(new[] { "standing" }, touches.Names);
        Assert.True(ball.Position.X >= 0.45f + Radius - 1e-3f, $"the ball was left at x = {ball.Position.X}");
        Assert.Equal(new Vector3(30f, 0f, 0f), body.Velocity);
    }

    [Theory]
    // The block will stand 0.1 from the right wall (x 4 to 4.9, z -0.9 to 0): the ball runs away from the
    // wall, or into it and back.
    [InlineData(-3f)]
    [InlineData(30f)]
    public void BlockComingDownOnABallByAWall_NeverPutsItThroughTheWall(float vx)
    {
        var engine = Box();
        var sinking = Block(engine, "sinking", 4f, 0f, y: 0.5f);
        var (ball, body, touches) = Ball(engine, 4.8f, -0.45f, vx, 0f);
        sinking.Position = new Vector3(4f, 0f, 0f);

        for (int i = 0; i < 30 && Clearance(ball.Position, 4f, 4.9f) < Radius - 1e-3f; i++)
        {
            StepPhysics(engine);
            Assert.True(ball.Position.X <= 5f - Radius + 1e-3f, $"the ball went into the wall, to x = {ball.Position.X}");
        }

        Assert.True(ball.Position.X <= 4f - Radius + 1e-3f, $"the ball was left at x = {ball.Position.X}");
        Assert.Equal(-MathF.Abs(vx), body.Velocity.X, 4);
        Assert.Equal(vx > 0f ? new[] { "right" } : Array.Empty<string>(), touches.Names);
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

    /// <summary>Fires a ball straight up the box from z = -3 and names what it touched first.</summary>
    private static string FirstTouch(GameEngine engine, float x)
    {
        var (ball, _, touches) = Ball(engine, x, -3f, 0f, 30f);
        for (int i = 0; i < 50 && touches.Names.Count == 0; i++)
        {
            StepPhysics(engine);
        }

        engine.Scene.Remove(ball);
        engine.Scene.ApplyRemovals();
        return Assert.Single(touches.Names);
    }

    /// <summary>A stack-like parent at (x, 0, z) holding one block (x to x + 0.9, z - 0.9 to z).</summary>
    private static (GameObject Stack, GameObject Block) Stacked(GameEngine engine, float x, float z)
    {
        var stack = engine.Scene.CreateObject("stack");
        stack.Position = new Vector3(x, 0f, z);
        var block = engine.Scene.CreateObject("target", stack);
        block.AddComponent(new RigidBody(BodyKind.Kinematic));
        block.AddComponent(PolygonCollider.Box(new Vector3(0.45f, 0.22f, -0.45f), new Vector3(0.9f, 0.44f, 0.9f)));
        engine.Scene.Awaken(stack);
        return (stack, block);
    }

    [Theory]
    // A cell across, two cells across, and half a cell (the block then stands in two cells).
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void BlockMovedWithItsStack_IsMetWhereItIsNow_AndNoLongerWhereItWas(float dx)
    {
        var engine = Box();
        var (stack, _) = Stacked(engine, -0.45f, 3f);
        Assert.Equal("target", FirstTouch(engine, 0f));

        stack.Position += new Vector3(dx, 0f, 0f);

        Assert.Equal("top", FirstTouch(engine, -0.3f));
        Assert.Equal("target", FirstTouch(engine, dx));
    }

    [Fact]
    public void BlockHiddenWithItsStack_LetsBallsBy_AndIsMetAgainWhenShown()
    {
        var engine = Box();
        var (stack, _) = Stacked(engine, -0.45f, 3f);
        StepPhysics(engine);

        stack.SetActive(false);
        Assert.Equal("top", FirstTouch(engine, 0f));
        stack.SetActive(true);
        Assert.Equal("target", FirstTouch(engine, 0f));
    }

    [Fact]
    public void BlockPutOnALayerTheBallsIgnore_LetsThemBy()
    {
        var engine = Box();
        engine.Layers.IgnoreCollision(0, 7);
        var (_, block) = Stacked(engine, -0.45f, 3f);
        Assert.Equal("target", FirstTouch(engine, 0f));

        block.Layer = 7;

        Assert.Equal("top", FirstTouch(engine, 0f));
    }

    [Theory]
    // Far outside the walls, and reaching out through the right wall.
    [InlineData(20f, true)]
    [InlineData(4.5f, true)]
    [InlineData(0f, false)]
    public void BlockOffTheWallsArea_OrInAWorldWithoutWalls_IsStillMet(float x, bool walls)
    {
        var engine = walls ? Box() : EngineFixture.Create();
        var wide = engine.Scene.CreateObject("target");
        wide.Position = new Vector3(x, 0f, 3f);
        wide.AddComponent(new RigidBody(BodyKind.Kinematic));
        wide.AddComponent(PolygonCollider.Box(new Vector3(0f, 0.22f, 0f), new Vector3(3f, 0.44f, 0.9f)));
        engine.Scene.Awaken(wide);

        Assert.Equal("target", FirstTouch(engine, x));
    }

    /// <summary>Distance from a point to a block standing from x = left to right and z = -0.9 to 0.</summary>
    private static float Clearance(Vector3 p, float left = -0.45f, float right = 0.45f)
    {
        float dx = MathF.Max(MathF.Max(left - p.X, p.X - right), 0f);
        float dz = MathF.Max(MathF.Max(-0.9f - p.Z, p.Z), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
