using System.Globalization;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Stats;

/// <summary>The stats as the player reads them: which key each row shows, and how its count is written.</summary>
public static class StatsText
{
    /// <summary>The stats screen's rows, top to bottom: the name of each and its key.</summary>
    public static readonly (string Name, string Key)[] Rows =
    [
        ("Levels won", PlayerKeys.LevelsWon),
        ("First-try wins", PlayerKeys.FirstTryWins),
        ("Balls fired", PlayerKeys.BallsFired),
        ("Blocks broken", PlayerKeys.BlocksBroken),
        ("Gems earned", PlayerKeys.GemsEarned),
        ("Gems spent", PlayerKeys.GemsSpent),
        ("Time played", PlayerKeys.SecondsPlayed),
    ];

    /// <summary>The shorter list of a side panel.</summary>
    public static readonly (string Name, string Key)[] SideRows =
    [
        ("Won", PlayerKeys.LevelsWon),
        ("First try", PlayerKeys.FirstTryWins),
        ("Balls", PlayerKeys.BallsFired),
        ("Blocks", PlayerKeys.BlocksBroken),
        ("Time", PlayerKeys.SecondsPlayed),
    ];

    /// <summary>A count as text: the time played in hours and minutes, any other as a number.</summary>
    public static string Value(string key, int value) =>
        key == PlayerKeys.SecondsPlayed ? Duration(value) : NumberText.Of(Math.Max(value, 0));

    /// <summary>"0m", "42m", "3h 05m".</summary>
    public static string Duration(int seconds)
    {
        int minutes = Math.Max(seconds, 0) / 60;
        return minutes < 60
            ? minutes.ToString(CultureInfo.InvariantCulture) + "m"
            : (minutes / 60).ToString(CultureInfo.InvariantCulture) + "h " + (minutes % 60).ToString("00", CultureInfo.InvariantCulture) + "m";
    }
}
