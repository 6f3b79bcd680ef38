using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Turn;

/// <summary>Stacks, blocks and balls may vanish at any point of a move; the game carries on and nothing fails.</summary>
public class RemovalTests
{
    public enum Moment
    {
        /// <summary>A finger is down and the aim line is showing.</summary>
        Aiming,

        /// <summary>The release frame: the first ball is out.</summary>
        Release,

        /// <summary>A block has just been hit: flashes and perhaps a sinking are running.</summary>
        FirstHit,

        /// <summary>The first ball is back and gliding to the marker.</summary>
        FirstBallBack,

        /// <summary>Five frames into the board's advance.</summary>
        Advance,

        /// <summary>Ten frames into the second chance's push-back.</summary>
        PushBack,

        /// <summary>From a behaviour's physics-step hook, before the physics step of a volley.</summary>
        InPhysicsStep,

        /// <summary>From a ball's contact with a block, while the contacts of that step are handed out.</summary>
        InContact,

        /// <summary>From a behaviour's frame hook, between the stacks' own frame hooks and the sequences.</summary>
        InFrame,
    }

    /// <summary>Weak stacks in the aim's way, a moving one of each kind, and one far to the left.</summary>
    private static readonly string Board = GameHarness.Level(
        10,
        (0, 4, "13"),
        (1, 5, "v3"),
        (2, 3, "h5"),
        (3, 4, "V3"),
        (4, 6, "H1"),
        (7, 0, "19"));

    /// <summary>Removes every stack from inside one of the engine's hooks, once.</summary>
    private sealed class StackRemover : Behaviour
    {
        private readonly GameHarness h;
        private readonly Moment moment;

        public StackRemover(GameHarness h, Moment moment)
        {
            this.h = h;
            this.moment = moment;
        }

        public bool Fired { get; private set; }

        public override void OnPhysicsStep()
        {
            if (moment == Moment.InPhysicsStep && h.Gm.ball_count <= 45)
            {
                Fire();
            }
        }

        public override void OnFrame()
        {
            if (moment == Moment.InFrame && h.Gm.ball_count <= 45)
            {
                Fire();
            }
        }

        public override void OnContact(GameObject other)
        {
            if (moment == Moment.InContact && other.Name == "Body")
            {
                Fire();
            }
        }

        private void Fire()
        {
            if (!Fired)
            {
                Fired = true;
                h.RemoveAllStacks();
            }
        }
    }

    private static int ValueLeft(GameHarness h) =>
        h.Gm.tiles.Where(t => t != null && t.Exists).Sum(t => t!.Manager().value);

    [Theory]
    [InlineData(Moment.Aiming)]
    [InlineData(Moment.Release)]
    [InlineData(Moment.FirstHit)]
    [InlineData(Moment.FirstBallBack)]
    [InlineData(Moment.Advance)]
    [InlineData(Moment.PushBack)]
    [InlineData(Moment.InPhysicsStep)]
    [InlineData(Moment.InContact)]
    [InlineData(Moment.InFrame)]
    public void RemovingEveryStack_AtAnyMomentOfAMove_EndsInAWin(Moment moment)
    {
        using var h = GameHarness.Start(3, Board);
        var gm = h.Gm;
        if (moment == Moment.PushBack)
        {
            h.StackAt(7, 0).Position = h.StackAt(7, 0).Position with { Z = -5f };
        }

        h.Play();
        StackRemover? remover = null;
        switch (moment)
        {
            case Moment.Aiming:
                h.PressBoard(-0.5f, 5f);
                h.DragBoard(-0.4f, 5f);
                h.RemoveAllStacks();
                h.Release();
                break;

            case Moment.Release:
                h.Shoot(-0.5f, 5f);
                h.RemoveAllStacks();
                break;

            case Moment.FirstHit:
                int before = ValueLeft(h);
                h.Shoot(-0.5f, 5f);
                h.StepUntil(() => ValueLeft(h) < before, 300, "the first hit");
                h.RemoveAllStacks();
                break;

            case Moment.FirstBallBack:
                h.Shoot(-0.5f, 5f);
                h.StepUntil(() => gm.new_ball_pos.Y > -10f, 600, "the first ball back");
                h.RemoveAllStacks();
                break;

            case Moment.Advance:
                h.Shoot(-0.5f, 5f);
                h.Step(20);
                h.Click(gm.b_recall);
                h.Step(5);
                h.RemoveAllStacks();
                break;

            case Moment.PushBack:
                h.ShootAndRecall(-0.5f, 5f);
                Assert.Equal(GameManager.StateLost, gm.state);
                h.Click(gm.b_savegem);
                h.Step(10);
                h.RemoveAllStacks();
                break;

            case Moment.InPhysicsStep:
            case Moment.InFrame:
                remover = h.Engine.Scene.CreateObject("Remover").AddComponent(new StackRemover(h, moment));
                h.Engine.Scene.Awaken(remover.Owner);
                h.Shoot(-0.5f, 5f);
                break;

            case Moment.InContact:
                h.Shoot(-0.5f, 5f);
                var ball = Assert.Single(h.Balls());
                remover = ball.AddComponent(new StackRemover(h, moment));
                h.Engine.Scene.Awaken(ball);
                break;
        }

        h.StepUntil(() => gm.state == GameManager.StateWon, 900, "the win");
        if (remover != null)
        {
            Assert.True(remover.Fired);
        }

        h.StepUntil(() => gm.b_next!.ActiveSelf, 90, "the next button");
        h.Step(30);
        Assert.Empty(h.Balls());
        Assert.Equal(0, h.StacksLeft());
        Assert.Equal(4, h.Store.GetInt("level"));
        Assert.Empty(h.SequenceFailures());
    }

    [Fact]
    public void RemovingBalls_InFlightAndOnTheirWayBack_ThenRecalling_EndsTheMove()
    {
        using var h = GameHarness.Start(3, Board);
        var gm = h.Gm;
        h.Play();
        h.Shoot(-0.5f, 5f);
        h.StepUntil(() => gm.new_ball_pos.Y > -10f, 600, "the first ball back");

        foreach (var ball in h.Balls())
        {
            h.Engine.Scene.Remove(ball);
        }

        h.Step(3);
        h.Click(gm.b_recall);
        h.StepUntil(() => !gm.touch_lock, 60, "the advance");
        h.Step(30);

        Assert.Empty(h.Balls());
        Assert.Equal(50, gm.ball_count);
        Assert.Equal(GameManager.StatePlaying, gm.state);
        Assert.Empty(h.SequenceFailures());
    }

    [Fact]
    public void RemovingOneBlock_DuringItsStacksFlashAndSinking_LetsTheRestFinish()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(10, (3, 4, "15")));
        h.Step();
        var stack = h.StackAt(3, 4);
        var own = new Color(0.6f, 0.2f, 0.3f);
        for (int piece = 0; piece < 3; piece++)
        {
            stack.Block(piece).initial_color = own;
        }

        stack.Manager().StackFlushTrigger();
        stack.Manager().MovingStackDownTrigger();
        h.Step(3);
        h.Engine.Scene.Remove(stack.GetChild(2));
        h.Step(12);

        Assert.True(stack.Exists);
        Assert.Equal(2, stack.ChildCount - 1);
        Assert.Equal(-0.5f, stack.Position.Y, 4);
        var top = stack.GetChild(2).GetChild(0).GetComponent<MeshRenderer>()!.Color;
        Assert.Equal(own.R, top.R, 3);
        Assert.Equal(own.G, top.G, 3);
        Assert.Equal(own.B, top.B, 3);
        Assert.Empty(h.SequenceFailures());
    }
}
