using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Game.Content;

/// <summary>The play scene's world objects the game moves, tilts, paints or shows: built once by <see cref="PlayScene"/>.</summary>
public sealed class PlayField
{
    public required GameObject CameraHolder { get; init; }

    public required Camera CameraInner { get; init; }

    /// <summary>Four panels behind the board.</summary>
    public required GameObject FarPanels { get; init; }

    public required GameObject BTop { get; init; }

    public required GameObject BBottom { get; init; }

    public required GameObject BLeft { get; init; }

    public required GameObject BRight { get; init; }

    /// <summary>The board's back surface, the aiming ray's target.</summary>
    public required GameObject BBack { get; init; }

    public required GameObject DirectionalLight { get; init; }

    /// <summary>The next launch point and the origin of the aim line.</summary>
    public required GameObject BallMarker { get; init; }

    /// <summary>Where the current volley starts.</summary>
    public required GameObject BallEndMarker { get; init; }

    public required GameObject Aims { get; init; }

    public required GameObject Warnings { get; init; }

    public required GameObject WinEffect { get; init; }

    public required Text3D BallCounter { get; init; }
}
