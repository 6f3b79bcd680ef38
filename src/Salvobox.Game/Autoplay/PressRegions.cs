using System.Numerics;
using Salvobox.Engine.Rendering;
using Salvobox.Game.Controller;
using Salvobox.Game.Turn;

namespace Salvobox.Game.Autoplay;

/// <summary>
/// Where on the screen the automatic players press, named in one place: a control placed over one of these
/// points would take the press for itself, and the player's aim would never reach the board. A test holds
/// every control of the screen the press is made on clear of them.
/// </summary>
public static class PressRegions
{
    /// <summary>The screen the automatic players aim on.</summary>
    public const string AimScreen = "play HUD";

    /// <summary>How far ahead of the launch point, along the aim, the press on the board is made.</summary>
    public const float AimReach = 3f;

    /// <summary>The board point pressed to aim at an angle from a launch point.</summary>
    public static Vector3 AimPoint(Vector3 origin, float degrees)
    {
        float a = Math.Clamp(degrees, -Aim.MaxAimAngle, Aim.MaxAimAngle) * MathF.PI / 180f;
        return new Vector3(origin.X + MathF.Sin(a) * AimReach, 0f, origin.Z + MathF.Cos(a) * AimReach);
    }

    /// <summary>
    /// Screen points of the aim presses the players may make with this camera: launch points across the launch
    /// line, every whole degree of aim.
    /// </summary>
    public static IEnumerable<Vector2> AimPresses(Camera camera)
    {
        for (float x = -Aim.FoldX; x <= Aim.FoldX + 0.01f; x += 0.4f)
        {
            var origin = new Vector3(x, 0f, BoardGeometry.LaunchLineZ);
            for (int degrees = -(int)Aim.MaxAimAngle; degrees <= (int)Aim.MaxAimAngle; degrees++)
            {
                if (camera.WorldToScreenPoint(AimPoint(origin, degrees), out var screen))
                {
                    yield return screen;
                }
            }
        }
    }
}
