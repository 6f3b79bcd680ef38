using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Rendering;

/// <summary>A perspective camera looking along its object's +z with +y up.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 200f;

    public Color Background { get; set; } = new(0.08f, 0.08f, 0.1f);

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect
    {
        get
        {
            var size = Scene.Engine.ScreenSize;
            return size.Y > 0 ? size.X / size.Y : 1f;
        }
    }

    /// <summary>Narrowest width over height the view keeps its sides at: the portrait screen the game is laid out for.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>
    /// The vertical field of view the screen gets. A screen narrower than portrait sees more above and below
    /// instead of losing the box's sides: the view is letterboxed, the portrait picture in its middle.
    /// </summary>
    public float ViewFieldOfView
    {
        get
        {
            float aspect = Aspect;
            if (aspect >= PortraitAspect || aspect <= 0f)
            {
                return FieldOfView;
            }

            float half = MathF.Tan(FieldOfView * MathF.PI / 360f) * PortraitAspect / aspect;
            return MathF.Atan(half) * 360f / MathF.PI;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Owner.Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Owner.Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Owner.Rotation);

    /// <summary>The ray from the camera through a screen point in pixels (origin at the top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var size = Scene.Engine.ScreenSize;
        float nx = size.X > 0 ? screenPoint.X / size.X * 2f - 1f : 0f;
        float ny = size.Y > 0 ? 1f - screenPoint.Y / size.Y * 2f : 0f;
        float h = MathF.Tan(ViewFieldOfView * MathF.PI / 360f);
        var dir = Forward + Right * (nx * h * Aspect) + Up * (ny * h);
        return new Ray(Owner.Position, Vector3.Normalize(dir));
    }

    /// <summary>Where a world point appears on screen, in pixels; false when it lies behind the camera.</summary>
    public bool WorldToScreenPoint(Vector3 world, out Vector2 screen)
    {
        var size = Scene.Engine.ScreenSize;
        var d = world - Owner.Position;
        float z = Vector3.Dot(d, Forward);
        screen = default;
        if (z <= Near)
        {
            return false;
        }

        float h = MathF.Tan(ViewFieldOfView * MathF.PI / 360f);
        float nx = Vector3.Dot(d, Right) / (z * h * Aspect);
        float ny = Vector3.Dot(d, Up) / (z * h);
        screen = new Vector2((nx + 1f) / 2f * size.X, (1f - ny) / 2f * size.Y);
        return true;
    }
}
