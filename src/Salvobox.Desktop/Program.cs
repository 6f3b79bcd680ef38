using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Salvobox.Desktop.Rendering;
using Salvobox.Desktop.Services;
using Salvobox.Desktop.Window;
using Salvobox.Engine.Storage;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Recording;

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
        StartupTrace.Mark("main");
        if (!args.Contains("--headless"))
        {
            // Most starts open the window: its libraries load on a worker while the command line is read.
            WindowLibraries.BeginLoading(args);
        }

        // A start that opens the window opens it while a worker reads the command line (EarlyWindow).
        int code = EarlyWindow.Worthwhile(args)
            ? EarlyWindow.RunBeside(args, windowThread => Run(args, Console.Out, Console.Error, windowThread))
            : Run(args, Console.Out, Console.Error);
        StartupTrace.Mark("exit");
        return code;
    }

    /// <summary>
    /// Runs the program with the given arguments; the game's lines go to <paramref name="output"/>, problems to
    /// <paramref name="error"/>, always as one plain line.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, WindowThread.Here);

    /// <summary>As <see cref="Run(string[], TextWriter, TextWriter)"/>, with the window's work done on <paramref name="windowThread"/>.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, WindowThread windowThread)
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
            CustomParser = result => ParseWholeNumber(result, 1),
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window, on a simulated 60 fps clock.",
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Run this many frames, then exit.",
            HelpName = "N",
            CustomParser = result => ParseWholeNumber(result, 1),
        };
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
            CustomParser = result => ParseWholeNumber(result, int.MinValue) ?? 1,
        };
        var player = new Option<string>("--player")
        {
            Description = "Which automatic player --autoplay uses: simple (the default) or casual, which plays as a person does.",
            HelpName = "WHO",
            DefaultValueFactory = _ => "simple",
        };
        player.AcceptOnlyFromAmong("simple", "casual");
        var moves = new Option<IReadOnlyList<float>?>("--moves")
        {
            Description = "Fire these aim angles in degrees in turn (comma-separated, e.g. 30,-12.5), then exit.",
            HelpName = "A,B,C",
            CustomParser = ParseMoves,
        };

        var replay = new Option<string?>("--replay")
        {
            Description = "Play a recorded attempt again (a file from the data folder's replays), then exit; in the window, watch it (Space or F: 1x, 2x, 3x the speed; Escape: leave).",
            HelpName = "FILE",
        };

        var timing = new Option<bool>("--timing")
        {
            Description = "With --headless: at the end, say on standard error how long the game loop took and how many times faster than real time it ran.",
        };

        var tour = new Option<string?>("--tour")
        {
            Description = "Drive the window through every screen and save a PNG of each into this folder, then exit.",
            HelpName = "DIR",
        };

        var exportIcon = new Option<string?>("--export-icon")
        {
            Description = "Write the game's icon as a PNG to this file, then exit (no window needed).",
            HelpName = "FILE",
        };

        var antialias = new Option<AntiAliasing>("--antialias")
        {
            Description = "Smooth the edges: auto (on a graphics card, off where the processor draws), on or off.",
            HelpName = "auto|on|off",
            DefaultValueFactory = _ => AntiAliasing.Auto,
        };

        StartupTrace.Mark("options made");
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
        root.Options.Add(player);
        root.Options.Add(moves);
        root.Options.Add(replay);
        root.Options.Add(timing);
        root.Options.Add(tour);
        root.Options.Add(exportIcon);
        root.Options.Add(antialias);

        var options = new Parsed(dataDir, level, headless, frames, screenshot, levels, boardJson, autoplay, seed, player, moves, replay, timing, tour, exportIcon, antialias);

        // No "@file" response files: no player needs them, and "@/dev/zero" or a file naming itself would
        // read without end; an argument starting with "@" is taken as it is written.
        var parseResult = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        StartupTrace.Mark("command line parsed");
        if (parseResult.Errors.Count > 0)
        {
            // The first problem is the one to mend; one line says it.
            error.WriteLine($"{OneLine(parseResult.Errors[0].Message)} (--help lists the options)");
            return UsageError;
        }

        if (parseResult.Action is not null)
        {
            // --help or --version: the library writes them.
            return parseResult.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        return Run(parseResult, options, output, error, windowThread);
    }

    private static int Run(ParseResult parsed, Parsed o, TextWriter output, TextWriter error, WindowThread windowThread)
    {
        foreach (var path in new[] { o.DataDir, o.Screenshot, o.Levels, o.BoardJson, o.Replay, o.Tour, o.ExportIcon })
        {
            if (parsed.GetResult(path) is { } given && parsed.GetValue(path) is string value && !IsUsablePath(value))
            {
                error.WriteLine($"{given.IdentifierToken?.Value ?? path.Name} needs a {(path == o.DataDir || path == o.Tour ? "folder" : "file")} name (got \"{Printable(value)}\").");
                return UsageError;
            }
        }

        string? screenshot = parsed.GetValue(o.Screenshot);
        bool headless = parsed.GetValue(o.Headless);
        if (headless && screenshot != null)
        {
            error.WriteLine("--screenshot needs a window; it cannot be used with --headless.");
            return UsageError;
        }

        if (!headless && parsed.GetValue(o.Timing))
        {
            error.WriteLine("--timing times the headless game loop; it needs --headless.");
            return UsageError;
        }

        if (parsed.GetValue(o.ExportIcon) is string iconFile)
        {
            if (!WindowIcon.Export(Path.GetFullPath(iconFile)))
            {
                error.WriteLine($"The icon could not be written to {iconFile}.");
                return Failure;
            }

            return Done;
        }

        if (parsed.GetValue(o.Tour) is string tourFolder)
        {
            // A blank folder name was turned away with the other paths above.
            if (headless)
            {
                error.WriteLine("--tour needs a window; it cannot be used with --headless.");
                return UsageError;
            }

            return windowThread.Run(() => Desktop.Tour.Run(Path.GetFullPath(tourFolder), output, error));
        }

        AttemptRecord? replayed = null;
        if (parsed.GetValue(o.Replay) is string replayFile)
        {
            if (parsed.GetValue(o.Autoplay) || parsed.GetValue(o.Moves) != null || parsed.GetValue(o.Level) != null)
            {
                error.WriteLine("--replay plays its own level and moves; it cannot be used with --level, --autoplay or --moves.");
                return UsageError;
            }

            if (ReadReplay(replayFile) is not { } read)
            {
                return Failure;
            }

            replayed = read;
        }

        AttemptRecord? ReadReplay(string file)
        {
            string text;
            try
            {
                text = BoundedFile.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"The replay \"{Printable(file)}\" cannot be read: {OneLine(e.Message)}");
                return null;
            }

            if (!AttemptJson.TryRead(text, out var record, out var problem))
            {
                error.WriteLine($"The replay \"{Printable(file)}\" is not a replay this game can play: {OneLine(problem!)}.");
                return null;
            }

            return record;
        }

        string? screenshotPath = screenshot == null ? null : Path.GetFullPath(screenshot);
        if (screenshotPath != null)
        {
            try
            {
                // Said now, not after a whole run: a pipe there would hold the game, a folder cannot take a picture.
                RegularFile.EnsureWritable(screenshotPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"The screenshot cannot be written to {Printable(screenshotPath)}: {OneLine(e.Message)}.");
                return Failure;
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
            string asked = parsed.GetValue(o.DataDir) is string dir ? $" \"{dir}\"" : "";
            error.WriteLine($"The data folder{asked} cannot be used: {OneLine(e.Message)}");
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
            Player = parsed.GetValue(o.Player) == "casual" ? AutoPlayerKind.Casual : AutoPlayerKind.Simple,
            Moves = parsed.GetValue(o.Moves),
            Replay = replayed,
            AntiAliasing = parsed.GetValue(o.AntiAliasing),
            Timing = parsed.GetValue(o.Timing),
        };

        if (!headless)
        {
            // A second window on a folder in use says so before anything else, the missing display included. A
            // replay plays on data of its own and leaves the folder to the game.
            if (replayed == null && DataFolderLock.IsOwnedElsewhere(dataDir))
            {
                error.WriteLine(new DataFolderInUseException(Path.GetFullPath(dataDir)).Message);
                return Failure;
            }

            if (windowThread.DisplayRefused(error))
            {
                return Failure;
            }
        }

        IHostedServices? services = null;
        SalvoboxGame StartGame()
        {
            StartupTrace.Mark("game start begun");
            var started = StartGameNow();
            StartupTrace.Mark("game started");
            return started;
        }

        SalvoboxGame StartGameNow() => SalvoboxGame.Start(
            new GameOptions
            {
                DataDir = settings.Replay == null ? settings.DataDir : null,
                Level = settings.Level,
                LevelsFile = settings.LevelsFile,
                BoardJsonFile = settings.BoardJsonFile,
                Autoplay = settings.Autoplay,
                Seed = settings.Seed,
                Player = settings.Player,
                Moves = settings.Moves,
                Replay = settings.Replay,
                ReplayWatched = settings.Replay != null && !settings.Headless,
            },
            log => (services = DesktopServices.Create(settings.DataDir, log)).Registry,
            output);

        SalvoboxGame game;
        DesktopWindow? window = null;
        SceneShapes? shapes = null;
        try
        {
            if (headless)
            {
                game = StartGame();
            }
            else
            {
                // The game is built on a worker while the window's thread opens the window (hidden until it is
                // placed), or hands over the one it opened early: the two take about as long, and neither needs the other.
                StartupTrace.Mark("settings read");
                // The game's start fingerprints the level (SHA-256), and the first use of the runtime's hashing
                // loads the system's cryptography library, some 10 ms: a worker of its own loads it meanwhile.
                Task.Run(() => AttemptRecord.HashOf(""));
                var starting = Task.Run(() =>
                {
                    var started = StartGame();
                    // The shapes the first frame draws are worked out here too, away from the window's thread.
                    shapes = SceneRenderer.Prepare(started.Engine);
                    StartupTrace.Mark("shapes prepared");
                    return started;
                });
                window = windowThread.Open(settings.AntiAliasing, RendererFile.Read(Path.Combine(settings.DataDir, RendererFile.FileName)), error);
                StartupTrace.Mark("window open");
                game = starting.GetAwaiter().GetResult();
                StartupTrace.Mark("game taken");
                if (window == null)
                {
                    game.Dispose();
                    return Failure;
                }
            }
        }
        catch (SalvoboxStartupException e)
        {
            CloseOn(windowThread, window);
            error.WriteLine(OneLine(e.Message));
            return Failure;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of the game itself: the details go to standard output, the one line to standard error.
            CloseOn(windowThread, window);
            output.WriteLine("Salvobox could not start: " + e);
            error.WriteLine($"Salvobox could not start: {OneLine(e.Message)}");
            return Failure;
        }

        using (game)
        using (ExitDrain.Register(game.Saves))
        {
            if (game.Log.FileProblem is string logProblem)
            {
                // The game runs on without its log file; whoever started it hears why.
                error.WriteLine(logProblem);
            }

            try
            {
                // The window's run handed over as an object: over a reference type the hand-over's generic code is
                // precompiled, where over int the runtime compiled it then, as the first frame waited.
                int code = settings.Headless
                    ? HeadlessHost.Run(game, services!, settings, error)
                    : (int)windowThread.Run<object>(() => DesktopHost.Run(game, services!, settings, window!, error, shapes, windowThread.EndsWithProcess));
                if (game.LevelError is string problem)
                {
                    // The player saw it on screen; a script sees the exit code.
                    error.WriteLine(OneLine(problem));
                    return Failure;
                }

                if (game.Playback?.Problem is string astray)
                {
                    error.WriteLine(astray);
                    return Failure;
                }

                return code;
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

    private static void CloseOn(WindowThread windowThread, DesktopWindow? window)
    {
        if (window != null)
        {
            windowThread.Run(() =>
            {
                window.Close();
                return true;
            });
        }
    }

    /// <summary>A whole number of at least <paramref name="least"/>, written in plain digits; anything else is a usage error naming the option and the value.</summary>
    private static int? ParseWholeNumber(ArgumentResult result, int least)
    {
        string name = (result.Parent as OptionResult)?.IdentifierToken?.Value ?? "the option";
        if (result.Tokens.Count != 1)
        {
            result.AddError($"{name} needs one whole number.");
            return null;
        }

        string text = result.Tokens[0].Value;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < least)
        {
            string wanted = least == 1 ? "a whole number of 1 or more" : "a whole number";
            result.AddError($"{name} needs {wanted} (got \"{Printable(text)}\").");
            return null;
        }

        return value;
    }

    /// <summary>A name that can stand for a file or a folder: not empty, not blank, nothing the system refuses.</summary>
    private static bool IsUsablePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0'))
        {
            return false;
        }

        try
        {
            Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static string Printable(string text) => Engine.Logging.DebugLog.Printable(text);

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
        Option<string> Player,
        Option<IReadOnlyList<float>?> Moves,
        Option<string?> Replay,
        Option<bool> Timing,
        Option<string?> Tour,
        Option<string?> ExportIcon,
        Option<AntiAliasing> AntiAliasing);
}
