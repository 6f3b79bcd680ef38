using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;

namespace Salvobox.Game.Content;

/// <summary>The templates that the game copies by resource path.</summary>
public static class Templates
{
    public static readonly Color BallColor = new(0.97f, 0.97f, 1f);

    public static readonly Color GrooveColor = new(0.08f, 0.08f, 0.1f);

    /// <summary>Just inside the box's walls: particles kept here never show through a wall.</summary>
    public static readonly ParticleWalls InsideTheBox = new(-4.9f, 4.9f, -6.9f, 6.9f);

    public static void RegisterAll(TemplateRegistry registry)
    {
        registry.Register("Prefabs/BlockHolder", new Template("BlockHolder", BuildBlockHolder));
        foreach (var (path, mesh) in Shapes.Polygons)
        {
            Piece(registry, path, mesh, path == CellShape.Splitting ? AddGroove : null, reusable: path is CellShape.HalfLeft or CellShape.HalfRight);
        }

        registry.Register(CellShape.Circle, new Template("Circle", root => BuildPiece(
            root,
            Shapes.Circle,
            new CircleCollider(Shapes.CircleRadius, 0f, Shapes.BlockHeight, new Vector2(0.5f, -0.5f)))));
        // Every volley copies fifty: the removed ones are used again.
        registry.Register("Prefabs/Ball", new Template("Ball", BuildBall) { Reusable = true });
        registry.Register("Prefabs/Splash", new Template("Splash", BuildSplash));
    }

    private static void BuildBlockHolder(GameObject root)
    {
        root.AddComponent(new StackManager());
        var label = root.Scene.CreateObject("l_num", root);
        label.LocalPosition = new Vector3(0.5f, 0f, -0.5f);
        label.AddComponent(new Text3D { Size = 0.42f, Color = Color.White });
    }

    /// <param name="reusable">The halves a split leaves: the level makes them with its board, and a split hands them out.</param>
    private static void Piece(TemplateRegistry registry, string path, Mesh mesh, Action<GameObject>? decorate, bool reusable) =>
        registry.Register(path, new Template(mesh.Name, root =>
        {
            BuildPiece(root, mesh, new PolygonCollider(mesh.Outline, mesh.Bottom, mesh.Top));
            decorate?.Invoke(root);
        }) { Reusable = reusable });

    /// <summary>The dark groove across a splitting block's top, after the body so the body stays the piece's first child.</summary>
    private static void AddGroove(GameObject root)
    {
        var groove = root.Scene.CreateObject("Groove", root);
        groove.LocalPosition = new Vector3(0.5f, Shapes.BlockHeight, -0.5f);
        groove.AddComponent(new MeshRenderer(Shapes.Groove, GrooveColor));
    }

    private static void BuildPiece(GameObject root, Mesh mesh, Collider collider)
    {
        var body = root.Scene.CreateObject("Body", root);
        body.Layer = Layers.Blocks;
        body.AddComponent(new MeshRenderer(mesh, Color.Fallback));
        body.AddComponent(new RigidBody(BodyKind.Kinematic));
        body.AddComponent(collider);
        body.AddComponent(new BlockManager());
    }

    private static void BuildBall(GameObject root)
    {
        root.Layer = Layers.Balls;
        root.AddComponent(new MeshRenderer(Shapes.Ball, BallColor));
        root.AddComponent(new RigidBody(BodyKind.Dynamic) { Mass = 1f });
        root.AddComponent(new CircleCollider(Shapes.BallRadius, -Shapes.BallRadius, Shapes.BallRadius));
        root.AddComponent(new BallManager());
        root.AddComponent(new Trail(6) { Color = BallColor.WithAlpha(0.5f), Width = 2f * Shapes.BallRadius });
    }

    private static void BuildSplash(GameObject root)
    {
        root.Layer = Layers.Decor;
        // Big, bright and kept between the walls: a splash reads at a glance and stays in the box.
        root.AddComponent(new ParticleEmitter(count: 30, lifetime: 0.7f, speed: 4.6f, size: 0.17f)
        {
            Unlit = true,
            Streaks = true,
            Walls = InsideTheBox,
        });
    }
}
