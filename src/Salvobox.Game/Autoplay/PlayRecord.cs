using System.Globalization;

namespace Salvobox.Game.Autoplay;

/// <summary>How an automatic or scripted game ended.</summary>
public enum PlayOutcome
{
    /// <summary>The scripted moves ran out with the level still going.</summary>
    Playing,
    Won,
    Lost,

    /// <summary>The level could not be built, or the game did not end within the frame or move limit.</summary>
    Error,
}

/// <summary>One move of an automatic or scripted game: the angle fired and the block value left once it had ended.</summary>
public readonly record struct PlayedMove(float Angle, int Remaining)
{
    /// <summary>The move's printed line, e.g. "move: 2 angle=14.33 remaining=0"; <paramref name="number"/> counts from 1.</summary>
    public string Line(int number) =>
        string.Create(CultureInfo.InvariantCulture, $"move: {number} angle={Angle.ToString("0.##", CultureInfo.InvariantCulture)} remaining={Remaining}");

    /// <summary>Writes <see cref="Line"/> without making it: the player reports every move in play.</summary>
    public void WriteLine(TextWriter output, int number)
    {
        var line = new LineBuffer(stackalloc char[96]);
        line.Add("move: ");
        line.Add(number);
        line.Add(" angle=");
        line.Add(Angle, "0.##");
        line.Add(" remaining=");
        line.Add(Remaining);
        if (!line.TryWriteLine(output))
        {
            output.WriteLine(Line(number));
        }
    }
}

/// <summary>One automatic or scripted game: the level, its moves in order and how it ended.</summary>
public sealed record PlayRecord(PlayOutcome Outcome, int Level, IReadOnlyList<PlayedMove> Moves)
{
    /// <summary>The adaptive difficulty the board was built with.</summary>
    public int Difficulty { get; init; }

    /// <summary>How many moves had been fired when the second chance was taken; null if it was not.</summary>
    public int? SecondChanceAfter { get; init; }

    /// <summary>The player data as the game left it when the game ended (empty before).</summary>
    public IReadOnlyDictionary<string, int> PlayerData { get; init; } = new Dictionary<string, int>();

    /// <summary>The block value left after the last move (0 before any move).</summary>
    public int Remaining => Moves.Count == 0 ? 0 : Moves[^1].Remaining;

    /// <summary>The angles fired, in order: a script that plays the same game again.</summary>
    public IReadOnlyList<float> Angles => Moves.Select(m => m.Angle).ToArray();

    /// <summary>The game's last printed line, e.g. "result: won level=1 moves=2".</summary>
    public string ResultLine => string.Create(CultureInfo.InvariantCulture, $"result: {Word(Outcome)} level={Level} moves={Moves.Count}");

    /// <summary>Writes the <see cref="ResultLine"/> of such a game without making it: the player's last line, in play.</summary>
    public static void WriteResultLine(TextWriter output, PlayOutcome outcome, int level, int moves)
    {
        var line = new LineBuffer(stackalloc char[96]);
        line.Add("result: ");
        line.Add(Word(outcome));
        line.Add(" level=");
        line.Add(level);
        line.Add(" moves=");
        line.Add(moves);
        if (!line.TryWriteLine(output))
        {
            output.WriteLine(new PlayRecord(outcome, level, Array.Empty<PlayedMove>()).ResultLine);
        }
    }

    private static string Word(PlayOutcome outcome) => outcome switch
    {
        PlayOutcome.Won => "won",
        PlayOutcome.Lost => "lost",
        PlayOutcome.Playing => "playing",
        _ => "error",
    };

    /// <summary>Every printed line of the game in order: the moves, then the result.</summary>
    public IEnumerable<string> Lines() => Moves.Select((m, i) => m.Line(i + 1)).Append(ResultLine);

    /// <summary>Value equality over the moves too, not only the list's identity.</summary>
    public bool Equals(PlayRecord? other) =>
        other is not null && Outcome == other.Outcome && Level == other.Level && Moves.SequenceEqual(other.Moves)
        && Difficulty == other.Difficulty && SecondChanceAfter == other.SecondChanceAfter;

    public override int GetHashCode() => HashCode.Combine(Outcome, Level, Moves.Count);
}
