using System.Numerics;
using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Rendering;

/// <summary>A light shining along its object's +z.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Share of the light that reaches surfaces facing away from it.</summary>
    public float Ambient { get; set; } = 0.45f;

    public Vector3 Direction => Vector3.Transform(Vector3.UnitZ, Owner.Rotation);
}
