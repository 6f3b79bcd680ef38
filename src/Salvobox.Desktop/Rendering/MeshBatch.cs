using System.Numerics;
using Raylib_cs;
using Color = Salvobox.Engine.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// Many objects' triangles gathered into a few dynamic raylib meshes and drawn with one call each. One draw
/// call per block is what software OpenGL cannot afford, so each frame the objects are transformed on the CPU
/// (x mirrored for raylib's right-handed space), shaded flat from the scene's light into per-vertex colours,
/// written straight into the meshes' vertex arrays and uploaded once.
/// <para>
/// Under a software rasteriser every triangle and corner sent costs, so triangles turned away from the camera
/// are dropped here, with the corners only they use, and corners are shared through an index buffer. Raylib's
/// indices are 16-bit, so the batch fills one mesh of up to 65,535 corners after another ("chunks"). Chunks
/// are kept and reused: a steady frame allocates nothing.
/// </para>
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    private const int ChunkVertices = ushort.MaxValue;

    // Two triangles per corner is more than any of the shapes needs.
    private const int ChunkIndices = ChunkVertices * 6;

    // raylib's MAX_MESH_VERTEX_BUFFERS (9 in raylib 5.5: seven attributes, the indices, the bone weights), with room to spare.
    private const int VertexBufferSlots = 16;

    private readonly List<Chunk> chunks = new();
    private Vector3[] placed = new Vector3[256];
    private int[] remap = new int[256];
    private readonly Material material;
    private int current;

    /// <param name="material">What the meshes are drawn with (<see cref="ColourShader.Material"/>); the caller keeps and unloads it.</param>
    public MeshBatch(Material material)
    {
        this.material = material;
    }

    /// <summary>Where the camera is, in engine coordinates: triangles facing away from it are left out.</summary>
    public Vector3 Eye { get; set; }

    /// <summary>Corners gathered since <see cref="Clear"/>.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Triangles gathered since <see cref="Clear"/>.</summary>
    public int TriangleCount { get; private set; }

    public void Clear()
    {
        for (int i = 0; i < chunks.Count; i++)
        {
            chunks[i].Vertices = 0;
            chunks[i].Indices = 0;
        }

        current = 0;
        VertexCount = 0;
        TriangleCount = 0;
    }

    /// <summary>
    /// Adds a mesh placed by <paramref name="world"/> (rotation and translation, in engine coordinates),
    /// scaled by <paramref name="scale"/> about its origin, in one colour. Unlit meshes keep their colour.
    /// </summary>
    public void Add(MeshGeometry geometry, in Matrix4x4 world, float scale, Color color, in Lighting light, bool unlit)
    {
        int n = geometry.VertexCount;
        int m = geometry.IndexCount;
        if (n == 0 || n > ChunkVertices || m > ChunkIndices)
        {
            return;
        }

        var chunk = ChunkFor(n, m);
        if (placed.Length < n)
        {
            placed = new Vector3[Math.Max(n, placed.Length * 2)];
            remap = new int[placed.Length];
        }

        // Every corner placed in the world, to tell which triangles face the camera.
        var positions = geometry.Positions;
        for (int i = 0; i < n; i++)
        {
            placed[i] = Vector3.Transform(positions[i] * scale, world);
            remap[i] = -1;
        }

        // Triangles: only those that face the camera, and only their corners go to the mesh (mirrored, each with
        // its shaded colour): a software renderer shades every corner it is given, and a box seen from one side
        // uses barely half of its own.
        var normals = geometry.Normals;
        var triangles = geometry.Triangles;
        int first = chunk.Vertices;
        float* v = chunk.Mesh.Vertices + first * 3;
        uint* col = (uint*)chunk.Mesh.Colors + first;
        ushort* index = chunk.Mesh.Indices + chunk.Indices;
        var rgb = Lighting.Rgb(color);
        byte alpha = Palette.ToByte(color.A);
        uint packed = Pack(color.R, color.G, color.B, alpha);
        var lastNormal = new Vector3(float.NaN);
        var eye = Eye;
        int used = 0;
        int written = 0;
        for (int t = 0; t < m; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var pa = placed[a];

            // The stored winding is reversed for the mirror, so this cross product points into the solid.
            if (Vector3.Dot(Vector3.Cross(placed[b] - pa, placed[c] - pa), pa - eye) <= 0f)
            {
                continue;
            }

            for (int k = 0; k < 3; k++)
            {
                int corner = triangles[t + k];
                int at = remap[corner];
                if (at < 0)
                {
                    at = remap[corner] = used++;
                    var p = placed[corner];
                    v[at * 3] = -p.X;
                    v[at * 3 + 1] = p.Y;
                    v[at * 3 + 2] = p.Z;
                    if (!unlit && normals[corner] != lastNormal)
                    {
                        // Flat faces repeat one normal; shade it once.
                        lastNormal = normals[corner];
                        var shaded = rgb * light.Shade(Vector3.TransformNormal(lastNormal, world));
                        packed = Pack(shaded.X, shaded.Y, shaded.Z, alpha);
                    }

                    col[at] = packed;
                }

                index[written + k] = (ushort)(first + at);
            }

            written += 3;
        }

        if (written == 0)
        {
            // Nothing of it faces the camera.
            return;
        }

        chunk.Vertices += used;
        chunk.Indices += written;
        VertexCount += used;
        TriangleCount += written / 3;
    }

    /// <summary>
    /// Adds one unlit quad given by its corners in engine coordinates, the first two in one colour and the
    /// last two in another, seen from either side: a strip of a ribbon that fades along its length. Only the
    /// side that faces the camera is sent.
    /// </summary>
    public void AddQuad(in Vector3 a0, in Vector3 a1, in Vector3 b1, in Vector3 b0, Color a, Color b)
    {
        var chunk = ChunkFor(4, 6);
        int first = chunk.Vertices;
        float* v = chunk.Mesh.Vertices + first * 3;
        uint* col = (uint*)chunk.Mesh.Colors + first;
        Put(v, a0);
        Put(v + 3, a1);
        Put(v + 6, b1);
        Put(v + 9, b0);
        col[0] = col[1] = Pack(a.R, a.G, a.B, Palette.ToByte(a.A));
        col[2] = col[3] = Pack(b.R, b.G, b.B, Palette.ToByte(b.A));
        ushort* index = chunk.Mesh.Indices + chunk.Indices;

        // As in Add: this winding's cross product points away from the camera when it is the side seen.
        bool front = Vector3.Dot(Vector3.Cross(a1 - a0, b1 - a0), a0 - Eye) > 0f;
        ReadOnlySpan<int> corners = front ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
        for (int i = 0; i < corners.Length; i++)
        {
            index[i] = (ushort)(first + corners[i]);
        }

        chunk.Vertices += 4;
        chunk.Indices += 6;
        VertexCount += 4;
        TriangleCount += 2;

        static void Put(float* at, in Vector3 p)
        {
            at[0] = -p.X;
            at[1] = p.Y;
            at[2] = p.Z;
        }
    }

    /// <summary>Uploads what was gathered and draws it, one call per chunk; inside a 3D mode.</summary>
    public void Draw()
    {
        // Whatever raylib has batched so far goes first, so state set around this call applies as written.
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i <= current && i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (chunk.Indices == 0)
            {
                continue;
            }

            var mesh = chunk.Mesh;
            Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexVertices, mesh.Vertices, chunk.Vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexColors, mesh.Colors, chunk.Vertices * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexIndices, mesh.Indices, chunk.Indices * sizeof(ushort), 0);
            mesh.VertexCount = chunk.Vertices;
            mesh.TriangleCount = chunk.Indices / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    public void Dispose()
    {
        foreach (var chunk in chunks)
        {
            Raylib.UnloadMesh(chunk.Mesh);
        }

        chunks.Clear();
    }

    private static uint Pack(float r, float g, float b, byte a) =>
        BitConverter.IsLittleEndian
            ? Palette.ToByte(r) | ((uint)Palette.ToByte(g) << 8) | ((uint)Palette.ToByte(b) << 16) | ((uint)a << 24)
            : ((uint)Palette.ToByte(r) << 24) | ((uint)Palette.ToByte(g) << 16) | ((uint)Palette.ToByte(b) << 8) | a;

    /// <summary>The chunk that takes the next object: the current one if it has room, else the next.</summary>
    private Chunk ChunkFor(int vertices, int indices)
    {
        if (current < chunks.Count)
        {
            var chunk = chunks[current];
            if (chunk.Vertices + vertices <= ChunkVertices && chunk.Indices + indices <= ChunkIndices)
            {
                return chunk;
            }

            current++;
        }

        if (current == chunks.Count)
        {
            chunks.Add(Chunk.Create());
        }

        return chunks[current];
    }

    private sealed class Chunk
    {
        private Chunk(RlMesh mesh)
        {
            Mesh = mesh;
        }

        public RlMesh Mesh { get; }

        public int Vertices { get; set; }

        public int Indices { get; set; }

        public static Chunk Create()
        {
            var mesh = new RlMesh(ChunkVertices, ChunkIndices / 3);
            mesh.AllocVertices();
            mesh.AllocColors();
            mesh.AllocIndices();
            Upload(ref mesh);
            return new Chunk(mesh);
        }

        /// <summary>
        /// The mesh's buffers on the GPU, laid out as raylib's UploadMesh lays out a dynamic mesh's corners,
        /// colours and indices, but made empty: UploadMesh would copy all 1.8 MB of a chunk's arrays, unused as
        /// they are, where each frame uploads only the part it fills (<see cref="Draw"/>). No texture
        /// coordinates: the colour shader reads none, and raylib's default shader, drawn with where the colour
        /// shader cannot be built, samples its plain white texture, white wherever it is read.
        /// </summary>
        private static void Upload(ref RlMesh mesh)
        {
            // Zeroed, raylib's own allocation, as UnloadMesh frees it: a slot for every buffer raylib knows.
            mesh.VboId = (uint*)Raylib.MemAlloc(VertexBufferSlots * sizeof(uint));
            mesh.VaoId = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(mesh.VaoId);
            mesh.VboId[RlMesh.VboIdIndexVertices] = Rlgl.LoadVertexBuffer(null, ChunkVertices * 3 * sizeof(float), true);
            Rlgl.SetVertexAttribute(RlMesh.VboIdIndexVertices, 3, Rlgl.FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute(RlMesh.VboIdIndexVertices);
            mesh.VboId[RlMesh.VboIdIndexColors] = Rlgl.LoadVertexBuffer(null, ChunkVertices * 4, true);
            Rlgl.SetVertexAttribute(RlMesh.VboIdIndexColors, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
            Rlgl.EnableVertexAttribute(RlMesh.VboIdIndexColors);
            mesh.VboId[RlMesh.VboIdIndexIndices] = Rlgl.LoadVertexBufferElement(null, ChunkIndices * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
    }
}
