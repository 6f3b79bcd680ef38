using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Scene;

namespace Salvobox.Tests.Engine.Physics;

public class CellGridTests
{
    private const float Step = 0.02f;

    /// <summary>A box of four walls and, in one cell near its middle, this many small blocks on top of each other.</summary>
    private static (GameEngine Engine, List<GameObject> Blocks) Crowded(int blocks)
    {
        var engine = EngineFixture.Create();
        Wall(engine, new Vector3(-5.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 15f));
        Wall(engine, new Vector3(5.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 15f));
        Wall(engine, new Vector3(0f, 0.5f, 7.25f), new Vector3(11f, 1f, 0.5f));
        Wall(engine, new Vector3(0f, 0.5f, -7.25f), new Vector3(11f, 1f, 0.5f));
        var made = new List<GameObject>();
        for (int i = 0; i < blocks; i++)
        {
            made.Add(Block(engine, $"block{i}", new Vector3(0.3f + 0.001f * i, 0f, 0.3f)));
        }

        engine.Scene.Physics.Step(Step);
        return (engine, made);
    }

    private static void Wall(GameEngine engine, Vector3 center, Vector3 size)
    {
        var wall = engine.Scene.CreateObject("wall");
        wall.Position = center;
        wall.AddComponent(PolygonCollider.Box(Vector3.Zero, size));
        engine.Scene.Awaken(wall);
    }

    private static GameObject Block(GameEngine engine, string name, Vector3 at)
    {
        var block = engine.Scene.CreateObject(name);
        block.Position = at;
        block.AddComponent(new RigidBody(BodyKind.Kinematic));
        block.AddComponent(PolygonCollider.Box(Vector3.Zero, new Vector3(0.2f, 0.44f, 0.2f)));
        engine.Scene.Awaken(block);
        return block;
    }

    /// <summary>The names of the blocks the grid gives for a box about a point, in the order it gives them.</summary>
    private static List<string> Near(GameEngine engine, float x, float z, int mask = int.MaxValue)
    {
        var found = new List<SweepShape>();
        engine.Scene.Physics.Grid.Gather(x - 0.05f, z - 0.05f, x + 0.05f, z + 0.05f, mask, found);
        return found.Select(s => s.Collider.Owner.Name).Where(n => n.StartsWith("block", StringComparison.Ordinal)).ToList();
    }

    [Theory]
    // Fewer blocks than a cell's first places, just as many, and more than twice as many: the cells make room.
    [InlineData(3)]
    [InlineData(CellGrid.FirstPlaces)]
    [InlineData(2 * CellGrid.FirstPlaces + 5)]
    public void ACrowdedCell_GivesEveryBlockOnce_InTheOrderFiled_AndKeepsItAfterRemovals(int blocks)
    {
        var (engine, made) = Crowded(blocks);
        var names = made.Select(b => b.Name).ToList();
        Assert.Equal(names, Near(engine, 0.35f, 0.25f));

        // Out of the middle and at both ends: the rest keep their order.
        var gone = new[] { made[blocks / 2], made[0], made[^1] }.Distinct().ToList();
        foreach (var block in gone)
        {
            engine.Scene.Remove(block);
        }

        engine.Scene.ApplyRemovals();
        engine.Scene.Physics.Step(Step);
        Assert.Equal(names.Where(n => gone.All(g => g.Name != n)).ToList(), Near(engine, 0.35f, 0.25f));
    }

    [Fact]
    public void ABlockMovedOrOnAnotherLayer_IsGivenWhereItNowIs_AndOnlyForItsLayer()
    {
        var (engine, made) = Crowded(4);
        made[1].Position = new Vector3(-3f, 0f, -2f);
        made[2].Layer = 5;
        engine.Scene.Physics.Step(Step);

        // Filed again, with its new layer, it comes after those filed before.
        Assert.Equal(new[] { "block0", "block3", "block2" }, Near(engine, 0.35f, 0.25f));
        Assert.Equal(new[] { "block0", "block3" }, Near(engine, 0.35f, 0.25f, mask: ~(1 << 5)));
        Assert.Equal(new[] { "block1" }, Near(engine, -2.95f, -2.05f));
        Assert.Empty(Near(engine, 2.5f, 2.5f));
    }
}
