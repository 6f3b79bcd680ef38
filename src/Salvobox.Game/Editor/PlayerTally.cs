using System.Globalization;
using Salvobox.Game.Autoplay;

namespace Salvobox.Game.Editor;

/// <summary>One automatic player's games of the board being checked: wins, moves, first-volley wins.</summary>
public sealed class PlayerTally
{
    private readonly List<double> wonMoves = new();

    public PlayerTally(AutoPlayerKind player, int planned)
    {
        Player = player;
        Planned = planned;
    }

    public AutoPlayerKind Player { get; }

    /// <summary>How many games the check plays for this player.</summary>
    public int Planned { get; }

    public int Games { get; private set; }

    public int Wins { get; private set; }

    /// <summary>Games won by their first volley.</summary>
    public int FirstVolleyWins { get; private set; }

    /// <summary>Games the player could not finish (the level could not be built, or a game ran past its limits).</summary>
    public int Errors { get; private set; }

    public void Add(PlayRecord record)
    {
        Games++;
        if (record.Outcome == PlayOutcome.Won)
        {
            Wins++;
            wonMoves.Add(record.Moves.Count);
            if (record.Moves.Count == 1)
            {
                FirstVolleyWins++;
            }
        }
        else if (record.Outcome == PlayOutcome.Error)
        {
            Errors++;
        }
    }

    /// <summary>The median moves of the won games, or null before a win.</summary>
    public double? MedianMovesToWin => wonMoves.Count == 0 ? null : Statistics.Median(wonMoves);

    /// <summary>The player's line: its win share with the Wilson 95% range and its median moves, e.g. "strong  18/20 won 90% (70-97%)  median 6 moves".</summary>
    public string Line
    {
        get
        {
            string name = Player.ToString().ToLowerInvariant();
            if (Games == 0)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{name,-7} playing 0/{Planned}...");
            }

            var (low, high) = Statistics.Wilson(Wins, Games);
            string played = Games < Planned ? string.Create(CultureInfo.InvariantCulture, $" ({Games}/{Planned} played)") : "";
            string median = MedianMovesToWin is double m ? string.Create(CultureInfo.InvariantCulture, $"  median {m:0.#} moves") : "";
            return string.Create(CultureInfo.InvariantCulture, $"{name,-7} won {Wins}/{Games} {100.0 * Wins / Games:0}% ({100 * low:0}-{100 * high:0}%){median}{played}");
        }
    }
}
