/*
 * Checks that a removed copy of a reusable template comes back as the same object and behaves like
 * a newly built one. Setup registers a template that counts its builds, and Fire places a copy and
 * gives it its speed. A test that uses a copy again removes it and runs a frame before it asks for
 * the next, so that the removal has gone through by then. The tests follow what could leak from
 * one use to the next: state, placement, physics, sequences and the place where balls meet a
 * block.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Salvobox.Engine;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;

namespace Salvobox.Tests.Engine.Scene;

public class ReusableTemplateTests
{
    private const string Path = "Prefabs/Mover";

    /// <summary>A ball-like copy: a moving circle whose behaviour keeps a little state and counts its hooks.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// OnReuse leaves this count alone, so it adds up over the uses of one object, while Hits
        /// starts again from 0.
        /// </summary>
        public int CreateHooks;
        public int Hits;

        public override void OnCreate() => CreateHooks++;

        public override void OnReuse() => Hits = 0;
    }

    private static (GameEngine Engine, StrongBox<int> Builds) Setup(bool reusable)
    {
        var engine = EngineFixture.Create();
        // The box lets the template's build code and the test share one counter; a plain int would
        // be copied when it is returned.
        var builds = new StrongBox<int>();
        engine.Templates.Register(Path, new Template("Mover", root =>
        {
            builds.Value++;
            root.AddComponent(new RigidBody(BodyKind.Dynamic));
            root.AddComponent(new CircleCollider(0.15f, -0.15f, 0.15f));
            root.AddComponent(new Mover());
        }) { Reusable = reusable });
        return (engine, builds);
    }

    private static GameObject Fire(GameEngine engine, Vector3 at, float speed)
    {
        var obj = engine.Scene.Instantiate(Path, at);
        // Set at each use, after the copy is placed, so the launch does not depend on the speed of
        // an earlier use.
        obj.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, speed);
        return obj;
    }

    [Fact]
    public void Instantiate_ReusableCopyRemoved_SameObjectBackAsNew()
    {
        var (engine, builds) = Setup(reusable: true);
        var first = Fire(engine, new Vector3(1f, PhysicsWorld.TravelHeight, 0f), 5f);
        // The first use leaves hits, a rotation and a hidden object behind, and the checks below
        // expect none of them in the second.
        first.GetComponent<Mover>()!.Hits = 3;
        first.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        first.SetActive(false);
        engine.Scene.Remove(first);
        engine.Frame(1f / 60f);

        var again = Fire(engine, new Vector3(-2f, PhysicsWorld.TravelHeight, 1f), 5f);

        Assert.Same(first, again);
        Assert.Equal(1, builds.Value);
        Assert.True(again.Exists && again.ActiveInHierarchy);
        Assert.Equal("Mover(Clone)", again.Name);
        Assert.Equal(new Vector3(-2f, PhysicsWorld.TravelHeight, 1f), again.Position);
        Assert.Equal(Quaternion.Identity, again.LocalRotation);
        var mover = again.GetComponent<Mover>()!;
        Assert.Equal(0, mover.Hits);
        // One create hook for each of the two uses, although the template was built only once.
        Assert.Equal(2, mover.CreateHooks);
        // The reused behaviour stands last in the list, as a newly made one would, and not at its
        // earlier place.
        Assert.Same(mover, engine.Scene.Behaviours[^1]);
        Assert.Contains(again, engine.Scene.Roots);
    }

    /// <summary>A used-again copy moves in the physics exactly as a new one fired the same way does.</summary>
    [Fact]
    public void Step_ReusedCopy_MovesAsANewOne()
    {
        // Both runs fire, remove and fire again; only the template's reusable flag differs. The
        // first shot has another place and speed than the second, so anything kept from it would
        // show in the final position.
        Vector3 PlayedWith(bool reusable)
        {
            var (engine, _) = Setup(reusable);
            engine.Scene.Remove(Fire(engine, Vector3.Zero, 9f));
            engine.Frame(1f / 60f);
            var obj = Fire(engine, new Vector3(0.5f, PhysicsWorld.TravelHeight, -1f), 3f);
            for (int i = 0; i < 30; i++)
            {
                engine.Frame(1f / 60f);
            }

            // The removed copy must have left the physics, or there would be two bodies.
            Assert.Equal(1, engine.Scene.Physics.BodyCount);
            return obj.Position;
        }

        var reused = PlayedWith(reusable: true);
        // The positions are compared exactly, with no tolerance.
        Assert.Equal(PlayedWith(reusable: false), reused);
        // Keeps two copies that both stood still from passing as equal: at speed 3 for half a
        // second, the ball should go about 1.5 on from z = -1.
        Assert.True(reused.Z > -0.5f);
    }

    [Fact]
    public void KeepSpares_AheadOfPlay_CopiesInPlayBuildNothing()
    {
        var (engine, builds) = Setup(reusable: true);
        engine.Scene.KeepSpares(Path, 3);
        Assert.Equal(3, builds.Value);
        // Spares are built but not in play, so neither the physics nor the scene's list of
        // behaviours holds them yet.
        Assert.Equal(0, engine.Scene.Physics.BodyCount);
        Assert.Empty(engine.Scene.Behaviours.OfType<Mover>());

        var copies = Enumerable.Range(0, 3).Select(i => Fire(engine, new Vector3(i, PhysicsWorld.TravelHeight, 0f), 1f)).ToList();

        Assert.Equal(3, builds.Value);
        Assert.Equal(3, copies.Distinct().Count());
        Assert.Equal(3, engine.Scene.Physics.BodyCount);
        // A count of 1 shows that the create hook ran when the copy was put in play and not also
        // when the spare was built.
        Assert.All(copies, c => Assert.Equal(1, c.GetComponent<Mover>()!.CreateHooks));
    }

    [Fact]
    public void KeepSpares_TemplateNotReusable_Throws()
    {
        var (engine, _) = Setup(reusable: false);
        Assert.Throws<InvalidOperationException>(() => engine.Scene.KeepSpares(Path, 1));
    }

    /// <summary>A sequence made for one use of a copy never runs in the next.</summary>
    [Fact]
    public void Run_SequenceOfEarlierUse_EndsWithThatUse()
    {
        var (engine, _) = Setup(reusable: true);
        var first = Fire(engine, Vector3.Zero, 0f);
        var steps = new StrongBox<int>();
        IEnumerator<Wait> Count()
        {
            while (true)
            {
                steps.Value++;
                yield return Wait.NextFrame;
            }
        }

        // Only created here, not run: the handle outlives this use and is first run in the next
        // one.
        var handle = first.GetComponent<Mover>()!.CreateSequence(Count());
        engine.Scene.Remove(first);
        engine.Frame(1f / 60f);
        // The owner must be the same object, in play again, or the sequence would be tested
        // against an owner that is merely gone.
        Assert.Same(first, Fire(engine, Vector3.Zero, 0f));

        engine.Scene.Sequences.Run(handle);
        // Read after Run, so a step taken during that call is allowed; only steps in later frames
        // fail the test.
        int afterStart = steps.Value;
        for (int i = 0; i < 5; i++)
        {
            engine.Frame(1f / 60f);
        }

        Assert.Equal(afterStart, steps.Value);
        Assert.False(handle.IsRunning && engine.Scene.Sequences.RunningCount > 0);
    }

    /// <summary>A reused block is met where its new use stands, and no longer where its earlier one stood.</summary>
    [Fact]
    public void Instantiate_ReusedBlockCopy_BallsMeetItWhereItNowStands()
    {
        var engine = EngineFixture.Create();
        engine.Templates.Register("Prefabs/Block", new Template("Block", root =>
        {
            root.AddComponent(new RigidBody(BodyKind.Kinematic));
            root.AddComponent(PolygonCollider.Box(Vector3.Zero, new Vector3(1f, 1f, 1f)));
        }) { Reusable = true });
        // The block is built ahead, before it has a place, so its first use already has to make
        // balls meet it at its new position.
        engine.Scene.KeepSpares("Prefabs/Block", 1);
        var block = engine.Scene.Instantiate("Prefabs/Block", new Vector3(-2f, 0f, 3f));
        Assert.True(Bounces(engine, -2f));
        engine.Scene.Remove(block);
        engine.Frame(1f / 60f);

        var again = engine.Scene.Instantiate("Prefabs/Block", new Vector3(2f, 0f, 3f));

        Assert.Same(block, again);
        // The two uses cover x from -2.5 to -1.5 and from 1.5 to 2.5, so a bounce at -2 could only
        // come from the earlier place.
        Assert.False(Bounces(engine, -2f));
        Assert.True(Bounces(engine, 2f));
    }

    /// <summary>Whether a ball sent up the board at x from z 0 comes back within a second.</summary>
    private static bool Bounces(GameEngine engine, float x)
    {
        var ball = engine.Scene.CreateObject("Ball");
        ball.Position = new Vector3(x, PhysicsWorld.TravelHeight, 0f);
        var body = ball.AddComponent(new RigidBody(BodyKind.Dynamic));
        ball.AddComponent(new CircleCollider(0.15f, -0.15f, 0.15f));
        engine.Scene.Awaken(ball);
        body.Velocity = new Vector3(0f, 0f, 10f);
        for (int i = 0; i < 60; i++)
        {
            engine.Frame(1f / 60f);
        }

        // The block's near face is at z = 2.5, so a ball of radius 0.15 at speed 10 meets it after
        // about 0.24 s, well within the 60 frames. A ball that meets nothing keeps its positive z
        // speed.
        bool back = body.Velocity.Z < 0f;
        // Taken out again, with a frame to let the removal through, so it is not in the way of the
        // next ball.
        engine.Scene.Remove(ball);
        engine.Frame(1f / 60f);
        return back;
    }
}
