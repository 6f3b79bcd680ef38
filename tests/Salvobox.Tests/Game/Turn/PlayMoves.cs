using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Scene;
using Salvobox.Game.Pieces;

namespace Salvobox.Tests.Game.Turn;

/// <summary>Moves of a player and looks at the board, on top of the headless harness.</summary>
internal static class PlayMoves
{
    /// <summary>The line of the failure report that the scheduler writes when a timed sequence throws.</summary>
    public const string SequenceFailure = "A timed sequence failed";

    /// <summary>The screen point over a point of the board's surface (y = 0).</summary>
    public static Vector2 BoardPoint(this GameHarness h, float x, float z) => h.ScreenOf(new Vector3(x, 0f, z));

    public static void PressBoard(this GameHarness h, float x, float z) => h.Press(h.BoardPoint(x, z));

    public static void DragBoard(this GameHarness h, float x, float z) => h.Drag(h.BoardPoint(x, z));

    /// <summary>Aims at a board point and lets go: the volley starts in the release frame.</summary>
    public static void Shoot(this GameHarness h, float x, float z)
    {
        h.PressBoard(x, z);
        h.Release();
    }

    /// <summary>Shoots, recalls at once and waits until the board has advanced and input is open again.</summary>
    public static void ShootAndRecall(this GameHarness h, float x = 0f, float z = 3f)
    {
        h.Shoot(x, z);
        h.Click(h.Gm.b_recall);
        h.StepUntil(() => !h.Gm.touch_lock, 120, "the board to finish its advance");
    }

    public static List<GameObject> Balls(this GameHarness h) =>
        h.Engine.Scene.Roots.Where(o => o.Exists && o.Name == "Ball(Clone)").ToList();

    /// <summary>The splashes showing a burst; one whose burst is over is hidden, kept for the next.</summary>
    public static List<GameObject> Splashes(this GameHarness h) =>
        h.Engine.Scene.Roots.Where(o => o.Exists && o.ActiveInHierarchy && o.Name == "Splash(Clone)").ToList();

    /// <summary>A ball copied from the ball template, as the volley makes them, standing still.</summary>
    public static GameObject NewBall(this GameHarness h, Vector3 position) =>
        h.Engine.Scene.Instantiate("Prefabs/Ball", position);

    public static RigidBody Body(this GameObject ball) => ball.GetComponent<RigidBody>()!;

    public static BallManager BallOf(this GameObject ball) => ball.GetComponent<BallManager>()!;

    public static GameObject StackAt(this GameHarness h, int row, int column) => h.Gm.tiles[row * 10 + column]!;

    public static StackManager Manager(this GameObject stack) => stack.GetComponent<StackManager>()!;

    /// <summary>The block of a stack's piece, counted from the bottom (the label is child 0).</summary>
    public static BlockManager Block(this GameObject stack, int piece) =>
        stack.GetChild(piece + 1).GetChild(0).GetComponent<BlockManager>()!;

    public static int StacksLeft(this GameHarness h) => h.Gm.tiles.Count(t => t != null && t.Exists);

    public static void RemoveAllStacks(this GameHarness h)
    {
        foreach (var stack in h.Gm.tiles)
        {
            if (stack != null && stack.Exists)
            {
                h.Engine.Scene.Remove(stack);
            }
        }
    }

    public static List<string> SequenceFailures(this GameHarness h) =>
        h.Log.Where(l => l.StartsWith(SequenceFailure, StringComparison.Ordinal)).ToList();
}
