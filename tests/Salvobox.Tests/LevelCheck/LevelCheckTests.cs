/*
 * Runs the level checker as a user would, through Program.Main with a full argument list, and
 * judges it by its exit code, the lines of its report and the plot files. Only the Wilson interval
 * is called directly. The test class is created anew for each test, so the constructor and Dispose
 * give every test a folder of its own and remove it with all that was written there.
 */
using Salvobox.Game.Autoplay;
using Salvobox.LevelCheck;
using Salvobox.Tests.Game;

namespace Salvobox.Tests.LevelCheck;

/// <summary>The level checker's command line, report and plots, on a tiny level text.</summary>
public sealed class LevelCheckTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests and parallel runs out of each other's folders.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), "salvobox-levelcheck-" + Guid.NewGuid().ToString("N"));

    public LevelCheckTests()
    {
        Directory.CreateDirectory(work);
    }

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>
    /// With no successes the upper bound is z² / (n + z²): for z = 1.96 and 20 trials, 3.84 / 23.84
    /// = 0.161. The row for 20 of 20 is its mirror image, 1 - 0.161 = 0.839.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 0.0, 0.161)]
    [InlineData(20, 20, 0.839, 1.0)]
    [InlineData(10, 20, 0.299, 0.701)]
    [InlineData(1, 3, 0.061, 0.792)]
    public void Wilson_KnownCounts_GivesTheTabledInterval(int successes, int trials, double low, double high)
    {
        var (l, h) = Statistics.Wilson(successes, trials);

        Assert.Equal(low, l, 0.001);
        Assert.Equal(high, h, 0.001);
    }

    [Fact]
    public void PlayersCommaList_ReportsThosePlayersOnly()
    {
        string file = Path.Combine(work, "levels.txt");
        File.WriteAllText(file, string.Join("\n", GameHarness.Level(10, (0, 4, "11")), GameHarness.Level(10, (0, 5, "11"))));
        string report = Path.Combine(work, "report.txt");

        int code = Program.Main(["--file", file, "--players", "simple,strong", "--seeds", "1", "--careers-only", "--jobs", "2", "--report", report]);

        Assert.Equal(Program.Done, code);
        var lines = File.ReadAllLines(report);
        Assert.Contains(lines, l => l.StartsWith("simple: worst career", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("strong: worst career", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("casual", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row breaks the list in its own way: a player named twice, a wrong separator, an empty
    /// entry, an unknown name.
    /// </summary>
    [Theory]
    [InlineData("simple,simple")]
    [InlineData("simple;strong")]
    [InlineData("simple,")]
    [InlineData("weak")]
    public void PlayersNotAListOfKnownPlayersOnce_IsAUsageError(string players)
    {
        Assert.Equal(Program.UsageError, Program.Main(["--players", players, "--seeds", "1", "--careers-only"]));
    }

    [Fact]
    public void HopelessThirdLevel_ReportNamesEveryCareerStuckThereBySeed_AndPlotsAreWritten()
    {
        // Levels 1 and 2 hold one weak stack each; level 3 two stacks of 900 strength in the nearest row.
        string text = string.Join("\n",
            GameHarness.Level(10, (0, 4, "11")),
            GameHarness.Level(10, (0, 5, "11")),
            GameHarness.Level(900, (7, 0, "19"), (7, 9, "19")));
        string file = Path.Combine(work, "levels.txt");
        File.WriteAllText(file, text);
        string report = Path.Combine(work, "report.txt");
        string plots = Path.Combine(work, "plots");

        // Seeds count up from one above the base, so base 40 with two seeds plays careers 41 and
        // 42, the numbers the report must name.
        int code = Program.Main(["--file", file, "--players", "simple", "--seeds", "2", "--seed-base", "40", "--attempts", "1", "--careers-only", "--jobs", "2", "--report", report, "--plots", plots]);

        Assert.Equal(Program.Done, code);
        var lines = File.ReadAllLines(report);
        Assert.StartsWith("# dotnet run --project tools/Salvobox.LevelCheck -c Release -- --file ", lines[0]);
        Assert.StartsWith("# seed base 40: 2 careers per player with seeds 41-42,", lines[1]);
        Assert.Contains("NOT MET  every simple career reaches level 3: seed 41 at level 3; seed 42 at level 3", lines);
        // Either career may be the worst, so the text stops at the 4 that both seeds share.
        Assert.Contains(lines, l => l.StartsWith("simple: worst career seed 4", StringComparison.Ordinal) && l.Contains("stuck at level 3", StringComparison.Ordinal));
        foreach (string png in new[] { "first-attempt-simple.png", "attempts.png", "difficulty.png", "hits-per-ball.png" })
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(plots, png));
            // Compares only the first four bytes of the PNG signature, so a change in the drawing
            // does not break the test.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }
    }
}
