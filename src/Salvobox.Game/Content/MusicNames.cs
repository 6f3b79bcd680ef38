namespace Salvobox.Game.Content;

/// <summary>
/// The names of the game's music loops: one for the menus and two for play, taken in turn level by level.
/// The desktop's synthesiser builds one loop per name; a test holds the two lists together.
/// </summary>
public static class MusicNames
{
    public const string Menu = "menu";
    public const string Drift = "drift";
    public const string Lantern = "lantern";

    /// <summary>Every loop name, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } = Array.AsReadOnly([Menu, Drift, Lantern]);

    /// <summary>The play loop of a level: odd levels drift, even ones have the lantern.</summary>
    public static string ForLevel(int level) => (level & 1) == 1 ? Drift : Lantern;
}
