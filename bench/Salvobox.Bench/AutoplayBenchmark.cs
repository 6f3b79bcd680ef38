using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Salvobox.Game;
using Salvobox.Game.Autoplay;

namespace Salvobox.Bench;

/// <summary>
/// A whole shipped level played by the automatic player, headless, as `--headless --autoplay` plays it:
/// the game loop alone, from the start menu to the result, the game already started (as the headless host
/// times it). Two jobs: the first game in a fresh process (each launch plays one, so compiling the code is
/// part of it) and a game once the code is compiled (as the level checker plays many in one process). The
/// runtime recompiles hot code with full optimisation only after it has run a while: about a dozen games of
/// level 50 run at the first-compiled code's speed, hence the long warm-up. The "x real time" column is the
/// play's own length, its frames at 60 a second, over the median.
/// </summary>
[Config(typeof(Columns))]
[SimpleJob(RunStrategy.ColdStart, launchCount: 7, warmupCount: 0, iterationCount: 1, id: "FirstGame")]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 40, iterationCount: 30, id: "Compiled")]
[MinColumn]
[MedianColumn]
[MaxColumn]
public class AutoplayBenchmark
{
    private SalvoboxGame? game;
    private GameRunner? runner;

    [Params(1, 50, 150)]
    public int Level { get; set; }

    /// <summary>The game as the headless host has it before its loop: started on the level, at the start menu.</summary>
    public static SalvoboxGame Start(int level) =>
        SalvoboxGame.Start(new GameOptions { DataDir = null, Level = level, Autoplay = true, Seed = 1 }, UnattendedServices.Untimed, console: null);

    [IterationSetup]
    public void StartGame()
    {
        game = Start(Level);
        runner = new GameRunner(game);
    }

    [Benchmark]
    public long PlayLevel()
    {
        if (!runner!.RunToEnd())
        {
            throw new InvalidOperationException($"Level {Level} did not finish.");
        }

        return runner.Frames;
    }

    [IterationCleanup]
    public void EndGame() => game?.Dispose();

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new RealTimeColumn());
    }

    /// <summary>How many times faster than real time the median game ran.</summary>
    private sealed class RealTimeColumn : IColumn
    {
        private readonly Dictionary<int, double> played = new();

        public string Id => nameof(RealTimeColumn);

        public string ColumnName => "x real time";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Seconds of play (frames at 60 a second) over the median running time";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats == null || benchmarkCase.Parameters["Level"] is not int level)
            {
                return "-";
            }

            return (PlayedSeconds(level) / (stats.Median / 1e9)).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>The play is the same every time (the seed is fixed): played once here to learn its length.</summary>
        private double PlayedSeconds(int level)
        {
            if (!played.TryGetValue(level, out double seconds))
            {
                using var game = Start(level);
                var runner = new GameRunner(game);
                runner.RunToEnd();
                seconds = runner.Frames * (double)runner.FrameTime;
                played[level] = seconds;
            }

            return seconds;
        }

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}
