using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Salvobox.Engine.Services;
using Salvobox.Engine.Storage;
using Salvobox.Game;

namespace Salvobox.Desktop;

/// <summary>
/// The command line. Exit codes: 0 done, 1 a failure reported in one plain line on standard error,
/// 2 a usage error.
/// </summary>
public static class Program
{
    public const int Done = 0;
    public const int Failure = 1;
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder of the player data and the log (default: the per-user data folder).",
            HelpName = "DIR",
        };
        var level = new Option<int?>("--level")
        {
            Description = "Start at this level (stored as the player's level before start-up).",
            HelpName = "N",
        };
        level.Validators.Add(result => AtLeastOne(result, "--level"));
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window, on a simulated 60 fps clock.",
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Run this many frames, then exit.",
            HelpName = "N",
        };
        frames.Validators.Add(result => AtLeastOne(result, "--frames"));
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write a PNG of the last frame to this file (needs a window).",
            HelpName = "FILE",
        };
        var levels = new Option<string?>("--levels")
        {
            Description = "Play the levels of this level text instead of the shipped ones.",
            HelpName = "FILE",
        };
        var boardJson = new Option<string?>("--board-json")
        {
            Description = "Write the board as JSON to this file once it is built.",
            HelpName = "FILE",
        };
        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "Let the game play itself to the end of the level, then exit.",
        };
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the automatic player's choices.",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
        };
        var moves = new Option<IReadOnlyList<float>?>("--moves")
        {
            Description = "Play these aims in turn (comma-separated numbers, e.g. 0.5,-0.25), then exit.",
            HelpName = "A,B,C",
            CustomParser = ParseMoves,
        };

        var tour = new Option<string?>("--tour")
        {
            Description = "Drive the window through every screen and save a PNG of each into this folder, then exit.",
            HelpName = "DIR",
        };

        var root = new RootCommand("Salvobox: aim, fire a volley of balls and break the numbered blocks.");
        root.Options.Add(dataDir);
        root.Options.Add(level);
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(screenshot);
        root.Options.Add(levels);
        root.Options.Add(boardJson);
        root.Options.Add(autoplay);
        root.Options.Add(seed);
        root.Options.Add(moves);
        root.Options.Add(tour);

        root.SetAction(parsed => Run(
            parsed,
            new Parsed(dataDir, level, headless, frames, screenshot, levels, boardJson, autoplay, seed, moves, tour)));

        var parseResult = root.Parse(args);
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

    private static int Run(ParseResult parsed, Parsed o)
    {
        var error = Console.Error;
        string? screenshot = parsed.GetValue(o.Screenshot);
        bool headless = parsed.GetValue(o.Headless);
        if (headless && screenshot != null)
        {
            error.WriteLine("--screenshot needs a window; it cannot be used with --headless.");
            return UsageError;
        }

        if (parsed.GetValue(o.Tour) is string tourFolder)
        {
            if (headless || string.IsNullOrWhiteSpace(tourFolder))
            {
                error.WriteLine(headless ? "--tour needs a window; it cannot be used with --headless." : "--tour needs a folder name.");
                return UsageError;
            }

            return Desktop.Tour.Run(Path.GetFullPath(tourFolder), error);
        }

        string? screenshotPath = null;
        if (screenshot != null)
        {
            try
            {
                screenshotPath = string.IsNullOrWhiteSpace(screenshot) ? null : Path.GetFullPath(screenshot);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                screenshotPath = null;
            }

            if (screenshotPath == null)
            {
                error.WriteLine($"--screenshot needs a file name (got \"{screenshot}\").");
                return UsageError;
            }
        }

        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(parsed.GetValue(o.DataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
            or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"The data folder cannot be used: {OneLine(e.Message)}");
            return Failure;
        }

        var settings = new RunSettings
        {
            DataDir = dataDir,
            Level = parsed.GetValue(o.Level),
            Headless = headless,
            Frames = parsed.GetValue(o.Frames),
            Screenshot = screenshotPath,
            LevelsFile = parsed.GetValue(o.Levels),
            BoardJsonFile = parsed.GetValue(o.BoardJson),
            Autoplay = parsed.GetValue(o.Autoplay),
            Seed = parsed.GetValue(o.Seed),
            Moves = parsed.GetValue(o.Moves),
        };

        SalvoboxGame game;
        StandInServices? services = null;
        try
        {
            game = SalvoboxGame.Start(
                new GameOptions
                {
                    DataDir = settings.DataDir,
                    Level = settings.Level,
                    LevelsFile = settings.LevelsFile,
                    BoardJsonFile = settings.BoardJsonFile,
                    Autoplay = settings.Autoplay,
                    Seed = settings.Seed,
                    Moves = settings.Moves,
                },
                log => (services = DesktopServices.Create(settings.DataDir, log)).Registry,
                Console.Out);
        }
        catch (SalvoboxStartupException e)
        {
            error.WriteLine(OneLine(e.Message));
            return Failure;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // No log is open yet: the details go to standard output, the one line to standard error.
            Console.Out.WriteLine("Salvobox could not start: " + e);
            error.WriteLine($"Salvobox could not start: {OneLine(e.Message)}");
            return Failure;
        }

        using (game)
        {
            try
            {
                return settings.Headless
                    ? HeadlessHost.Run(game, services!, settings, error)
                    : DesktopHost.Run(game, services!, settings, error);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The whole story goes to the log; the player gets one line.
                game.Log.Write("Salvobox stopped: " + e);
                error.WriteLine($"Salvobox stopped: {OneLine(e.Message)}");
                return Failure;
            }
        }
    }

    private static void AtLeastOne(OptionResult result, string name)
    {
        if (result.GetValueOrDefault<int?>() is int n && n < 1)
        {
            result.AddError($"{name} must be 1 or more (got {n}).");
        }
    }

    private static IReadOnlyList<float>? ParseMoves(ArgumentResult result)
    {
        if (result.Tokens.Count != 1)
        {
            result.AddError("--moves takes one list of numbers separated by commas, e.g. --moves 0.5,-0.25.");
            return null;
        }

        string text = result.Tokens[0].Value;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var values = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
            {
                result.AddError($"--moves: \"{parts[i]}\" is not a number (expected numbers separated by commas, e.g. 0.5,-0.25).");
                return null;
            }
        }

        return values;
    }

    private static string OneLine(string message) =>
        message.ReplaceLineEndings(" ").Trim();

    private sealed record Parsed(
        Option<string?> DataDir,
        Option<int?> Level,
        Option<bool> Headless,
        Option<int?> Frames,
        Option<string?> Screenshot,
        Option<string?> Levels,
        Option<string?> BoardJson,
        Option<bool> Autoplay,
        Option<int> Seed,
        Option<IReadOnlyList<float>?> Moves,
        Option<string?> Tour);
}
