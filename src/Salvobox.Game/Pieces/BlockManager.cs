using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Pieces;

/// <summary>
/// One block of a stack: counts the hits on it, keeps its stack's value in step, breaks on the last hit and
/// turns about its cell's centre when it is a turning block. It lives on the block body, the first child of
/// a block piece, which is a child of the stack object.
/// </summary>
public sealed class BlockManager : Behaviour
{
    /// <summary>Degrees per second of game time that a turning block turns.</summary>
    public const float TurnRate = 36f;

    public int strength;
    public Color initial_color;
    public Color current_color;
    public GameManager? gameManager;
    public bool rotate;

    private GameObject? stack_object;
    private StackManager? stack;

    public override void OnCreate()
    {
        gameManager = Scene.Find("GameManager")?.GetComponent<GameManager>();
        stack_object = Owner.Parent?.Parent;
        stack = stack_object?.GetComponent<StackManager>();
    }

    public override void OnPhysicsStep()
    {
        if (stack_object == null || !rotate)
        {
            return;
        }

        var s = stack_object.Position;
        float angle = TurnRate * GameClock.FixedStep;
        Owner.RotateAround(new Vector3(s.X + 0.5f, 0f, s.Z - 0.5f), Vector3.UnitY, s.X < 0f ? angle : -angle);
    }

    public override void OnContact(GameObject other)
    {
        if (other.Name != "Ball(Clone)" || stack == null)
        {
            return;
        }

        strength--;
        stack.value--;
        if (!Owner.Exists)
        {
            // A second ball in the step that broke this block: its hit counts and sounds, but the block
            // breaks, sinks its stack and splashes only once.
            gameManager?.s_hit?.Play();
            stack.StackFlushTrigger();
            return;
        }

        if (strength <= 0)
        {
            gameManager?.s_hit?.Play();
            var piece = Owner.Parent!;
            var p = piece.Position;
            stack.MovingStackDownTrigger();
            gameManager?.block_splash_call(new Vector3(p.X + 0.5f, p.Y, p.Z - 0.5f), initial_color);
            Scene.Remove(piece);
        }

        stack.StackFlushTrigger();
    }

    public void DestroyBlockWithSplash()
    {
        if (stack != null)
        {
            stack.value = 0;
        }

        strength = 0;
        var piece = Owner.Parent!;
        var p = piece.Position;
        gameManager?.block_splash_call(new Vector3(p.X + 0.5f, p.Y, p.Z - 0.5f), initial_color);
        Scene.Remove(piece);
    }
}
