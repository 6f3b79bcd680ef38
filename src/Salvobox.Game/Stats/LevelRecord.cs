using System.Globalization;
using Salvobox.Engine.Storage;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Stats;

/// <summary>Where a level stands for the player: won, the current one or locked.</summary>
public enum LevelState
{
    Won,
    Current,
    Locked,
}

/// <summary>
/// One level as the map shows it, read from the player data: its state, the attempts it took, its best
/// win. A level won before these were kept has neither and reads as won with no record.
/// </summary>
public readonly record struct LevelRecord(int Level, LevelState State, int Attempts, int Best)
{
    /// <summary>Won at its first attempt.</summary>
    public bool FirstTry => State == LevelState.Won && Attempts == 1;

    /// <summary>The record of <paramref name="level"/> while <paramref name="current"/> is the level to play.</summary>
    public static LevelRecord Of(PreferenceStore store, int level, int current) => new(
        level,
        level < current ? LevelState.Won : level == current ? LevelState.Current : LevelState.Locked,
        Math.Max(store.GetInt(PlayerKeys.LevelAttempts(level)), 0),
        Math.Max(store.GetInt(PlayerKeys.LevelBest(level)), 0));

    /// <summary>A word or two for a map cell or a list: "best 4", "won", "play", "locked".</summary>
    public string Word => State switch
    {
        LevelState.Won => Best > 0 ? "best " + NumberText.Of(Best) : "won",
        LevelState.Current => "play",
        _ => "locked",
    };

    /// <summary>The record in a sentence or two, for the map's detail line.</summary>
    public string Detail
    {
        get
        {
            string name = "Level " + Level.ToString(CultureInfo.InvariantCulture);
            return State switch
            {
                LevelState.Won when Attempts == 0 && Best == 0 => name + ": won",
                LevelState.Won => name + ": won " + (FirstTry ? "at the first try" : "in " + Plural(Attempts, "attempt"))
                    + (Best > 0 ? "\nbest win in " + Plural(Best, "move") : ""),
                LevelState.Current => name + ": to play" + (Attempts > 0 ? ", " + Plural(Attempts, "attempt") + " so far" : ""),
                _ => name + ": locked\nwin level " + (Level - 1).ToString(CultureInfo.InvariantCulture) + " to open it",
            };
        }
    }

    private static string Plural(int count, string word) =>
        count.ToString(CultureInfo.InvariantCulture) + " " + word + (count == 1 ? "" : "s");
}
