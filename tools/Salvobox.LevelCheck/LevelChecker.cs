using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Salvobox.Engine.Services;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;

namespace Salvobox.LevelCheck;

/// <summary>Which automatic player played a game.</summary>
internal enum Player
{
    Simple,
    Strong,
}

/// <summary>One game of the check: a level, a seed and a player.</summary>
internal sealed record Job(int Level, int Seed, Player Player);

/// <summary>What the check found for one level.</summary>
internal sealed record LevelResult(int Level, float? StrengthFactor, IReadOnlyList<PlayRecord> Simple, IReadOnlyList<PlayRecord> Strong);

/// <summary>
/// Plays every level of a level text with both automatic players and several seeds, each game from a new
/// player's in-memory data, spread over all cores.
/// </summary>
internal sealed class LevelChecker
{
    private static readonly TimeSpan ProgressEvery = TimeSpan.FromSeconds(5);

    private readonly string levelText;

    public LevelChecker(string levelText)
    {
        this.levelText = levelText;
    }

    public int Parallelism { get; init; } = Environment.ProcessorCount;

    /// <summary>The strong player's shortlist of angles by block value (see <see cref="StrongPlayer.Shortlist"/>).</summary>
    public int Shortlist { get; init; } = StrongPlayer.DefaultShortlist;

    /// <summary>The strong player's seeded spread angles (see <see cref="StrongPlayer.Spread"/>).</summary>
    public int Spread { get; init; } = StrongPlayer.DefaultSpread;

    /// <summary>Where progress lines go while the check runs; null for none.</summary>
    public TextWriter? Progress { get; init; }

    public IReadOnlyList<LevelResult> Check(int firstLevel, int lastLevel, int seeds)
    {
        var simpleJobs = new List<Job>();
        for (int level = firstLevel; level <= lastLevel; level++)
        {
            for (int seed = 1; seed <= seeds; seed++)
            {
                simpleJobs.Add(new Job(level, seed, Player.Simple));
            }
        }

        var progress = new ProgressLine(Progress, simpleJobs.Count * 2);
        var records = new ConcurrentDictionary<Job, PlayRecord>();
        var effort = new ConcurrentDictionary<Job, double>();
        RunAll(simpleJobs, records, effort, progress);

        // The simple player's games come first: they are quick, and how long each took, times its moves,
        // foretells how long the strong player's replays of that level and seed take. The longest go first,
        // so that the last games left running are short ones.
        var strongJobs = simpleJobs
            .OrderByDescending(j => effort[j] * Math.Max(records[j].Moves.Count, 1))
            .Select(j => j with { Player = Player.Strong })
            .ToList();
        RunAll(strongJobs, records, effort, progress);

        var results = new List<LevelResult>();
        for (int level = firstLevel; level <= lastLevel; level++)
        {
            var simple = Enumerable.Range(1, seeds).Select(s => records[new Job(level, s, Player.Simple)]).ToArray();
            var strong = Enumerable.Range(1, seeds).Select(s => records[new Job(level, s, Player.Strong)]).ToArray();
            results.Add(new LevelResult(level, StrengthFactor(level), simple, strong));
        }

        return results;
    }

    /// <summary>The level's strength factor as the game measures it when building the board; null if it cannot be built.</summary>
    public float? StrengthFactor(int level) => LevelMeasurement.Of(levelText, level)?.StrengthFactor;

    private void RunAll(List<Job> jobs, ConcurrentDictionary<Job, PlayRecord> records, ConcurrentDictionary<Job, double> seconds, ProgressLine progress)
    {
        int waiting = jobs.Count;
        int running = 0;

        // Once every game has started, the cores of the games that have ended go to the replays of those
        // still running.
        int ReplaysAtOnce() =>
            Volatile.Read(ref waiting) > 0 ? 1 : Math.Max(1, Parallelism / Math.Max(1, Volatile.Read(ref running)));

        Parallel.ForEach(
            Partitioner.Create(jobs, EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = Parallelism },
            job =>
            {
                Interlocked.Decrement(ref waiting);
                Interlocked.Increment(ref running);
                var clock = Stopwatch.StartNew();
                records[job] = Play(job, ReplaysAtOnce);
                seconds[job] = clock.Elapsed.TotalSeconds;
                Interlocked.Decrement(ref running);
                progress.GameDone();
            });
    }

    private PlayRecord Play(Job job, Func<int> replaysAtOnce) => job.Player == Player.Strong
        ? new StrongPlayer(levelText, job.Level, job.Seed) { Shortlist = Shortlist, Spread = Spread, Parallelism = replaysAtOnce }.Play()
        : StrongPlayer.PlaySimple(levelText, job.Level, job.Seed);

    /// <summary>Writes how many games are done every few seconds, so that a long check shows it is alive.</summary>
    private sealed class ProgressLine
    {
        private readonly TextWriter? output;
        private readonly int total;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly object gate = new();
        private TimeSpan lastWritten;
        private int done;

        public ProgressLine(TextWriter? output, int total)
        {
            this.output = output;
            this.total = total;
        }

        public void GameDone()
        {
            lock (gate)
            {
                done++;
                if (output != null && clock.Elapsed - lastWritten >= ProgressEvery)
                {
                    lastWritten = clock.Elapsed;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{done}/{total} games played, {clock.Elapsed.TotalSeconds:0} s"));
                }
            }
        }
    }
}
