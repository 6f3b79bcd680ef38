using System.Security.Cryptography;
using System.Text;
using Salvobox.Game.Autoplay;

namespace Salvobox.Game.Recording;

/// <summary>
/// One attempt at a level, enough to play it again: the game is deterministic given the level's line, the
/// difficulty its blocks were built with and the moments the player acted, so those are what it keeps, with
/// the moves and the result as they happened, to check a replay against.
/// </summary>
public sealed record AttemptRecord
{
    public required int Level { get; init; }

    /// <summary>The level line's fingerprint (<see cref="HashOf"/>): a replay on a changed line is refused.</summary>
    public required string LevelHash { get; init; }

    /// <summary>The adaptive difficulty the board was built with.</summary>
    public required int Difficulty { get; init; }

    /// <summary>The stored camera tilt and the one before it, as the player data codes them.</summary>
    public int Camera { get; init; }

    public int PreviousCamera { get; init; }

    /// <summary>The theme the attempt was played in (its colours only).</summary>
    public int Theme { get; init; }

    /// <summary>The real time every game frame stood for, but those a <see cref="AttemptEventKind.FrameLength"/> event names.</summary>
    public required float FrameLength { get; init; }

    /// <summary>When it was played (UTC, ISO 8601), for the player's eyes only.</summary>
    public string Played { get; init; } = "";

    public PlayOutcome Outcome { get; init; } = PlayOutcome.Playing;

    /// <summary>Each move's angle and the block value left once it had ended.</summary>
    public IReadOnlyList<PlayedMove> Moves { get; init; } = Array.Empty<PlayedMove>();

    /// <summary>Everything the player did, in order.</summary>
    public IReadOnlyList<AttemptEvent> Events { get; init; } = Array.Empty<AttemptEvent>();

    /// <summary>The attempt's moves and result as the automatic players print them.</summary>
    public PlayRecord Play => new(Outcome, Level, Moves) { Difficulty = Difficulty };

    /// <summary>The first 16 hex digits of the SHA-256 of the level's line.</summary>
    public static string HashOf(string line) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(line)))[..16];

    public bool Equals(AttemptRecord? other) =>
        other is not null && Level == other.Level && LevelHash == other.LevelHash && Difficulty == other.Difficulty
        && Camera == other.Camera && PreviousCamera == other.PreviousCamera && Theme == other.Theme
        && FrameLength.Equals(other.FrameLength) && Played == other.Played && Outcome == other.Outcome
        && Moves.SequenceEqual(other.Moves) && Events.SequenceEqual(other.Events);

    public override int GetHashCode() => HashCode.Combine(Level, LevelHash, Moves.Count, Events.Count);
}
