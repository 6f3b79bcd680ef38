using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;

namespace Salvobox.LevelCheck;

/// <summary>One player's career over the checked levels with one seed.</summary>
internal sealed record CareerRun(AutoPlayerKind Player, int Seed, IReadOnlyList<CareerLevel> Levels);

/// <summary>One game of a level on its own, built at a given adaptive difficulty for a player who has won so far.</summary>
internal sealed record IsolatedGame(int Level, AutoPlayerKind Player, IsolatedAt At, int Seed, PlayRecord Record);

/// <summary>Which difficulty an isolated game is built at.</summary>
internal enum IsolatedAt
{
    Floor,
    Start,

    /// <summary>The player's own median difficulty at the level's first play over its careers.</summary>
    CareerMedian,
}

/// <summary>What the level text says about one level, without playing it.</summary>
/// <param name="StacksAtFloor">Stacks left after the first frame on a board built at difficulty 2500.</param>
/// <param name="Cells">Cells whose type builds a stack.</param>
/// <param name="HitsPerBall">
/// The board's total strength built at difficulty 10000 (the blocks' hits, as a new player meets them) over the
/// balls of a volley: how many hits each ball must land for the board to go. It reads the level text's own
/// curve, apart from the adaptive difficulty.
/// </param>
internal sealed record LevelFacts(int Level, float? StrengthFactor, int StacksAtFloor, int Cells, float HitsPerBall);

/// <summary>Everything the check found.</summary>
/// <param name="SeedBase">Careers and games on their own use seeds from SeedBase + 1.</param>
/// <param name="Seeds">Careers per player.</param>
/// <param name="IsolatedSeeds">Games per level, player and difficulty on their own.</param>
internal sealed record CheckResult(
    int First,
    int Last,
    int SeedBase,
    int Seeds,
    int IsolatedSeeds,
    IReadOnlyList<AutoPlayerKind> Players,
    IReadOnlyList<CareerRun> Careers,
    IReadOnlyList<IsolatedGame> Isolated,
    IReadOnlyList<LevelFacts> Facts)
{
    /// <summary>The threads the check ran on and the machine's load when it started.</summary>
    public string Conditions { get; init; } = "";

    public TimeSpan FactsTime { get; init; }

    public TimeSpan CareersTime { get; init; }

    public TimeSpan IsolatedTime { get; init; }

    public IEnumerable<CareerRun> CareersOf(AutoPlayerKind player) => Careers.Where(c => c.Player == player);
}

/// <summary>
/// Checks a level text the way players meet it: careers of each automatic player from a fresh player file
/// with seeds N + 1 to N + K, then every level on its own at the floor difficulty, the starting one and each player's
/// median career difficulty there. Everything runs on at most <see cref="Parallelism"/> threads; a strong
/// player's replays get the threads that other games leave idle.
/// </summary>
internal sealed class LevelChecker
{
    /// <summary>The lowest adaptive difficulty the game stores.</summary>
    public const int FloorDifficulty = Difficulty.DifficultyFloor;

    /// <summary>A new player's adaptive difficulty.</summary>
    public const int StartDifficulty = Difficulty.NeutralDifficulty;

    private static readonly TimeSpan ProgressEvery = TimeSpan.FromSeconds(5);

    private readonly string levelText;

    public LevelChecker(string levelText)
    {
        this.levelText = levelText;
    }

    public int Parallelism { get; init; } = Environment.ProcessorCount;

    public int Shortlist { get; init; } = StrongPlayer.DefaultShortlist;

    public int Spread { get; init; } = StrongPlayer.DefaultSpread;

    /// <summary>Attempts a career makes at a level before it is stuck there.</summary>
    public int MaxAttempts { get; init; } = Career.DefaultMaxAttempts;

    public IReadOnlyList<AutoPlayerKind> Players { get; init; } = AllPlayers;

    public static IReadOnlyList<AutoPlayerKind> AllPlayers { get; } = [AutoPlayerKind.Simple, AutoPlayerKind.Strong, AutoPlayerKind.Casual];

    /// <summary>Careers and games on their own use seeds from SeedBase + 1.</summary>
    public int SeedBase { get; init; }

    /// <summary>Games per level, player and difficulty on their own; 0 plays none.</summary>
    public int IsolatedSeeds { get; init; } = 3;

    /// <summary>Careers go on past a level they got stuck at (see <see cref="Career.GoOnWhenStuck"/>).</summary>
    public bool GoOnWhenStuck { get; init; }

    /// <summary>How the strong player copies a position (see <see cref="StrongPlayer.Copier"/>); null replays each try from the start.</summary>
    public Func<object, object>? Copier { get; init; } = ObjectGraphCopy.Copy;

    /// <summary>Where progress lines go while the check runs; null for none.</summary>
    public TextWriter? Progress { get; init; }

    public CheckResult Check(int firstLevel, int lastLevel, int seeds)
    {
        var clock = Stopwatch.StartNew();
        string conditions = Invariant($"{Parallelism} threads, load average {LoadAverage()} at the start");
        var facts = new LevelFacts[lastLevel - firstLevel + 1];
        Parallel.For(0, facts.Length, new ParallelOptions { MaxDegreeOfParallelism = Parallelism }, i => facts[i] = Facts(firstLevel + i));
        var factsTime = clock.Elapsed;
        var careers = PlayCareers(lastLevel, seeds, clock);
        var careersTime = clock.Elapsed - factsTime;
        var isolated = IsolatedSeeds > 0 ? PlayIsolated(firstLevel, lastLevel, careers, clock) : [];
        return new CheckResult(firstLevel, lastLevel, SeedBase, seeds, IsolatedSeeds, Players, careers, isolated, facts)
        {
            Conditions = conditions,
            FactsTime = factsTime,
            CareersTime = careersTime,
            IsolatedTime = clock.Elapsed - factsTime - careersTime,
        };
    }

    /// <summary>The median difficulty at the level's first play over a player's careers that reached it; null if none did.</summary>
    public static int? MedianDifficulty(IEnumerable<CareerRun> careers, AutoPlayerKind player, int level)
    {
        var values = careers.Where(c => c.Player == player)
            .Select(c => c.Levels.FirstOrDefault(l => l.Level == level))
            .Where(l => l != null)
            .Select(l => (double)l!.Difficulty)
            .ToArray();
        return values.Length == 0 ? null : (int)Statistics.Median(values);
    }

    private IReadOnlyList<CareerRun> PlayCareers(int lastLevel, int seeds, Stopwatch clock)
    {
        var jobs = Players.SelectMany(p => Enumerable.Range(SeedBase + 1, seeds).Select(s => (Player: p, Seed: s)))
            .OrderByDescending(j => j.Player == AutoPlayerKind.Strong)
            .ToArray();
        var reached = new int[jobs.Length];
        var runs = new CareerRun?[jobs.Length];
        int running = 0;

        // Each career is a chain of levels; the strong careers' tries share the threads the chains leave,
        // rounded up so that the last few careers keep every core busy.
        int ReplaysAtOnce()
        {
            int chains = Math.Max(1, Volatile.Read(ref running));
            return Math.Max(1, (Parallelism + chains - 1) / chains);
        }

        using var progress = new Timer(
            _ => Progress?.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"careers at level {string.Join(", ", jobs.Select((j, i) => $"{Name(j.Player)} {j.Seed}: {Volatile.Read(ref reached[i])}"))}; {clock.Elapsed.TotalSeconds:0} s")),
            null,
            ProgressEvery,
            ProgressEvery);
        // One career at a time to each thread, in the order above: the long strong careers start first, so the
        // last careers left running are short ones.
        Parallel.ForEach(
            Partitioner.Create(Enumerable.Range(0, jobs.Length), EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Parallelism, jobs.Length) },
            i =>
            {
                Interlocked.Increment(ref running);
                var (player, seed) = jobs[i];
                var career = new Career(levelText, player, seed)
                {
                    MaxAttempts = MaxAttempts,
                    GoOnWhenStuck = GoOnWhenStuck,
                    Shortlist = Shortlist,
                    Spread = Spread,
                    Parallelism = ReplaysAtOnce,
                    Copier = Copier,
                };
                var levels = career.Play(lastLevel, level => Volatile.Write(ref reached[i], level.Level));
                runs[i] = new CareerRun(player, seed, levels);
                Interlocked.Decrement(ref running);
            });
        return runs.Select(r => r!).ToArray();
    }

    private IReadOnlyList<IsolatedGame> PlayIsolated(int firstLevel, int lastLevel, IReadOnlyList<CareerRun> careers, Stopwatch clock)
    {
        var jobs = new List<(int Level, AutoPlayerKind Player, IsolatedAt At, int Difficulty, int Seed)>();
        foreach (var player in Players)
        {
            for (int level = firstLevel; level <= lastLevel; level++)
            {
                var at = new List<(IsolatedAt, int)> { (IsolatedAt.Floor, FloorDifficulty), (IsolatedAt.Start, StartDifficulty) };
                if (MedianDifficulty(careers, player, level) is int median)
                {
                    at.Add((IsolatedAt.CareerMedian, median));
                }

                foreach (var (kind, difficulty) in at)
                {
                    for (int seed = SeedBase + 1; seed <= SeedBase + IsolatedSeeds; seed++)
                    {
                        jobs.Add((level, player, kind, difficulty, seed));
                    }
                }
            }
        }

        // The strong player's games at high difficulty take longest: start them first, so the last games
        // left running are short ones.
        jobs = jobs.OrderByDescending(j => (j.Player == AutoPlayerKind.Strong ? 4.0 : 1.0) * j.Difficulty).ToList();
        int waiting = jobs.Count;
        int running = 0;
        int done = 0;
        int ReplaysAtOnce() => Volatile.Read(ref waiting) > 0 ? 1 : Math.Max(1, Parallelism / Math.Max(1, Volatile.Read(ref running)));
        var games = new ConcurrentBag<IsolatedGame>();
        using var progress = new Timer(
            _ => Progress?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Volatile.Read(ref done)}/{jobs.Count} games on their own played, {clock.Elapsed.TotalSeconds:0} s")),
            null,
            ProgressEvery,
            ProgressEvery);
        Parallel.ForEach(
            Partitioner.Create(jobs, EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = Parallelism },
            job =>
            {
                Interlocked.Decrement(ref waiting);
                Interlocked.Increment(ref running);
                var options = AtDifficulty(job.Level, job.Difficulty, job.Seed);
                var record = job.Player == AutoPlayerKind.Strong
                    ? new StrongPlayer(options) { Shortlist = Shortlist, Spread = Spread, Parallelism = ReplaysAtOnce, Copier = Copier }.Play()
                    : StrongPlayer.PlaySimple(options with { Player = job.Player });
                games.Add(new IsolatedGame(job.Level, job.Player, job.At, job.Seed, record));
                Interlocked.Decrement(ref running);
                Interlocked.Increment(ref done);
            });
        return games.OrderBy(g => g.Level).ThenBy(g => g.Player).ThenBy(g => g.At).ThenBy(g => g.Seed).ToArray();
    }

    private GameOptions AtDifficulty(int level, int difficulty, int seed) => CheckedGame.AtDifficulty(levelText, level, difficulty, seed);

    /// <summary>The level's strength factor, how many stacks its board keeps at the floor difficulty, and its hits per ball at 10000.</summary>
    internal LevelFacts Facts(int level)
    {
        float? factor = LevelMeasurement.Of(levelText, level)?.StrengthFactor;
        if (Board(level, FloorDifficulty) is not { } floor || Board(level, StartDifficulty) is not { } start)
        {
            return new LevelFacts(level, null, 0, 0, 0f);
        }

        LevelText.TryGet(levelText, level, out var line, out _);
        int cells = line!.MatrixRows.Take(BoardGeometry.Rows)
            .Sum(row => row.Split(',').Take(BoardGeometry.Columns).Count(cell => cell[0] != '0' && CellTypes.Of(cell[0])?.Builds == true));
        return new LevelFacts(level, factor, floor.Stacks, cells, (float)start.Strength / start.Balls);
    }

    /// <summary>The board of a level built at a difficulty, after its first frame: its stacks, their total strength and the balls of a volley.</summary>
    private (int Stacks, int Strength, int Balls)? Board(int level, int difficulty)
    {
        using var game = SalvoboxGame.Start(AtDifficulty(level, difficulty, 1), UnattendedServices.Untimed, console: null);
        if (game.Controller is not { } gm || gm.LevelError != null)
        {
            return null;
        }

        // Stacks whose strengths all truncate to 0 remove themselves on the first frame.
        new GameRunner(game).Step();
        int stacks = gm.tiles.Count(t => t != null && t.Exists);
        return (stacks, AutoPlayer.Remaining(gm), Math.Max(1, gm.total_ball_count));
    }

    /// <summary>The one-minute load average where the system tells it (Linux), else "unknown".</summary>
    private static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public static string Name(AutoPlayerKind player) => player switch
    {
        AutoPlayerKind.Strong => "strong",
        AutoPlayerKind.Casual => "casual",
        _ => "simple",
    };
}
