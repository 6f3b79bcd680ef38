/*
 * Checks the exit code, the standard error line and sometimes the output or files for many
 * argument lists. Most tests call Program.Run inside the test process through the Run helper,
 * which captures both streams; the response-file and pipe cases start a separate process.
 * Attribute arguments must be constants, so they write "{work}" and the path is put in just before
 * the run. Runs within one test share the data folder under that path, so what an earlier run
 * saved is there for a later one unless the test deletes it.
 */
using Salvobox.Desktop;
using Salvobox.Game;
using Salvobox.Game.Autoplay;

namespace Salvobox.Tests.Desktop;

/// <summary>The command line, run headless in the test's process: exit codes and the one line on standard error.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "salvobox-cli-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// These two files serve as wrong input: a level text whose only line is no level, and an
    /// ordinary file offered where a folder, a replay or a list of arguments is expected.
    /// </summary>
    public CommandLineTests()
    {
        Directory.CreateDirectory(work);
        File.WriteAllText(Path.Combine(work, "bad-levels.txt"), "no level here\n");
        File.WriteAllText(Path.Combine(work, "a-file"), "x");
    }

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>Runs the program; "{work}" in an argument stands for this test's folder.</summary>
    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args.Select(a => a.Replace("{work}", work)).ToArray(), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A headless run with the option, in the test's data folder unless the option is the data folder.</summary>
    private static string[] Headless(string option, string value) => option == "--data-dir"
        ? ["--headless", option, value]
        : ["--headless", "--data-dir", "{work}/data", option, value];

    /// <summary>
    /// The rows cover text that is no number, fractions, exponents, values below the permitted
    /// range, blank paths and 2147483648, which is one more than an int can hold. In the
    /// "--autoplay" row an option name stands where the level number belongs and must be reported
    /// as the bad value.
    /// </summary>
    [Theory]
    [InlineData("--level", "abc")]
    [InlineData("--level", "3.5")]
    [InlineData("--level", "")]
    [InlineData("--level", "1e3")]
    [InlineData("--level", "2147483648")]
    [InlineData("--level", "99999999999")]
    [InlineData("--level", "0")]
    [InlineData("--level", "-4")]
    [InlineData("--level", "--autoplay")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "")]
    [InlineData("--frames", "2147483648")]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--moves", "0.5,x")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--levels", "")]
    [InlineData("--board-json", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--antialias", "sometimes")]
    public void BadOptionValue_IsAUsageErrorOfOneLineNamingOptionAndValue(string option, string value)
    {
        var (code, output, error) = Run(Headless(option, value));

        Assert.Equal(Program.UsageError, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(option, line);
        // For a list only the last item has to be named: "0.5,x" is split at the comma and the
        // line must contain "x". A value without a comma is looked for whole.
        Assert.Contains(value.Split(',')[^1], line);
        Assert.DoesNotContain("   at ", output + error);
        // A started game saves player.json, so its absence shows that the arguments were refused
        // before any game began.
        Assert.False(File.Exists(Path.Combine(work, "data", "player.json")), "the game must not have started");
    }

    /// <summary>
    /// These arguments are well formed and fail only when the path is used, hence Failure and not
    /// UsageError. The rows include a missing folder, a folder in place of a file, a file in place
    /// of a folder, and /dev/zero, which never ends, so reading it to its end would never return.
    /// </summary>
    [Theory]
    [InlineData("--board-json", "{work}/missing/board.json")]
    [InlineData("--board-json", "{work}")]
    [InlineData("--board-json", "/proc/board.json")]
    [InlineData("--levels", "{work}/missing.txt")]
    [InlineData("--levels", "{work}")]
    [InlineData("--levels", "/dev/zero")]
    [InlineData("--data-dir", "{work}/a-file")]
    [InlineData("--data-dir", "/proc/salvobox")]
    public void FileThatCannotBeReadOrWritten_IsOneLineNamingTheFile(string option, string file)
    {
        var (code, output, error) = Run(Headless(option, file));

        Assert.Equal(Program.Failure, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(file.Replace("{work}", work), line);
        Assert.DoesNotContain("   at ", output + error);
    }

    /// <summary>
    /// The same broken level is started once by autoplay and once by a plain run of frames, since
    /// both have to report it in the same way.
    /// </summary>
    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--frames", "3")]
    public void LevelThatCannotBeBuilt_ExitsWithFailure(params string[] run)
    {
        var (code, _, error) = Run(["--headless", "--data-dir", "{work}/data", "--levels", "{work}/bad-levels.txt", "--level", "1", .. run]);

        Assert.Equal(Program.Failure, code);
        Assert.Contains("Level 1 cannot be built", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>Level 1 of the shipped text, and the same text with level 1's line changed by one stack.</summary>
    private void WriteLevelTexts()
    {
        var shipped = Salvobox.Game.Controller.LevelText.Lines(Salvobox.Game.Controller.ContentTexts.ShippedLevels());
        File.WriteAllText(Path.Combine(work, "levels.txt"), string.Join("\n", shipped) + "\n");
        // The first character becomes 1 if it was 0 and otherwise 0, so the changed line differs
        // from the shipped one whatever it starts with. A line starting "07" would become "17".
        string changed = shipped[0].Length > 0 && shipped[0][0] == '0' ? "1" + shipped[0][1..] : "0" + shipped[0][1..];
        // Only the first line is replaced; the other levels stay as shipped, so a mismatch can
        // come from level 1 alone.
        File.WriteAllText(Path.Combine(work, "changed-levels.txt"), string.Join("\n", [changed, .. shipped[1..]]) + "\n");
        File.WriteAllText(Path.Combine(work, "truncated.json"), "{\"version\": 1, \"level\": 1");
    }

    [Theory]
    [InlineData("{work}/data/replays/attempt-01.json", "levels.txt", Program.Done, null)]
    [InlineData("{work}/data/replays/attempt-01.json", "changed-levels.txt", Program.Failure, "does not match level 1")]
    [InlineData("{work}/truncated.json", "levels.txt", Program.Failure, "is not a replay this game can play")]
    [InlineData("{work}/a-file", "levels.txt", Program.Failure, "is not a replay this game can play")]
    [InlineData("{work}/missing.json", "levels.txt", Program.Failure, "cannot be read")]
    public void Replay_PlaysItsRecordAgain_OrSaysInOneLineWhyNot(string file, string levels, int expected, string? said)
    {
        WriteLevelTexts();
        // This run creates attempt-01.json, which the first two rows replay. The move list starts
        // with a minus sign and must still be taken as the value of --moves.
        var (recorded, played, _) = Run("--headless", "--data-dir", "{work}/data", "--levels", "{work}/levels.txt", "--level", "1", "--moves", "-5,5,20,25,30");
        Assert.Equal(Program.Done, recorded);

        // No level or moves are given here, so the moves printed have to come from the replay
        // file.
        var (code, output, error) = Run("--headless", "--replay", file, "--levels", "{work}/" + levels);

        Assert.Equal(expected, code);
        Assert.DoesNotContain("   at ", output + error);
        if (said == null)
        {
            Assert.Equal("", error);
            // Only move and result lines are compared, because the rest of the output may differ
            // between playing and replaying.
            string[] Lines(string text) => text.Split('\n', StringSplitOptions.TrimEntries).Where(l => l.StartsWith("move: ", StringComparison.Ordinal) || l.StartsWith("result: ", StringComparison.Ordinal)).ToArray();
            // Without this check two runs that printed no moves at all would count as equal.
            Assert.NotEmpty(Lines(played));
            Assert.Equal(Lines(played), Lines(output));
        }
        else
        {
            Assert.Contains(said, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
    }

    /// <summary>
    /// The last row shows that a seed may be negative, although a negative level is a usage error.
    /// </summary>
    [Theory]
    [InlineData("--level", "20", "--frames", "2")]
    [InlineData("--level", "1", "--autoplay", "--seed", "1")]
    [InlineData("--level", "2", "--moves", "0.5", "--seed", "-3")]
    public void GoodRun_ExitsWithDoneAndNothingOnStandardError(params string[] run)
    {
        var (code, output, error) = Run(["--headless", "--data-dir", "{work}/data", .. run]);

        Assert.Equal(Program.Done, code);
        Assert.Equal("", error);
        Assert.Contains("DisplayMenu", output);
    }

    [Fact]
    public void AutoplayWithPlayerCasual_PlaysTheCasualPlayersGame_WithoutItTheSimpleOnes()
    {
        string[] run = ["--headless", "--data-dir", "{work}/data", "--level", "30", "--autoplay", "--seed", "3"];
        // The expected games are played directly through StrongPlayer with the same level and
        // seed, then compared with what the program prints.
        var casual = StrongPlayer.PlaySimple(new GameOptions { Level = 30, Seed = 3, Player = AutoPlayerKind.Casual });
        var simple = StrongPlayer.PlaySimple(levelText: null, 30, seed: 3);

        var (casualCode, casualOutput, _) = Run([.. run, "--player", "casual"]);
        // The first run saved its progress here. Deleting it lets the second run start from the
        // same empty folder, so that the player option is the only difference.
        Directory.Delete(Path.Combine(work, "data"), recursive: true);
        var (simpleCode, simpleOutput, _) = Run(run);

        Assert.Equal((Program.Done, Program.Done), (casualCode, simpleCode));
        // If both players chose the same angles, the two comparisons below could not tell which of
        // them had played.
        Assert.NotEqual(casual.Angles, simple.Angles);
        Assert.Equal(casual.Lines(), Lines(casualOutput));
        Assert.Equal(simple.Lines(), Lines(simpleOutput));
    }

    private static string[] Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("move: ", StringComparison.Ordinal) || l.StartsWith("result: ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Timing_SaysHowLongTheHeadlessLoopTookForTheFramesPlayed()
    {
        var (code, _, error) = Run(["--headless", "--data-dir", "{work}/data", "--level", "20", "--frames", "90", "--timing"]);

        Assert.Equal(Program.Done, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // 90 frames count as 1.5 s of play, which is 60 frames a second, or 1500 ms for the ratio
        // checked below.
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^game loop: 90 frames \(1\.5 s of play\) in ([0-9.]+) ms, ([0-9]+) times real time$");
        Assert.True(m.Success, line);
        // A time shown as 12.3 ms stands for 12.25 to 12.35 ms, so the ratio lies between about
        // 121.5 and 122.4; one more on each side allows for the whole number shown. The lower
        // bound on the divisor keeps it above zero when the time is shown as 0.0.
        double ms = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double times = double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The milliseconds are shown to a tenth; the ratio is the played time over them.
        Assert.InRange(times, 1500 / (ms + 0.05) - 1, 1500 / Math.Max(ms - 0.05, 1e-3) + 1);

        // Timing is refused for a run with a window, and the message has to point to the option
        // that is missing.
        var (windowCode, _, windowError) = Run(["--data-dir", "{work}/data", "--frames", "1", "--timing"]);
        Assert.Equal(Program.UsageError, windowCode);
        Assert.Contains("--headless", windowError);
    }

    /// <summary>Arguments (split at spaces; "{work}" is this test's folder, also the working folder), the exit code, and a word the one line on standard error must hold.</summary>
    public static TheoryData<string, int, string?> ResponseFilesAndPipes => new()
    {
        { "--headless @{work}/a-file", Program.UsageError, "@" },
        { "--headless @/dev/zero", Program.UsageError, "@/dev/zero" },
        { "--headless @{work}/self.rsp", Program.UsageError, "self.rsp" },
        { "--headless @{work}/binary.bin", Program.UsageError, "binary.bin" },
        { "--headless --level @{work}/a-file", Program.UsageError, "--level" },
        { "--headless --data-dir @at --frames 2", Program.Done, null },
        { "--headless --data-dir {work}/piped --frames 2", Program.Done, "not a regular file" },
        { "--data-dir {work}/data --screenshot {work}/pipe --frames 2", Program.Failure, "not a regular file" },
        { "--headless --data-dir {work}/data --board-json {work}/pipe", Program.Failure, "not a regular file" },
        { "--headless --data-dir {work}/data --levels {work}/pipe", Program.Failure, "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(ResponseFilesAndPipes))]
    public void ResponseFileOrPipe_IsTakenAsWrittenAndNeverAbortsNorHangs(string args, int expected, string? said)
    {
        // This response file names itself, so expanding it without a limit would never end.
        File.WriteAllText(Path.Combine(work, "self.rsp"), $"@{work}/self.rsp\n");
        // The bytes include zeros and sequences that are not valid UTF-8, so the file cannot pass
        // as a text of arguments.
        File.WriteAllBytes(Path.Combine(work, "binary.bin"), [0, 0xFF, 0xFE, (byte)'@', 0, 10, 13, 0x80]);
        Directory.CreateDirectory(Path.Combine(work, "at"));
        Directory.CreateDirectory(Path.Combine(work, "piped"));
        // Opening a named pipe can block until something opens its other end. Here the pipe lies
        // where the game writes its log, and the game must finish with Done all the same.
        MakePipe(Path.Combine(work, "piped", "log.txt"));
        MakePipe(Path.Combine(work, "pipe"));

        // A process of its own: an abort or a stack overflow must not take the tests with it.
        var (code, output, error) = GameProcess.Run(work, 60, args.Replace("{work}", work).Split(' '));

        // The code and the message are checked separately because the row with the piped log
        // expects both Done and a line on standard error.
        Assert.Equal(expected, code);
        Assert.DoesNotContain("   at ", output + error);
        if (said is null)
        {
            Assert.Equal("", error);
        }
        else
        {
            Assert.Contains(said, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }

        if (args.Contains("@at"))
        {
            // The name is a folder's name like any other, not a file of arguments.
            Assert.True(File.Exists(Path.Combine(work, "@at", "player.json")));
        }
    }

    /// <summary>
    /// Uses the system's mkfifo command and insists that it succeeded; otherwise the pipe cases
    /// would be testing files that do not exist.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void WindowRun_WithoutADisplay_PrintsOnlyItsOneLineAndFails()
    {
        // DISPLAY decides whether a window can open only on Linux, so elsewhere the test returns
        // without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Environment variables belong to the whole test process. The old value is kept and put
        // back in the finally block, or later tests would also run without a display.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var (code, output, error) = Run(["--data-dir", "{work}/data", "--frames", "1"]);

            Assert.Equal(Program.Failure, code);
            Assert.Equal("", output);
            Assert.Equal("Salvobox cannot open a window: there is no display (DISPLAY is not set). --headless runs without one.", error.TrimEnd());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}
