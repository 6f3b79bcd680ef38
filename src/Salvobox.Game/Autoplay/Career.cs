namespace Salvobox.Game.Autoplay;

/// <summary>Which automatic player plays.</summary>
public enum AutoPlayerKind
{
    /// <summary><see cref="AutoPlayer"/>'s simple policy.</summary>
    Simple,

    /// <summary><see cref="StrongPlayer"/>, which tries its candidate angles before each move.</summary>
    Strong,

    /// <summary><see cref="CasualPlayer"/>, which plays as a person does.</summary>
    Casual,
}

/// <summary>One level of a career: every attempt at it, in order.</summary>
public sealed record CareerLevel(int Level, IReadOnlyList<PlayRecord> Attempts)
{
    /// <summary>The adaptive difficulty the level was first built with.</summary>
    public int Difficulty => Attempts[0].Difficulty;

    public bool Won => Attempts[^1].Outcome == PlayOutcome.Won;

    /// <summary>Won at the first attempt without the second chance.</summary>
    public bool WonFirstAttempt => Won && Attempts.Count == 1 && Attempts[0].SecondChanceAfter == null;

    /// <summary>Won at the first attempt, but only thanks to the second chance.</summary>
    public bool WonWithSecondChance => Won && Attempts.Count == 1 && Attempts[0].SecondChanceAfter != null;

    /// <summary>Some attempt was won by its first volley.</summary>
    public bool WonByFirstVolley => Attempts.Any(a => a.Outcome == PlayOutcome.Won && a.Moves.Count == 1);
}

/// <summary>
/// A player's way through the levels, from a fresh player file: levels 1, 2, 3, … in order, every attempt
/// starting from the player data the last one left, so the adaptive difficulty, the recorded results and
/// the gems evolve exactly as the game writes them. On a loss the player takes the second chance by video
/// when it is offered; when a level is lost for good the player tries again, up to
/// <see cref="MaxAttempts"/> attempts, after which the career is stuck at that level. Every advert
/// fills (<see cref="UnattendedServices"/>), as if the player waited for every video.
/// </summary>
public sealed class Career
{
    public const int DefaultMaxAttempts = 10;

    private readonly string? levelText;
    private readonly AutoPlayerKind player;
    private readonly int seed;
    private Dictionary<string, int> playerData = new();

    /// <param name="levelText">The level text to play; null plays the shipped one.</param>
    public Career(string? levelText, AutoPlayerKind player, int seed)
    {
        this.levelText = levelText;
        this.player = player;
        this.seed = seed;
    }

    public int MaxAttempts { get; init; } = DefaultMaxAttempts;

    /// <summary>
    /// After a level not won within <see cref="MaxAttempts"/>, go on to the next one as if it had been won
    /// (for tuning: every stuck level shows in one run); otherwise the career ends there.
    /// </summary>
    public bool GoOnWhenStuck { get; init; }

    /// <summary>The strong player's shortlist (see <see cref="StrongPlayer.Shortlist"/>).</summary>
    public int Shortlist { get; init; } = StrongPlayer.DefaultShortlist;

    /// <summary>The strong player's spread (see <see cref="StrongPlayer.Spread"/>).</summary>
    public int Spread { get; init; } = StrongPlayer.DefaultSpread;

    /// <summary>How many of the strong player's replays may run at once, asked before each move.</summary>
    public Func<int> Parallelism { get; init; } = () => 1;

    /// <summary>The strong player's copier of a position (see <see cref="StrongPlayer.Copier"/>).</summary>
    public Func<object, object>? Copier { get; init; }

    /// <summary>The player data as the last attempt left it.</summary>
    public IReadOnlyDictionary<string, int> PlayerData => playerData;

    /// <summary>
    /// Plays levels 1 to <paramref name="lastLevel"/> in order and returns one entry per level reached; the
    /// last entry is not won when the career got stuck there.
    /// </summary>
    public IReadOnlyList<CareerLevel> Play(int lastLevel, Action<CareerLevel>? levelDone = null)
    {
        var levels = new List<CareerLevel>();
        for (int level = 1; level <= lastLevel; level++)
        {
            var attempts = new List<PlayRecord>();
            do
            {
                var record = Attempt(level, attempts.Count + 1);
                attempts.Add(record);
                if (record.PlayerData.Count > 0)
                {
                    playerData = new Dictionary<string, int>(record.PlayerData);
                }
            }
            while (attempts[^1].Outcome != PlayOutcome.Won && attempts.Count < MaxAttempts);

            var done = new CareerLevel(level, attempts);
            levels.Add(done);
            levelDone?.Invoke(done);
            if (!done.Won && !GoOnWhenStuck)
            {
                break;
            }
        }

        return levels;
    }

    /// <summary>One attempt at a level, from the player data as it stands; a new game, as after TRY AGAIN.</summary>
    private PlayRecord Attempt(int level, int attempt)
    {
        var data = playerData;
        var options = new GameOptions
        {
            Level = level,
            LevelText = levelText,
            // Each attempt plays differently, as a person's would; the same career seed plays the same career.
            Seed = unchecked((seed * 7919) + (level * 131) + attempt),
            SecondChance = true,
            Seeder = store =>
            {
                foreach (var (key, value) in data)
                {
                    store.SetInt(key, value);
                }
            },
        };
        return player == AutoPlayerKind.Strong
            ? new StrongPlayer(options) { Shortlist = Shortlist, Spread = Spread, Parallelism = Parallelism, Copier = Copier }.Play()
            : StrongPlayer.PlaySimple(options with { Player = player });
    }
}
