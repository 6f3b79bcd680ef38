using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Rendering;

/// <summary>Draws its object's mesh in the material colour, lit by the scene's light.</summary>
public sealed class MeshRenderer : Component
{
    public MeshRenderer(Mesh mesh, Color color)
    {
        Mesh = mesh;
        Color = color;
    }

    /// <summary>The shape drawn: a renderer keeps its mesh for good (what prints on its face may count on it).</summary>
    public Mesh Mesh { get; }

    /// <summary>The material colour.</summary>
    public Color Color { get; set; }

    /// <summary>Unlit surfaces (markers, glows) ignore the light.</summary>
    public bool Unlit { get; init; }

    /// <summary>0 to 1: how far the surface lights up towards white, for a flash that reads on any board.</summary>
    public float Glow { get; set; }
}
