using System.Numerics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Pieces;

/// <summary>
/// What a block leaves when its last strength is hit away. Each cell type names one in its row of the table;
/// the build hands it to every block of the cell.
/// </summary>
public abstract class BreakRule
{
    /// <summary>The block is gone, and its stack sinks one level once nothing else of that level is left.</summary>
    public static readonly BreakRule Shatter = new ShatterRule();

    /// <summary>
    /// The block splits into two halves side by side in its cell, each with half its strength rounded up; the
    /// halves shatter.
    /// </summary>
    public static readonly BreakRule Split = new SplitRule();

    /// <summary>
    /// Makes, with the level's board, the halves its splitting blocks will leave: a pair for each, handed out by
    /// the splits, and room for them among their stacks' pieces, so that a split makes nothing. Says how many
    /// splitting blocks there are.
    /// </summary>
    public static int KeepHalves(GameScene scene)
    {
        int splitting = 0;
        var behaviours = scene.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is BlockManager { Breaks: SplitRule } block && block.Owner.Exists && block.Owner.Parent?.Parent is { } stack)
            {
                splitting++;
                // The broken block stays listed until the frame's removals, beside its two halves.
                stack.EnsureChildCapacity(stack.ChildCount + 2);
            }
        }

        scene.KeepSpares(CellShape.HalfLeft, splitting);
        scene.KeepSpares(CellShape.HalfRight, splitting);
        return splitting;
    }

    /// <summary>The hits a block of this strength takes until it and all it leaves are gone: what it adds to its stack's value.</summary>
    public abstract int Hits(int strength);

    /// <summary>Takes the broken block's piece away and leaves what the rule says, with the splash and the sound of a break.</summary>
    public abstract void Break(BlockManager block, StackManager stack);

    private sealed class ShatterRule : BreakRule
    {
        public override int Hits(int strength) => strength;

        public override void Break(BlockManager block, StackManager stack)
        {
            block.gameManager?.s_hit?.Play();
            var piece = block.Owner.Parent!;
            var p = piece.Position;
            // A half leaves its level standing while the other half still does.
            if (!block.PartnerStands)
            {
                stack.MovingStackDownTrigger();
            }

            block.Splash(p);
            piece.Scene.Remove(piece);
        }
    }

    private sealed class SplitRule : BreakRule
    {
        public static int HalfOf(int strength) => (strength + 1) / 2;

        public override int Hits(int strength) => strength + 2 * HalfOf(strength);

        public override void Break(BlockManager block, StackManager stack)
        {
            block.gameManager?.s_hit?.Play();
            var piece = block.Owner.Parent!;
            var p = piece.Position;
            block.Splash(p);
            var scene = piece.Scene;
            int place = IndexOf(piece);
            scene.Remove(piece);

            int strength = Math.Max(1, HalfOf(block.BuiltStrength));
            var left = Half(scene, CellShape.HalfLeft, p, piece.Parent!, place, block, strength);
            var right = Half(scene, CellShape.HalfRight, p, piece.Parent!, place + 1, block, strength);
            left.PairWith(right);
            right.PairWith(left);
        }

        private static BlockManager Half(GameScene scene, string template, Vector3 at, GameObject stack, int place, BlockManager whole, int strength)
        {
            // One of the level's halves (see KeepHalves), or one a broken half left.
            var piece = scene.Instantiate(template, at, stack);
            // In the broken block's place among the stack's pieces, which stay lowest first.
            piece.SetSiblingIndex(place);
            var body = piece.GetChild(0);
            var half = body.GetComponent<BlockManager>()!;
            half.initial_color = whole.initial_color;
            var renderer = body.GetComponent<MeshRenderer>()!;
            renderer.Color = whole.initial_color;
            // A used half may have gone while a flash lit it.
            renderer.Glow = 0f;
            half.strength = strength;
            half.BuiltStrength = strength;
            return half;
        }

        private static int IndexOf(GameObject piece)
        {
            var siblings = piece.Parent!.Children;
            for (int i = 0; i < siblings.Count; i++)
            {
                if (siblings[i] == piece)
                {
                    return i;
                }
            }

            return siblings.Count;
        }
    }
}
