using System.Numerics;
using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Rendering;

/// <summary>
/// Where its object has been over the last few frames, newest first: drawn as a short fading streak
/// behind a moving ball. The points live in a fixed ring, so following allocates nothing.
/// </summary>
public sealed class Trail : Behaviour
{
    private readonly Vector3[] points;
    private int newest = -1;
    private int count;

    public Trail(int length) => points = new Vector3[Math.Max(2, length)];

    /// <summary>Colour of the streak at its head; it fades to nothing at its tail.</summary>
    public Color Color { get; init; } = Color.White;

    /// <summary>Width of the streak at its head, in world units.</summary>
    public float Width { get; init; } = 0.1f;

    /// <summary>How many points are known, at most the length.</summary>
    public int Count => count;

    /// <summary>The point <paramref name="age"/> frames ago (0 is this frame's).</summary>
    public Vector3 this[int age] => points[(newest - age + points.Length * 2) % points.Length];

    public override void OnReuse()
    {
        newest = -1;
        count = 0;
    }

    public override void OnFrame()
    {
        var here = Owner.Position;
        if (count > 0 && Vector3.DistanceSquared(here, points[newest]) > 4f)
        {
            // A jump (a ball put back in the box) is no movement to streak.
            count = 0;
        }

        newest = newest + 1 == points.Length ? 0 : newest + 1;
        points[newest] = here;
        if (count < points.Length)
        {
            count++;
        }
    }
}
