/*
 * Builds a chain of grandparent, parent and child beside one unrelated object, then reads the
 * child's world position and rotation, makes one named change and reads them again. The read
 * before the change matters: a place remembered from it would show up as a wrong second answer.
 * The switch both runs the change and picks the expected position, through Do.
 */
using System.Numerics;

namespace Salvobox.Tests.Engine.Scene;

/// <summary>An object's world place, read again after each kind of change above or at it, is the one its parents give now.</summary>
public class WorldTransformTests
{
    private static readonly Quaternion Quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    [Theory]
    [InlineData("move grandparent")]
    [InlineData("turn grandparent")]
    [InlineData("move parent")]
    [InlineData("turn parent")]
    [InlineData("move child")]
    [InlineData("reparent parent")]
    [InlineData("remove child, then move parent")]
    public void Position_ReadBeforeAndAfterAChange_IsTheNewOne(string change)
    {
        var engine = EngineFixture.Create();
        var scene = engine.Scene;
        var grandparent = scene.CreateObject("Grandparent");
        var parent = scene.CreateObject("Parent", grandparent);
        var child = scene.CreateObject("Child", parent);
        var other = scene.CreateObject("Other");
        other.Position = new Vector3(-5f, 0f, 0f);
        grandparent.Position = new Vector3(1f, 0f, 0f);
        parent.LocalPosition = new Vector3(0f, 0f, 2f);
        child.LocalPosition = new Vector3(3f, 0f, 0f);
        // With nothing turned, the offsets simply add up: (1,0,0) + (0,0,2) + (3,0,0) = (4,0,2).
        Assert.Equal(new Vector3(4f, 0f, 2f), child.Position);
        Assert.Equal(Quaternion.Identity, child.Rotation);

        // A turn swings only what hangs below the turned object: the grandparent swings the whole
        // offset (3,0,2) about (1,0,0), the parent only (3,0,0) about (1,0,2). Reparenting keeps
        // local offsets, so (-5,0,0) + (3,0,2) = (-2,0,2).
        var expected = change switch
        {
            "move grandparent" => Do(() => grandparent.Position = new Vector3(2f, 0f, 0f), new Vector3(5f, 0f, 2f)),
            "turn grandparent" => Do(() => grandparent.Rotation = Quarter, new Vector3(1f, 0f, 0f) + Vector3.Transform(new Vector3(3f, 0f, 2f), Quarter)),
            "move parent" => Do(() => parent.LocalPosition = new Vector3(0f, 1f, 2f), new Vector3(4f, 1f, 2f)),
            "turn parent" => Do(() => parent.LocalRotation = Quarter, new Vector3(1f, 0f, 2f) + Vector3.Transform(new Vector3(3f, 0f, 0f), Quarter)),
            "move child" => Do(() => child.LocalPosition = new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 2f)),
            "reparent parent" => Do(() => parent.SetParent(other, keepWorldPosition: false), new Vector3(-2f, 0f, 2f)),
            _ => Do(
                () =>
                {
                    // A removed child must still follow its parent, even after a frame has run:
                    // (1,0,0) + (0,0,5) + (3,0,0) = (4,0,5).
                    scene.Remove(child);
                    engine.Frame(1f / 60f);
                    parent.LocalPosition = new Vector3(0f, 0f, 5f);
                },
                new Vector3(4f, 0f, 5f)),
        };

        AssertNear(expected, child.Position);
        var turned = change is "turn grandparent" or "turn parent" ? Quarter : Quaternion.Identity;
        // For unit quaternions a dot product near 1 means nearly the same turn. The negated
        // quaternion is the same turn too, but would give -1 and fail here.
        Assert.True(Quaternion.Dot(turned, child.Rotation) > 0.9999f, $"{change}: the child's rotation is {child.Rotation}");
    }

    private static Vector3 Do(Action change, Vector3 then)
    {
        change();
        return then;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
