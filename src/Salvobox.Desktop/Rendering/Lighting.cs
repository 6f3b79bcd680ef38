using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// The scene's directional light reduced to what flat shading on the CPU needs: a surface gets
/// colour * (ambient + (1 - ambient) * max(0, n . toLight)) per channel, the diffuse part tinted by the light.
/// </summary>
internal readonly struct Lighting
{
    /// <summary>Used when the scene has no light: from above, a little from the player's side.</summary>
    public static readonly Lighting Default = new(Vector3.Normalize(new Vector3(-0.3f, 1f, -0.5f)), 0.45f, Vector3.One);

    public Lighting(Vector3 toLight, float ambient, Vector3 diffuse)
    {
        ToLight = toLight;
        Ambient = ambient;
        Diffuse = diffuse;
    }

    /// <summary>Unit vector from a surface toward the light, in world space.</summary>
    public Vector3 ToLight { get; }

    public float Ambient { get; }

    /// <summary>The light's colour times its intensity.</summary>
    public Vector3 Diffuse { get; }

    public static Lighting From(DirectionalLight? light)
    {
        if (light == null)
        {
            return Default;
        }

        var dir = light.Direction;
        var toLight = dir.LengthSquared() > 1e-12f ? -Vector3.Normalize(dir) : Default.ToLight;
        var c = light.Color;
        float ambient = Math.Clamp(light.Ambient, 0f, 1f);
        return new Lighting(toLight, ambient, new Vector3(c.R, c.G, c.B) * MathF.Max(0f, light.Intensity));
    }

    /// <summary>The shade factor per channel for a world-space unit normal.</summary>
    public Vector3 Shade(Vector3 normal)
    {
        float d = MathF.Max(0f, Vector3.Dot(normal, ToLight));
        return new Vector3(Ambient) + Diffuse * ((1f - Ambient) * d);
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
