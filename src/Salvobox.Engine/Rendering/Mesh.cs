using System.Numerics;

namespace Salvobox.Engine.Rendering;

public enum MeshKind
{
    /// <summary>An upright prism over a convex outline in x-z.</summary>
    Prism,

    /// <summary>A sphere of the given radius centred on the origin.</summary>
    Sphere,

    /// <summary>A box of the given size centred on the origin.</summary>
    Box,
}

/// <summary>
/// A shape shared by every object drawn with it. Prisms keep their outline so that colliders can be made
/// from the same corners as the mesh.
/// </summary>
public sealed class Mesh
{
    private Mesh(string name, MeshKind kind, Vector2[] outline, float bottom, float top, Vector3 size)
    {
        Name = name;
        Kind = kind;
        Outline = outline;
        Bottom = bottom;
        Top = top;
        Size = size;
    }

    public string Name { get; }

    public MeshKind Kind { get; }

    /// <summary>Prism corners in local x-z, counter-clockwise seen from above with x to the right and z up.</summary>
    public IReadOnlyList<Vector2> Outline { get; }

    public float Bottom { get; }

    public float Top { get; }

    /// <summary>Box size, or the sphere's diameter in each axis.</summary>
    public Vector3 Size { get; }

    public static Mesh Prism(string name, IReadOnlyList<Vector2> outline, float bottom, float top) =>
        new(name, MeshKind.Prism, outline.ToArray(), bottom, top, Vector3.Zero);

    public static Mesh Sphere(string name, float radius) =>
        new(name, MeshKind.Sphere, Array.Empty<Vector2>(), -radius, radius, new Vector3(radius * 2));

    public static Mesh Box(string name, Vector3 size) =>
        new(name, MeshKind.Box, Array.Empty<Vector2>(), -size.Y / 2, size.Y / 2, size);
}
