using System.Numerics;
using Salvobox.Engine.Rendering;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// The local geometry of one engine mesh: corners with a normal each, and triangles as triples of corner
/// indices. Corners are shared where position and normal agree (within a flat face, around a smooth side).
/// Built once per mesh and shared by every object drawn with it. The triangles are wound for the mirrored,
/// right-handed space the renderer draws in (see <see cref="SceneRenderer"/>), so back faces can be culled.
/// Bottom faces are left out: the camera always looks down on the board.
/// </summary>
internal sealed class MeshGeometry
{
    /// <summary>Outlines with this many corners or more are round: their sides are shaded smoothly.</summary>
    private const int SmoothSideCorners = 12;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<int> triangles = new();
    private readonly Dictionary<(Vector3, Vector3), int> corners = new();

    private MeshGeometry()
    {
    }

    public Vector3[] Positions { get; private set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    /// <summary>Three corner indices per triangle.</summary>
    public int[] Triangles { get; private set; } = Array.Empty<int>();

    public int VertexCount => Positions.Length;

    public int IndexCount => Triangles.Length;

    public static MeshGeometry Build(Mesh mesh)
    {
        var g = new MeshGeometry();
        switch (mesh.Kind)
        {
            case MeshKind.Prism:
                g.AddPrism(mesh.Outline, mesh.Bottom, mesh.Top);
                break;
            case MeshKind.Sphere:
                g.AddSphere(mesh.Size.X / 2f);
                break;
            case MeshKind.Box:
                g.AddBox(mesh.Size);
                break;
        }

        return g.Finish();
    }

    /// <summary>A unit cube (bottom face included), scaled per particle.</summary>
    public static MeshGeometry UnitCube()
    {
        var g = new MeshGeometry();
        g.AddBox(Vector3.One, withBottom: true);
        return g.Finish();
    }

    private MeshGeometry Finish()
    {
        Positions = positions.ToArray();
        Normals = normals.ToArray();
        Triangles = triangles.ToArray();
        corners.Clear();
        return this;
    }

    private void AddPrism(IReadOnlyList<Vector2> outline, float bottom, float top)
    {
        int n = outline.Count;
        if (n < 3)
        {
            return;
        }

        var centre = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            centre += outline[i];
        }

        centre /= n;
        bool round = n >= SmoothSideCorners;

        // Top: a fan over the convex outline.
        var up = Vector3.UnitY;
        for (int i = 1; i < n - 1; i++)
        {
            AddTriangle(At(outline[0], top), At(outline[i], top), At(outline[i + 1], top), up, up, up, up);
        }

        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var edge = b - a;
            var side = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            var mid = (a + b) / 2f - centre;
            if (side.X * mid.X + side.Z * mid.Y < 0f)
            {
                side = -side;
            }

            var na = round ? Radial(a - centre) : side;
            var nb = round ? Radial(b - centre) : side;
            AddTriangle(At(a, bottom), At(b, bottom), At(b, top), side, na, nb, nb);
            AddTriangle(At(a, bottom), At(b, top), At(a, top), side, na, nb, na);
        }
    }

    private void AddBox(Vector3 size, bool withBottom = false)
    {
        var h = size / 2f;
        AddQuad(new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitY);
        AddQuad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitZ);
        AddQuad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), -Vector3.UnitZ);
        AddQuad(new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitX);
        AddQuad(new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), -Vector3.UnitX);
        if (withBottom)
        {
            AddQuad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), -Vector3.UnitY);
        }
    }

    /// <summary>An icosahedron split once: 80 triangles, shaded smoothly.</summary>
    private void AddSphere(float radius)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] faces =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (int i = 0; i < faces.Length; i += 3)
        {
            var a = Vector3.Normalize(v[faces[i]]);
            var b = Vector3.Normalize(v[faces[i + 1]]);
            var c = Vector3.Normalize(v[faces[i + 2]]);
            var ab = Vector3.Normalize(a + b);
            var bc = Vector3.Normalize(b + c);
            var ca = Vector3.Normalize(c + a);
            AddSphereTriangle(a, ab, ca, radius);
            AddSphereTriangle(ab, b, bc, radius);
            AddSphereTriangle(ca, bc, c, radius);
            AddSphereTriangle(ab, bc, ca, radius);
        }
    }

    private void AddSphereTriangle(Vector3 a, Vector3 b, Vector3 c, float radius) =>
        AddTriangle(a * radius, b * radius, c * radius, a + b + c, a, b, c);

    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        AddTriangle(a, b, c, normal, normal, normal, normal);
        AddTriangle(a, c, d, normal, normal, normal, normal);
    }

    /// <summary>
    /// Adds a triangle whose front faces <paramref name="outward"/>. Mirroring x for drawing turns the winding
    /// over, so a triangle wound counter-clockwise seen from outside in the engine's numbers is stored the
    /// other way round.
    /// </summary>
    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector3 na, Vector3 nb, Vector3 nc)
    {
        var cross = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(cross, outward) < 0f)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
        }

        triangles.Add(Corner(a, na));
        triangles.Add(Corner(c, nc));
        triangles.Add(Corner(b, nb));
    }

    private int Corner(Vector3 position, Vector3 normal)
    {
        if (!corners.TryGetValue((position, normal), out int index))
        {
            index = positions.Count;
            positions.Add(position);
            normals.Add(normal);
            corners.Add((position, normal), index);
        }

        return index;
    }

    private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

    private static Vector3 Radial(Vector2 d) => Vector3.Normalize(new Vector3(d.X, 0f, d.Y));
}
