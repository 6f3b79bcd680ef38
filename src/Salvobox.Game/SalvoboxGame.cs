using System.Reflection;
using Salvobox.Game.Autoplay;
using Salvobox.Engine;
using Salvobox.Engine.Logging;
using Salvobox.Engine.Services;
using Salvobox.Engine.Storage;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Services;
using Salvobox.Game.Speed;
using Salvobox.Game.Turn;

namespace Salvobox.Game;

/// <summary>How a run of the game is set up, from the command line or a test.</summary>
public sealed record GameOptions
{
    /// <summary>Folder of the player data and the log; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; init; }

    /// <summary>Stored as "level" before the scene starts.</summary>
    public int? Level { get; init; }

    /// <summary>A level text of one's own instead of the shipped one.</summary>
    public string? LevelsFile { get; init; }

    /// <summary>After the board is built, write it as JSON to this file.</summary>
    public string? BoardJsonFile { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Who plays an automatic run: the simple player or the casual one (the strong player runs its own games).</summary>
    public AutoPlayerKind Player { get; init; } = AutoPlayerKind.Simple;

    public int Seed { get; init; } = 1;

    public IReadOnlyList<float>? Moves { get; init; }

    /// <summary>The automatic player takes the second chance by video on its first loss.</summary>
    public bool SecondChance { get; init; }

    /// <summary>Replaces the level text (tests).</summary>
    public string? LevelText { get; init; }

    /// <summary>Replaces the theme text (tests).</summary>
    public string? ThemeText { get; init; }

    /// <summary>Writes player data before the scene starts (tests).</summary>
    public Action<PreferenceStore>? Seeder { get; init; }
}

/// <summary>A failure to start that is reported to the player in one plain line.</summary>
public sealed class SalvoboxStartupException : Exception
{
    public SalvoboxStartupException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>
/// One run of the game: the player data, the log, the services and the engine with the play scene loaded.
/// The same with a window, without one, and in tests.
/// </summary>
public sealed class SalvoboxGame : IDisposable
{
    private readonly AutoPlayer? autoPlayer;

    private SalvoboxGame(GameEngine engine, DebugLog log, AutoPlayer? autoPlayer, PlaySpeed speed)
    {
        this.autoPlayer = autoPlayer;
        Engine = engine;
        Log = log;
        Speed = speed;
    }

    public GameEngine Engine { get; }

    /// <summary>How fast the game runs: the speed-up, the pause with its reasons and the fast-forward.</summary>
    public PlaySpeed Speed { get; }

    public DebugLog Log { get; }

    /// <summary>True when a scripted or automatic run has played to its end.</summary>
    public bool Finished => autoPlayer?.Finished == true;

    /// <summary>The scripted or automatic run's moves and result so far; null when the player plays.</summary>
    public PlayRecord? Record => autoPlayer?.Record;

    /// <summary>0, or 1 when an automatic or scripted run could not play its level.</summary>
    public int ExitCode => autoPlayer?.Record.Outcome == PlayOutcome.Error ? 1 : 0;

    /// <summary>Why the level on screen could not be built, or null.</summary>
    public string? LevelError => Controller?.level_error;

    /// <summary>The controller of the scene on screen.</summary>
    public GameManager? Controller => Engine.Scene.Find("GameManager")?.GetComponent<GameManager>();

    /// <summary>Opens the player data and the log, then loads the play scene.</summary>
    /// <param name="services">Builds the outside services, given the run's log; the host chooses them.</param>
    public static SalvoboxGame Start(GameOptions options, Func<DebugLog, ServiceRegistry> services, TextWriter? console)
    {
        string? dataDir = options.DataDir;
        DebugLog log;
        PreferenceStore store;
        if (dataDir != null)
        {
            try
            {
                Directory.CreateDirectory(dataDir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new SalvoboxStartupException($"The data folder \"{dataDir}\" cannot be created: {ex.Message}", ex);
            }

            log = new DebugLog(console, Path.Combine(dataDir, "log.txt"));
            store = PreferenceStore.Open(Path.Combine(dataDir, "player.json"), log);
        }
        else
        {
            log = new DebugLog(console, null);
            store = PreferenceStore.InMemory();
        }

        string levels = options.LevelText ?? (options.LevelsFile != null ? ReadFile(options.LevelsFile, "level text") : ContentTexts.ShippedLevels());
        string themes = options.ThemeText ?? ContentTexts.ShippedThemes();

        options.Seeder?.Invoke(store);
        if (options.Level is int level)
        {
            store.SetInt(PlayerKeys.Level, level);
            store.Save();
        }

        var engine = new GameEngine(store, log, services(log));
        Templates.RegisterAll(engine.Templates);
        engine.Layers.Name(Layers.BoardBack, "BoardBack");
        engine.Layers.Name(Layers.Balls, "Balls");
        engine.Layers.Name(Layers.Decor, "Decor");
        engine.Layers.Name(Layers.Blocks, "Blocks");
        var speed = new PlaySpeed(engine.Clock);
        var scene = new PlayScene(levels, themes, speed);
        engine.RegisterScene(PlayScene.Index, scene.Build);
        engine.LoadScene(PlayScene.Index);
        var autoPlayer = options.Autoplay || options.Moves != null
            ? new AutoPlayer(engine, console ?? TextWriter.Null, options.Seed, options.Moves, options.Autoplay, options.SecondChance, options.Player == AutoPlayerKind.Casual ? new CasualPlayer(options.Seed) : null)
            : null;
        var game = new SalvoboxGame(engine, log, autoPlayer, speed);
        if (options.BoardJsonFile != null && game.Controller is { } gm)
        {
            // Written straight after the build, before empty cells clear themselves on the first frame.
            try
            {
                BoardJson.Write(gm, options.BoardJsonFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                game.Dispose();
                throw new SalvoboxStartupException($"The board file \"{options.BoardJsonFile}\" cannot be written: {ex.Message}", ex);
            }
        }

        return game;
    }

    /// <summary>Runs after every engine frame: the automatic player decides its next input.</summary>
    public void AfterFrame()
    {
        if (autoPlayer != null && Controller is { } gm)
        {
            autoPlayer.BeforeFrame(gm);
        }
    }

    /// <summary>A key the desktop player pressed; it acts only on what is on screen.</summary>
    public void PressKey(GameKey key) => Controller?.PressKey(key);

    public void Dispose() => Log.Dispose();

    private static string ReadFile(string path, string what)
    {
        try
        {
            return BoundedFile.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SalvoboxStartupException($"The {what} \"{path}\" cannot be read: {ex.Message}", ex);
        }
    }
}
