using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Pieces;

/// <summary>
/// One block of a stack: counts the hits on it, keeps its stack's value in step, breaks on the last hit and
/// turns about its cell's centre when it is a turning block. It lives on the block body, the first child of
/// a block piece, which is a child of the stack object. What a broken block leaves is its cell type's
/// <see cref="BreakRule"/>.
/// </summary>
public sealed class BlockManager : Behaviour
{
    /// <summary>Degrees per second of game time that a turning block turns.</summary>
    public const float TurnRate = 36f;

    public int strength;

    /// <summary>The block's own colour, its number's face: a change is told to its stack, which lays the number out again.</summary>
    public Color initial_color
    {
        get => ownColor;
        set
        {
            ownColor = value;
            stack?.FaceRecoloured();
        }
    }

    public Color current_color;
    public GameManager? gameManager;
    private bool turning;
    private Color ownColor;

    /// <summary>What the block leaves when it breaks; the build gives it its cell type's rule.</summary>
    public BreakRule Breaks = BreakRule.Shatter;

    /// <summary>The other half of a split block, while this block is one of the two.</summary>
    public BlockManager? Partner { get; private set; }

    // The partner's use when the two were paired: a half gone and handed out again is no longer this one's.
    private int partnerUses;

    /// <summary>
    /// How many times this block's copy has been handed out again (the halves of split blocks are): what holds
    /// the block beyond its removal tells by it a later use from its own.
    /// </summary>
    public int Uses { get; private set; }

    /// <summary>The strength the block had before its first hit, which a split halves.</summary>
    public int BuiltStrength;

    private GameObject? stack_object;
    private StackManager? stack;
    private bool hitYet;

    /// <summary>A turning block; only such a block has anything to do each physics step.</summary>
    public bool rotate
    {
        get => turning;
        set
        {
            turning = value;
            PhysicsStepHook = value;
        }
    }

    /// <summary>Whether this half's partner is still standing.</summary>
    public bool PartnerStands => Partner is { strength: > 0 } other && other.Uses == partnerUses;

    /// <summary>Pairs the two halves of a split block.</summary>
    public void PairWith(BlockManager other)
    {
        Partner = other;
        partnerUses = other.Uses;
    }

    /// <summary>Back as the template made it: the level's halves are handed out again after they break.</summary>
    public override void OnReuse()
    {
        Uses++;
        strength = 0;
        initial_color = default;
        current_color = default;
        rotate = false;
        Breaks = BreakRule.Shatter;
        Partner = null;
        partnerUses = 0;
        BuiltStrength = 0;
        hitYet = false;
    }

    public override void OnCreate()
    {
        PhysicsStepHook = turning;
        gameManager = Scene.ControllerAs<GameManager>();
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
        if (stack == null || other.GetComponent<BallManager>() == null)
        {
            return;
        }

        if (!hitYet)
        {
            hitYet = true;
            BuiltStrength = Math.Max(BuiltStrength, strength);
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
            Breaks.Break(this, stack);
            gameManager?.Stats.BlockBroken();
        }

        stack.StackFlushTrigger();
    }

    /// <summary>The splash of a breaking block, at the centre of the cell of its piece's corner.</summary>
    public void Splash(Vector3 pieceCorner) =>
        gameManager?.block_splash_call(new Vector3(pieceCorner.X + 0.5f, pieceCorner.Y, pieceCorner.Z - 0.5f), initial_color);

    public void DestroyBlockWithSplash()
    {
        if (stack != null)
        {
            stack.value = 0;
        }

        strength = 0;
        var piece = Owner.Parent!;
        Splash(piece.Position);
        Scene.Remove(piece);
    }
}
