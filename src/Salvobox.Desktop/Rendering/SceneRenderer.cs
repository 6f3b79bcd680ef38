using System.Numerics;
using Raylib_cs;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Pieces;
using Camera = Salvobox.Engine.Rendering.Camera;
using Color = Salvobox.Engine.Color;
using Mesh = Salvobox.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene: lit meshes in their material colours, particle splashes, and the 3D text as
/// labels that face the camera. The world is left-handed and raylib right-handed, so every position and the
/// camera are drawn with x mirrored; column 0 of the board (negative x) lands on the left of the screen.
/// Reading the scene changes nothing in it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float ShakeSeconds = 0.25f;
    private const float ShakeAmplitude = 0.08f;

    /// <summary>How far a full flash lifts a block's colour towards white.</summary>
    private const float GlowStrength = 0.7f;

    /// <summary>How long a spark's streak is, in seconds of its flight.</summary>
    private const float SparkLength = 0.045f;

    /// <summary>How far a spark's head is lifted towards white.</summary>
    private const float SparkHeat = 0.55f;

    /// <summary>How far a hit stack trembles at first, in world units.</summary>
    private const float StackShake = 0.07f;

    /// <summary>How much of a label's pop a printed number takes.</summary>
    private const float PrintedPop = 0.3f;

    /// <summary>Room round a plated label's text, as a share of its size.</summary>
    private const float PlatePadding = 0.18f;

    /// <summary>Sort key of the signs, past every label's.</summary>
    private const float SignKey = 1e6f;

    private readonly GameFont font;
    private readonly Material material;
    private readonly MeshBatch opaque;
    private readonly MeshBatch transparent;
    private readonly Dictionary<Mesh, MeshGeometry> geometries = new();
    private readonly MeshGeometry cube;
    private readonly List<DrawItem> clear = new();
    private readonly List<DrawItem> solid = new();
    private readonly List<TextItem> texts = new();
    private readonly List<TextItem> printed = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<Trail> trails = new();
    private readonly LabelPops pops = new();
    private float[] solidKeys = new float[64];
    private int[] solidOrder = new int[64];
    private float[] clearKeys = new float[64];
    private int[] clearOrder = new int[64];
    private float[] textKeys = new float[64];
    private int[] textOrder = new int[64];
    private Camera? camera;
    private DirectionalLight? light;
    private int sceneLoads = -1;
    private float shakeLeft;
    private float shakeClock;

    /// <param name="shapes">The shapes of the scene's meshes, worked out ahead (<see cref="Prepare"/>), if any.</param>
    public SceneRenderer(GameFont font, SceneShapes? shapes = null)
    {
        this.font = font;
        cube = shapes?.Cube ?? MeshGeometry.UnitCube();
        if (shapes != null)
        {
            // They stand for the scene as it was when they were worked out; a reload since clears them.
            sceneLoads = shapes.SceneLoads;
            foreach (var (mesh, geometry) in shapes.Geometries)
            {
                geometries.Add(mesh, geometry);
            }
        }

        // One shader for both batches: a software renderer compiles each one it is given.
        material = ColourShader.Material();
        opaque = new MeshBatch(material);
        transparent = new MeshBatch(material);
    }

    /// <summary>
    /// Works out, on any thread and with no window, the shapes of the meshes the first frame will draw: those of
    /// the shown objects of the scene as it is now, and the particles' cube. The window's thread then starts
    /// drawing with them made (and their code compiled). The scene must not change meanwhile.
    /// </summary>
    public static SceneShapes Prepare(GameEngine engine)
    {
        var shapes = new SceneShapes(engine.SceneLoads, MeshGeometry.UnitCube());
        var roots = engine.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            shapes.Add(roots[i]);
        }

        return shapes;
    }

    /// <summary>
    /// Runs the library's generic code that <see cref="Draw"/> runs over the renderer's own structs (the lists of
    /// what to draw, the depth sort) on a few dummy items, so that the runtime compiles it here, on any thread
    /// (<see cref="FirstFrameCode"/>). Touches no renderer and no window.
    /// </summary>
    internal static void CompileAhead()
    {
        const int n = 24;
        var items = new List<DrawItem>();
        var labels = new List<TextItem>();
        var keys = new float[n];
        var order = new int[n];
        for (int i = 0; i < n; i++)
        {
            items.Add(new DrawItem(null!, Matrix4x4.Identity));
            labels.Add(new TextItem(null!, Vector3.Zero));
            keys[i] = i * 7 % n;
            order[i] = i;
        }

        // Enough keys, and a NaN among them, to take the sort through all its steps but the rare fallback.
        keys[3] = float.NaN;
        float sum = 0f;
        for (int i = 0; i < items.Count && i < labels.Count; i++)
        {
            sum += items[i].World.M11 + labels[i].Position.X;
        }

        Array.Sort(keys, order, 0, n);
        items.Clear();
        labels.Clear();
        GC.KeepAlive(sum);
    }

    /// <summary>Corners sent to the GPU by the last frame, opaque and transparent.</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>Triangles sent to the GPU by the last frame, opaque and transparent.</summary>
    public int LastTriangleCount { get; private set; }

    /// <summary>Shakes the view a little, for a heavy impact.</summary>
    public void Shake() => shakeLeft = ShakeSeconds;

    /// <summary>Draws the whole 3D scene, including its clear colour; call between BeginDrawing and the UI.</summary>
    public void Draw(GameEngine engine, float realDelta)
    {
        if (engine.SceneLoads != sceneLoads)
        {
            // A reload builds its meshes afresh; the old ones' geometry would only pile up.
            sceneLoads = engine.SceneLoads;
            geometries.Clear();
            pops.Clear();
        }

        Collect(engine.Scene);
        pops.Advance(realDelta);
        for (int i = 0; i < texts.Count; i++)
        {
            pops.See(texts[i].Text);
        }

        for (int i = 0; i < printed.Count; i++)
        {
            pops.See(printed[i].Text);
        }

        if (camera == null)
        {
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            return;
        }

        Raylib.ClearBackground(Palette.ToRaylib(camera.Background with { A = 1f }));
        var eye = camera.Owner.Position + ShakeOffset(realDelta);
        var forward = camera.Forward;
        var lighting = Lighting.From(light);
        var view = MakeCamera(eye, forward, camera.Up, camera.ViewFieldOfView);

        GatherOpaque(eye, forward, lighting);

        transparent.Clear();
        transparent.Eye = eye;
        GatherTransparent(eye, forward, lighting);
        AddTrails();

        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(view);
        opaque.Draw();
        PrintOnFaces(eye);
        if (transparent.VertexCount > 0)
        {
            Rlgl.DisableDepthMask();
            transparent.Draw();
            Rlgl.EnableDepthMask();
        }

        Raylib.EndMode3D();
        LastVertexCount = opaque.VertexCount + transparent.VertexCount;
        LastTriangleCount = opaque.TriangleCount + transparent.TriangleCount;

        DrawTexts(view, eye, forward);
    }

    public void Dispose()
    {
        opaque.Dispose();
        transparent.Dispose();

        // The material unloads any shader but raylib's default one, so the colour shader goes with it.
        Raylib.UnloadMaterial(material);
    }

    /// <summary>Mirrors an engine point into raylib's space.</summary>
    public static Vector3 Mirror(Vector3 p) => new(-p.X, p.Y, p.Z);

    public static Camera3D MakeCamera(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView) => new()
    {
        Position = Mirror(eye),
        Target = Mirror(eye + forward),
        Up = Mirror(up),
        FovY = fieldOfView,
        Projection = CameraProjection.Perspective,
    };

    private Vector3 ShakeOffset(float realDelta)
    {
        if (shakeLeft <= 0f)
        {
            return Vector3.Zero;
        }

        shakeLeft = MathF.Max(0f, shakeLeft - realDelta);
        shakeClock += realDelta;
        float k = ShakeAmplitude * shakeLeft / ShakeSeconds;
        return new Vector3(MathF.Sin(shakeClock * 91f), MathF.Sin(shakeClock * 67f + 1.3f) * 0.5f, MathF.Sin(shakeClock * 53f + 2.1f)) * k;
    }

    private MeshGeometry Geometry(Mesh mesh)
    {
        if (!geometries.TryGetValue(mesh, out var g))
        {
            g = MeshGeometry.Build(mesh);
            geometries.Add(mesh, g);
        }

        return g;
    }

    private void Collect(GameScene scene)
    {
        solid.Clear();
        clear.Clear();
        texts.Clear();
        printed.Clear();
        emitters.Clear();
        trails.Clear();
        camera = null;
        light = null;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], Vector3.Zero, Quaternion.Identity);
        }
    }

    /// <summary>Walks the shown objects, composing world transforms on the way down as the engine does.</summary>
    private void Visit(GameObject obj, Vector3 parentPosition, Quaternion parentRotation)
    {
        if (!obj.Exists || !obj.ActiveSelf)
        {
            return;
        }

        var position = parentPosition + Vector3.Transform(obj.LocalPosition, parentRotation);
        var rotation = parentRotation * obj.LocalRotation;
        var components = obj.Components;
        if (components.Count > 0 && components[0] is StackManager { Shake: > 0f } hit)
        {
            // A hit stack trembles for a moment, its number with it; the game's stack stays where it is.
            float k = hit.Shake;
            position += new Vector3(MathF.Sin((1f - k) * 38f), 0f, MathF.Sin((1f - k) * 29f) * 0.5f) * (StackShake * k);
        }

        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.Color.A > 0f:
                    var world = Matrix4x4.CreateFromQuaternion(rotation);
                    world.Translation = position;
                    (r.Color.A < 1f ? clear : solid).Add(new DrawItem(r, world));
                    break;
                case Text3D t when t.Text.Length > 0 && t.Color.A > 0f:
                    if (t.Face.HasValue)
                    {
                        printed.Add(new TextItem(t, position + t.FaceOffset));
                    }
                    else
                    {
                        texts.Add(new TextItem(t, position));
                    }

                    break;
                case ParticleEmitter e:
                    emitters.Add(e);
                    break;
                case Trail trail when trail.Count >= 2:
                    trails.Add(trail);
                    break;
                case Camera c when camera == null:
                    camera = c;
                    break;
                case DirectionalLight l when light == null:
                    light = l;
                    break;
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], position, rotation);
        }
    }

    /// <summary>
    /// Opaque meshes, nearest first: what is hidden behind them then fails the depth test before it is
    /// shaded, which saves a software rasteriser most of the floor under the blocks.
    /// </summary>
    private void GatherOpaque(Vector3 eye, Vector3 forward, in Lighting lighting)
    {
        opaque.Clear();
        opaque.Eye = eye;
        int n = solid.Count;
        EnsureSize(ref solidKeys, ref solidOrder, n);
        for (int i = 0; i < n; i++)
        {
            solidKeys[i] = Vector3.Dot(solid[i].World.Translation - eye, forward);
            solidOrder[i] = i;
        }

        Array.Sort(solidKeys, solidOrder, 0, n);
        for (int k = 0; k < n; k++)
        {
            var r = solid[solidOrder[k]].Renderer;
            if (r.Glow > 0f)
            {
                // A flash: the surface lights up towards white and lets go of the shading.
                float g = Math.Clamp(r.Glow, 0f, 1f) * GlowStrength;
                var lit = new Color(r.Color.R + (1f - r.Color.R) * g, r.Color.G + (1f - r.Color.G) * g, r.Color.B + (1f - r.Color.B) * g, 1f);
                opaque.Add(Geometry(r.Mesh), solid[solidOrder[k]].World, 1f, lit, lighting, unlit: true);
            }
            else
            {
                opaque.Add(Geometry(r.Mesh), solid[solidOrder[k]].World, 1f, r.Color, lighting, r.Unlit);
            }
        }
    }

    /// <summary>See-through meshes and fading particles, farthest first, into the second batch.</summary>
    private void GatherTransparent(Vector3 eye, Vector3 forward, in Lighting lighting)
    {
        int n = clear.Count + emitters.Count;
        if (n == 0)
        {
            return;
        }

        EnsureSize(ref clearKeys, ref clearOrder, n);
        for (int i = 0; i < clear.Count; i++)
        {
            clearKeys[i] = -Vector3.Dot(clear[i].World.Translation - eye, forward);
            clearOrder[i] = i;
        }

        for (int i = 0; i < emitters.Count; i++)
        {
            clearKeys[clear.Count + i] = -Vector3.Dot(emitters[i].Owner.Position - eye, forward);
            clearOrder[clear.Count + i] = clear.Count + i;
        }

        Array.Sort(clearKeys, clearOrder, 0, n);
        for (int k = 0; k < n; k++)
        {
            int index = clearOrder[k];
            if (index < clear.Count)
            {
                var item = clear[index];
                transparent.Add(Geometry(item.Renderer.Mesh), item.World, 1f, item.Renderer.Color, lighting, item.Renderer.Unlit);
            }
            else
            {
                AddParticles(emitters[index - clear.Count], lighting, eye);
            }
        }
    }

    private void AddParticles(ParticleEmitter emitter, in Lighting lighting, Vector3 eye)
    {
        var color = emitter.Color;
        var hot = new Color(color.R + (1f - color.R) * SparkHeat, color.G + (1f - color.G) * SparkHeat, color.B + (1f - color.B) * SparkHeat, color.A);
        var particles = emitter.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            float remaining = particles[i].Remaining;
            if (remaining <= 0f)
            {
                continue;
            }

            var p = particles[i].Position;
            if (emitter.Streaks)
            {
                // A spark: a streak back along its flight, white-hot at the head, in the block's colour behind.
                var v = particles[i].Velocity;
                var tail = p - v * SparkLength;
                var side = Vector3.Cross(v, eye - p);
                float length = side.Length();
                if (length < 1e-5f)
                {
                    continue;
                }

                side *= particles[i].Size * 0.35f * remaining / length;
                transparent.AddQuad(p - side, p + side, tail + side * 0.3f, tail - side * 0.3f, hot.WithAlpha(remaining), color.WithAlpha(0f));
                continue;
            }

            // A flake of confetti, flat and tumbling as it falls.
            float age = particles[i].Age;
            var world = Matrix4x4.CreateScale(1f, 0.2f, 0.65f)
                * Matrix4x4.CreateFromYawPitchRoll(age * 7f + i, age * 11f + i * 0.7f, 0f)
                * Matrix4x4.CreateTranslation(p);
            transparent.Add(cube, world, particles[i].Size, color.WithAlpha(color.A * MathF.Min(1f, remaining * 3f)), lighting, emitter.Unlit);
        }
    }

    /// <summary>
    /// Each trail as one soft ribbon lying along the ball's way: as wide as the ball at its head, narrowing
    /// to nothing at its tail, and fading as it goes.
    /// </summary>
    private void AddTrails()
    {
        for (int t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            int segments = trail.Count - 1;
            var color = trail.Color;
            var headSide = Side(trail, 0);
            for (int i = 0; i < segments; i++)
            {
                var tailSide = Side(trail, i + 1);
                float near = 1f - (float)i / segments;
                float far = 1f - (float)(i + 1) / segments;
                var head = trail[i];
                var tail = trail[i + 1];
                var a = headSide * (trail.Width * 0.5f * near);
                var b = tailSide * (trail.Width * 0.5f * far);
                transparent.AddQuad(head - a, head + a, tail + b, tail - b, color.WithAlpha(color.A * near * near), color.WithAlpha(color.A * far * far));
                headSide = tailSide;
            }
        }
    }

    /// <summary>The level sideways direction across the trail at one of its points.</summary>
    private static Vector3 Side(Trail trail, int age)
    {
        int before = Math.Max(0, age - 1);
        int after = Math.Min(trail.Count - 1, age + 1);
        var along = trail[before] - trail[after];
        var side = new Vector3(-along.Z, 0f, along.X);
        float length = side.Length();
        return length > 1e-5f ? side / length : Vector3.UnitX;
    }

    /// <summary>
    /// The numbers printed on the blocks' faces, after the opaque meshes: the depth test hides a number behind
    /// a nearer block or wall, and they write no depth of their own, so their soft edges cut nothing.
    /// </summary>
    private void PrintOnFaces(Vector3 eye)
    {
        if (printed.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(font.TextureId);
        for (int i = 0; i < printed.Count; i++)
        {
            var item = printed[i];
            var text = item.Text.Text.AsSpan();
            float size = item.Text.Size;
            float wide = NumberFace.TextWidth(text.Length, size);
            if (item.Text.MaxWidth > 0f && wide > item.Text.MaxWidth)
            {
                // More digits than the face was laid out for: narrower, never over the edge.
                size *= item.Text.MaxWidth / wide;
            }

            // A gentler swell than a label's: the number stays on its face.
            float pop = 1f + (pops.Scale(item.Text) - 1f) * PrintedPop;
            font.PrintFlat(text, item.Position, size * pop, Stretch(item, size, eye), Palette.ToRaylib(item.Text.Color));
        }

        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// How much taller than the font a printed number is drawn: a face seen at a slant shortens it, and it
    /// is lengthened by as much, as far as its face has room.
    /// </summary>
    private static float Stretch(in TextItem item, float size, Vector3 eye)
    {
        var toEye = eye - item.Position;
        float length = toEye.Length();
        float rise = length > 1e-5f ? toEye.Y / length : 1f;
        float room = item.Text.MaxHeight / (size * NumberFace.DigitHeight);
        return Math.Clamp(1f / MathF.Max(rise, 0.2f), 1f, MathF.Max(1f, room));
    }

    /// <summary>3D text, drawn flat on the screen where its point projects, sized by its distance; far first.</summary>
    private void DrawTexts(Camera3D view, Vector3 eye, Vector3 forward)
    {
        int n = texts.Count;
        if (n == 0 || camera == null)
        {
            return;
        }

        EnsureSize(ref textKeys, ref textOrder, n);
        for (int i = 0; i < n; i++)
        {
            // Signs sort after every label: a key beyond any depth, keeping their own far-first order.
            float depth = Vector3.Dot(texts[i].Position - eye, forward);
            textKeys[i] = texts[i].Text.OnTop ? SignKey - depth : -depth;
            textOrder[i] = i;
        }

        Array.Sort(textKeys, textOrder, 0, n);
        float screenHeight = Raylib.GetScreenHeight();
        float tanHalf = MathF.Tan(camera.ViewFieldOfView * MathF.PI / 360f);
        float near = MathF.Max(camera.Near, 1e-3f);
        for (int k = 0; k < n; k++)
        {
            var item = texts[textOrder[k]];
            float depth = Vector3.Dot(item.Position - eye, forward);
            if (depth <= near)
            {
                continue;
            }

            float perUnit = screenHeight / (2f * tanHalf * depth);
            float size = item.Text.Size * perUnit * pops.Scale(item.Text);
            if (size < 2f)
            {
                continue;
            }

            var text = item.Text.Text.AsSpan();
            var extent = font.Measure(text, size);
            float widest = item.Text.MaxWidth * perUnit;
            if (widest > 0f && extent.X > widest)
            {
                // A long number shrinks to its shape instead of spilling over it.
                size *= widest / extent.X;
                extent = font.Measure(text, size);
            }

            var at = Raylib.GetWorldToScreen(Mirror(item.Position), view);
            var topLeft = new Vector2(at.X - extent.X / 2f, at.Y - extent.Y / 2f);
            var color = item.Text.Color;
            var rim = item.Text.Outline;
            if (item.Text.Plate is { } plate && plate.A > 0f)
            {
                float pad = size * PlatePadding;
                var back = new Rectangle(topLeft.X - 2f * pad, topLeft.Y - pad, extent.X + 4f * pad, extent.Y + 2f * pad);
                Raylib.DrawRectangleRounded(back, 0.5f, 8, Palette.ToRaylib(plate with { A = plate.A * color.A }));
            }

            font.DrawOutlined(text, topLeft, size, Palette.ToRaylib(color), Palette.ToRaylib(rim with { A = rim.A * color.A }));
        }
    }

    private static void EnsureSize(ref float[] keys, ref int[] order, int n)
    {
        if (keys.Length < n)
        {
            int size = Math.Max(n, keys.Length * 2);
            keys = new float[size];
            order = new int[size];
        }
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 World);

    private readonly record struct TextItem(Text3D Text, Vector3 Position);
}

/// <summary>The meshes' shapes <see cref="SceneRenderer.Prepare"/> worked out, for a <see cref="SceneRenderer"/> to start with.</summary>
internal sealed class SceneShapes(int sceneLoads, MeshGeometry cube)
{
    public int SceneLoads { get; } = sceneLoads;

    public MeshGeometry Cube { get; } = cube;

    public Dictionary<Mesh, MeshGeometry> Geometries { get; } = new();

    /// <summary>The shown meshes of <paramref name="obj"/> and its children, as the renderer's walk finds them.</summary>
    public void Add(GameObject obj)
    {
        if (!obj.Exists || !obj.ActiveSelf)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { Color.A: > 0f } r && !Geometries.ContainsKey(r.Mesh))
            {
                Geometries.Add(r.Mesh, MeshGeometry.Build(r.Mesh));
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Add(children[i]);
        }
    }
}
