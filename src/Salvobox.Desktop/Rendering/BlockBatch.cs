using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Salvobox.Engine.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// Many objects' triangles gathered into one dynamic raylib mesh and drawn with a single call. One draw call
/// per block is what software OpenGL cannot afford, so each frame the objects are transformed on the CPU
/// (x mirrored for raylib's right-handed space), shaded flat from the scene's light into per-vertex colours,
/// written straight into the mesh's vertex arrays and uploaded once. The arrays only grow, to the largest
/// frame seen, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class BlockBatch : IDisposable
{
    private const int InitialCapacity = 1 << 15;

    private RlMesh mesh;
    private Material material;
    private int capacity;
    private int count;
    private bool loaded;

    public BlockBatch()
    {
        material = Raylib.LoadMaterialDefault();
        Allocate(InitialCapacity);
    }

    /// <summary>Vertices gathered since <see cref="Clear"/>.</summary>
    public int VertexCount => count;

    public void Clear() => count = 0;

    /// <summary>
    /// Adds a mesh placed by <paramref name="world"/> (rotation and translation, in engine coordinates),
    /// scaled by <paramref name="scale"/> about its origin, in one colour. Unlit meshes keep their colour.
    /// </summary>
    public void Add(MeshGeometry geometry, in Matrix4x4 world, float scale, Color color, in Lighting light, bool unlit)
    {
        int n = geometry.VertexCount;
        if (n == 0)
        {
            return;
        }

        if (count + n > capacity)
        {
            Grow(count + n);
        }

        var positions = geometry.Positions;
        var normals = geometry.Normals;
        float* v = mesh.Vertices + count * 3;
        byte* col = mesh.Colors + count * 4;
        var rgb = Lighting.Rgb(color);
        byte a = Palette.ToByte(color.A);

        if (unlit)
        {
            byte r = Palette.ToByte(color.R), g = Palette.ToByte(color.G), b = Palette.ToByte(color.B);
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Transform(positions[i] * scale, world);
                v[0] = -p.X;
                v[1] = p.Y;
                v[2] = p.Z;
                col[0] = r;
                col[1] = g;
                col[2] = b;
                col[3] = a;
                v += 3;
                col += 4;
            }
        }
        else
        {
            var lastNormal = new Vector3(float.NaN);
            Vector3 shaded = default;
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Transform(positions[i] * scale, world);
                v[0] = -p.X;
                v[1] = p.Y;
                v[2] = p.Z;

                // Flat faces repeat one normal; shade it once.
                var local = normals[i];
                if (local != lastNormal)
                {
                    lastNormal = local;
                    shaded = rgb * light.Shade(Vector3.TransformNormal(local, world));
                }

                col[0] = Palette.ToByte(shaded.X);
                col[1] = Palette.ToByte(shaded.Y);
                col[2] = Palette.ToByte(shaded.Z);
                col[3] = a;
                v += 3;
                col += 4;
            }
        }

        count += n;
    }

    /// <summary>Uploads what was gathered and draws it in one call; inside a 3D mode.</summary>
    public void Draw()
    {
        if (count == 0)
        {
            return;
        }

        // Whatever raylib has batched so far goes first, so state set around this call applies as written.
        Rlgl.DrawRenderBatchActive();
        Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexVertices, mesh.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexColors, mesh.Colors, count * 4, 0);
        var part = mesh;
        part.VertexCount = count;
        part.TriangleCount = count / 3;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (loaded)
        {
            Raylib.UnloadMesh(mesh);
            loaded = false;
        }

        Raylib.UnloadMaterial(material);
    }

    private void Grow(int needed)
    {
        int next = capacity;
        while (next < needed)
        {
            next *= 2;
        }

        // The vertices gathered so far this frame move to the new arrays.
        var old = mesh;
        int kept = count;
        bool hadOld = loaded;
        loaded = false;
        Allocate(next);
        if (hadOld)
        {
            Buffer.MemoryCopy(old.Vertices, mesh.Vertices, (long)next * 3 * sizeof(float), (long)kept * 3 * sizeof(float));
            Buffer.MemoryCopy(old.Colors, mesh.Colors, (long)next * 4, (long)kept * 4);
            Raylib.UnloadMesh(old);
        }
    }

    private void Allocate(int vertices)
    {
        capacity = vertices;
        mesh = new RlMesh(vertices, vertices / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        NativeMemory.Clear(mesh.Vertices, (nuint)(vertices * 3 * sizeof(float)));
        NativeMemory.Clear(mesh.Colors, (nuint)(vertices * 4));
        NativeMemory.Clear(mesh.TexCoords, (nuint)(vertices * 2 * sizeof(float)));
        Raylib.UploadMesh(ref mesh, true);
        loaded = true;
    }
}
