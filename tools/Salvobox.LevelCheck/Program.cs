/*
 * Command line front end of the level check. Main declares the options, parses the arguments and
 * stops with a usage error if anything was rejected; otherwise the root action runs either Lint or
 * Run. Both get the level text from ReadLevels, which reports a failure itself and returns null.
 * Run hands the settings to a LevelChecker, prints the table and then writes the optional report
 * file and plots, so the table is already out if one of those fails. Standard output carries only
 * results, while progress and errors go to standard error.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;

namespace Salvobox.LevelCheck;

/// <summary>
/// The level checker: plays careers of the simple, the strong and the casual automatic player through the
/// levels, then each level on its own at several difficulties, and prints the report (see <see cref="Report"/>),
/// with progress on standard error; it can also draw the report's plots (see <see cref="Plots"/>). Exit codes: 0 done, 1 a failure reported in one line on standard error, 2 a
/// usage error.
/// </summary>
public static class Program
{
    public const int Done = 0;
    /// <summary>
    /// Also the exit code of a lint whose summary reports an unmet check.
    /// </summary>
    public const int Failure = 1;
    public const int UsageError = 2;

    /// <summary>
    /// Nothing is read or played before parsing has succeeded, because the work sits in the action
    /// that Invoke starts at the end.
    /// </summary>
    public static int Main(string[] args)
    {
        // The type is nullable so that a missing option arrives as null, which Run turns into all
        // lines of the level text.
        var levels = new Option<(int First, int Last)?>("--levels")
        {
            Description = "Check only these levels, e.g. 1-30 or 7 (default: every line of the level text).",
            HelpName = "A-B",
            CustomParser = ParseRange,
        };
        var seeds = Count("--seeds", "Careers per player, with seeds N+1 to N+K (N is --seed-base).", 20, 1);
        var seedBase = Count("--seed-base", "Seeds start after this one: careers use N+1 to N+K. Tune with one base, check with another.", 0, 0);
        // The least value is 1, so a count of zero can only come from --careers-only.
        var isolatedSeeds = Count("--isolated-seeds", "Games per level, player and difficulty on their own, with seeds N+1 on.", 3, 1);
        var plots = new Option<string?>("--plots")
        {
            Description = "Also draw the report's plots as PNG files into this folder.",
            HelpName = "DIR",
        };
        var file = new Option<string?>("--file")
        {
            Description = "Check the levels of this level text instead of the shipped ones.",
            HelpName = "PATH",
        };
        var report = new Option<string?>("--report")
        {
            Description = "Also write the table to this file.",
            HelpName = "FILE",
        };
        var jobs = Count("--jobs", "Threads the check uses at most (default: every core).", Environment.ProcessorCount, 1);
        var shortlist = Count("--shortlist", "Angles of most block value the strong player tries before each move.", StrongPlayer.DefaultShortlist, 1);
        var spread = Count("--spread", "Seeded angles spread over the fan that the strong player tries as well.", StrongPlayer.DefaultSpread, 0);
        var attempts = Count("--attempts", "Attempts a career makes at a level before it is stuck there.", Career.DefaultMaxAttempts, 1);
        // Leaving the option out yields all players through the default factory; ParsePlayers
        // handles a given value.
        var players = new Option<IReadOnlyList<AutoPlayerKind>>("--players")
        {
            Description = "Which automatic players play: simple, strong, casual, a comma list of them (simple,strong) or all.",
            HelpName = "WHO",
            DefaultValueFactory = _ => LevelChecker.AllPlayers,
            CustomParser = ParsePlayers,
        };
        var goOn = new Option<bool>("--go-on")
        {
            Description = "A career stuck at a level goes on to the next, so that one run shows every hard level (for tuning).",
        };
        var fromStart = new Option<bool>("--replay-from-start")
        {
            Description = "The strong player tries each candidate by replaying the game from its start, not on a copy of the position (slower; the same choices).",
        };
        var lint = new Option<bool>("--lint")
        {
            Description = "Play nothing: list look-alike levels, cells that build nothing, boards that are their own mirror image and the blocks' hits-per-ball curve (exit 1 if any fails).",
        };
        var careersOnly = new Option<bool>("--careers-only")
        {
            Description = "Play the careers only, not the levels on their own.",
        };

        var root = new RootCommand("Salvobox level checker: plays careers of a simple, a strong and a casual automatic player, then every level on its own.");
        root.Options.Add(levels);
        root.Options.Add(seeds);
        root.Options.Add(seedBase);
        root.Options.Add(isolatedSeeds);
        root.Options.Add(plots);
        root.Options.Add(file);
        root.Options.Add(report);
        root.Options.Add(jobs);
        root.Options.Add(shortlist);
        root.Options.Add(spread);
        root.Options.Add(attempts);
        root.Options.Add(players);
        root.Options.Add(careersOnly);
        root.Options.Add(goOn);
        root.Options.Add(fromStart);
        root.Options.Add(lint);
        // With --lint only --file is read and the other options have no effect. For a normal run,
        // --careers-only wins over --isolated-seeds by setting the count to 0, which the report
        // shows as careers only. The last argument rebuilds the command line, which the report
        // prints as its first line.
        root.SetAction(parsed => parsed.GetValue(lint) ? Lint(parsed.GetValue(file)) : Run(
            parsed.GetValue(levels),
            parsed.GetValue(seeds),
            parsed.GetValue(file),
            parsed.GetValue(report),
            parsed.GetValue(plots),
            new CheckSettings(
                parsed.GetValue(seedBase),
                parsed.GetValue(careersOnly) ? 0 : parsed.GetValue(isolatedSeeds),
                parsed.GetValue(jobs),
                parsed.GetValue(shortlist),
                parsed.GetValue(spread),
                parsed.GetValue(attempts),
                parsed.GetValue(players) ?? LevelChecker.AllPlayers,
                parsed.GetValue(goOn),
                parsed.GetValue(fromStart)),
            "dotnet run --project tools/Salvobox.LevelCheck -c Release --" + string.Concat(args.Select(a => " " + a))));

        var parseResult = root.Parse(args);
        // Errors added by the custom parsers and by the validators in Count arrive here together
        // with the parser's own, so one run lists all of them.
        if (parseResult.Errors.Count > 0)
        {
            foreach (var problem in parseResult.Errors)
            {
                Console.Error.WriteLine(problem.Message);
            }

            Console.Error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }

        return parseResult.Invoke();
    }

    /// <summary>
    /// Runs the check once and feeds the same results to the table and the plots. The first step
    /// that fails ends the method, so a report file that cannot be written also means no plots.
    /// </summary>
    private static int Run((int First, int Last)? range, int seeds, string? file, string? reportFile, string? plotFolder, CheckSettings settings, string command)
    {
        // Started before the level text is read and last looked at when the table is made, so the
        // reported time leaves out writing files and drawing plots.
        var clock = Stopwatch.StartNew();
        // The pattern fails on null and otherwise names the text. No message is needed here, since
        // ReadLevels has already printed one.
        if (ReadLevels(file) is not string text)
        {
            return Failure;
        }

        int count = LevelText.LineCount(text);
        // The line count matters only when no range was given; a given range goes to the checker
        // as it stands.
        var (first, last) = range ?? (1, count);
        // The copier is left null for --replay-from-start, which makes the strong player replay
        // games instead of copying positions. Progress goes to standard error so that redirected
        // output holds the table alone.
        var checker = new LevelChecker(text)
        {
            Parallelism = settings.Jobs,
            Shortlist = settings.Shortlist,
            Spread = settings.Spread,
            MaxAttempts = settings.Attempts,
            Players = settings.Players,
            SeedBase = settings.SeedBase,
            IsolatedSeeds = settings.IsolatedSeeds,
            GoOnWhenStuck = settings.GoOn,
            Copier = settings.FromStart ? null : ObjectGraphCopy.Copy,
            Progress = Console.Error,
        };
        var results = checker.Check(first, last, seeds);
        string table = Report.Write(results, text, command, clock.Elapsed);
        Console.Out.Write(table);
        if (reportFile != null)
        {
            // The filter names the exceptions that a bad path, missing rights or a disk problem
            // raise. Any other exception passes through and is not disguised as a file problem.
            try
            {
                File.WriteAllText(reportFile, table);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"The report \"{reportFile}\" cannot be written: {OneLine(e.Message)}");
                return Failure;
            }
        }

        if (plotFolder != null)
        {
            try
            {
                // Plots.Write returns only after saving every chart, so these lines appear
                // together at the end. If one chart fails, those saved before it stay in the
                // folder but are not listed.
                foreach (string path in Plots.Write(results, plotFolder))
                {
                    Console.Error.WriteLine("plot written: " + path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"The plots cannot be written into \"{plotFolder}\": {OneLine(e.Message)}");
                return Failure;
            }
        }

        return Done;
    }

    /// <summary>The shipped level text, or the file's; null (said in one line) when the file cannot be read.</summary>
    private static string? ReadLevels(string? file)
    {
        // The shipped text is loaded inside the same try, so both sources report failures alike.
        try
        {
            return file != null ? File.ReadAllText(file) : ContentTexts.ShippedLevels();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The level text \"{file}\" cannot be read: {OneLine(e.Message)}");
            return null;
        }
    }

    /// <summary>The level lint of the shipped levels or a file: at most half the boards may be their own mirror image.</summary>
    private static int Lint(string? file)
    {
        if (ReadLevels(file) is not string text)
        {
            return Failure;
        }

        var lint = new LevelLint(text);
        // Integer division rounds the allowance down: 41 boards allow 20 mirror images.
        string summary = lint.Summary(lint.Boards.Count / 2);
        Console.Out.Write(summary);
        // The verdict is taken from the wording of the summary, compared case by case. Changing
        // that phrase in the lint's output would change the exit code too.
        return summary.Contains("NOT MET", StringComparison.Ordinal) ? Failure : Done;
    }

    /// <summary>
    /// Accepts a single level or two joined by a hyphen: "7" gives (7, 7) and "1-30" gives (1, 30).
    /// </summary>
    private static (int First, int Last)? ParseRange(ArgumentResult result)
    {
        // Anything but exactly one token becomes the empty text, which fails the number test below
        // and so ends in the error message.
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        var parts = text.Split('-');
        // With one part, parts[0] and parts[^1] are the same item. NumberStyles.None refuses signs
        // and spaces, and TryParse returns false on overflow. So "-5", "1-2-3", "0" and "30-1" are
        // all rejected.
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int last)
            && first >= 1 && last >= first)
        {
            return (first, last);
        }

        result.AddError($"--levels takes a level or a range of levels from 1 on, e.g. 7 or 1-30 (got \"{text}\").");
        // Run would read null as the whole text, but the error just added makes Main stop first.
        return null;
    }

    /// <summary>"all", or a comma list of players in the report's order (simple, strong, casual), each once.</summary>
    private static IReadOnlyList<AutoPlayerKind> ParsePlayers(ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (text == "all")
        {
            return LevelChecker.AllPlayers;
        }

        var names = text.Split(',');
        // Filtering the full list, not the typed names, fixes the order: "casual,simple" gives
        // simple, then casual. Names must match exactly, including case and without spaces.
        var chosen = LevelChecker.AllPlayers.Where(p => names.Contains(LevelChecker.Name(p))).ToList();
        // The counts differ when a name is unknown or repeated: "simple,simple" finds one player
        // for two names and is refused.
        if (chosen.Count == names.Length)
        {
            return chosen;
        }

        result.AddError($"--players takes simple, strong, casual, a comma list of them or all (got \"{text}\").");
        // Only fills the return value; the error keeps it from being used.
        return LevelChecker.AllPlayers;
    }

    /// <summary>An option that takes a whole number of at least <paramref name="least"/>.</summary>
    private static Option<int> Count(string name, string description, int defaultValue, int least)
    {
        var option = new Option<int>(name)
        {
            Description = description,
            HelpName = "N",
            DefaultValueFactory = _ => defaultValue,
        };
        // Checks the lower bound only, after the number has been parsed. The message names the
        // option, since many options share this helper.
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() is int n && n < least)
            {
                result.AddError($"{name} must be {least} or more (got {n}).");
            }
        });
        return option;
    }

    /// <summary>
    /// Exception messages can span several lines, while a failure is promised as a single line on
    /// standard error.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    /// <summary>
    /// Bundles what Run passes on to the checker. Six whole numbers stand in a row, followed later
    /// by two flags, so swapping two arguments of the same type still compiles; keep the call in
    /// Main in this order.
    /// </summary>
    private sealed record CheckSettings(int SeedBase, int IsolatedSeeds, int Jobs, int Shortlist, int Spread, int Attempts, IReadOnlyList<AutoPlayerKind> Players, bool GoOn, bool FromStart);
}
