namespace Salvobox.Game.Controller;

/// <summary>The collision layers of the play scene.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>The board's back surface, which only the aiming ray looks at.</summary>
    public const int BoardBack = 9;

    public const int Balls = 10;

    /// <summary>Markers and effects in the play field, which balls never touch.</summary>
    public const int Decor = 11;

    public const int Blocks = 12;
}
