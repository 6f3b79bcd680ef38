using System.Runtime.CompilerServices;
using Salvobox.Engine;
using Salvobox.Engine.Logging;
using Salvobox.Engine.Services;
using Salvobox.Engine.Storage;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Controls;
using Salvobox.Game.Editor;
using Salvobox.Game.Recording;
using Salvobox.Game.Speed;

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

    /// <summary>
    /// Plays this recorded attempt again, on player data of its own in memory (the player's are not touched);
    /// its level's line in the level text must be the one it was recorded on.
    /// </summary>
    public AttemptRecord? Replay { get; init; }

    /// <summary>The replay is watched in a window: it stays on its last screen until the player leaves.</summary>
    public bool ReplayWatched { get; init; }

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
    private readonly RecordedAttempts attempts;
    private readonly DataFolderLock? folderLock;
    private readonly StrongBox<bool> quit;

    private SalvoboxGame(GameEngine engine, DebugLog log, AutoPlayer? autoPlayer, PlaySpeed speed, SaveWriter saves, DataFolderLock? folderLock, StrongBox<bool> quit, EditorSession editor, RecordedAttempts attempts, ReplayWatch watch)
    {
        this.attempts = attempts;
        Watch = watch;
        Editor = editor;
        this.autoPlayer = autoPlayer;
        this.folderLock = folderLock;
        this.quit = quit;
        Engine = engine;
        Log = log;
        Speed = speed;
        Saves = saves;
    }

    /// <summary>The writer of the player data: on its own thread when there is a data folder.</summary>
    public SaveWriter Saves { get; }

    public GameEngine Engine { get; }

    /// <summary>The level editor's state: the level being drawn, the saved levels, the live check.</summary>
    public EditorSession Editor { get; }

    /// <summary>How fast the game runs: the speed-up, the pause with its reasons and the fast-forward.</summary>
    public PlaySpeed Speed { get; }

    /// <summary>The run's attempts, kept in the data folder's "replays"; the replay this run plays, if any.</summary>
    public RecordedAttempts Attempts
    {
        get
        {
            // The attempt under way is handed over as it stands when someone looks (it is not built at every move).
            Controller?.Recorder.HandOver();
            return attempts;
        }
    }

    /// <summary>A replay watched from the level map, and the player's data put aside meanwhile.</summary>
    public ReplayWatch Watch { get; }

    /// <summary>The replay this run plays, or the one watched from the map; null when the player plays.</summary>
    public AttemptPlayback? Playback => attempts.Playback;

    public DebugLog Log { get; }

    /// <summary>True when a scripted or automatic run has played to its end, or the player quit the game.</summary>
    public bool Finished => autoPlayer?.Finished == true || QuitRequested || Playback is { Finished: true, Watched: false };

    /// <summary>The player chose to quit the game (on the pause screen); the host ends the run.</summary>
    public bool QuitRequested => quit.Value;

    /// <summary>The scripted or automatic run's moves and result so far; null when the player plays.</summary>
    public PlayRecord? Record => autoPlayer?.Record;

    /// <summary>0, or 1 when an automatic or scripted run (or <see cref="GameOptions.Replay"/>) could not play its level.</summary>
    public int ExitCode => autoPlayer?.Record.Outcome == PlayOutcome.Error || (Playback?.Problem != null && !Watch.IsWatching) ? 1 : 0;

    /// <summary>Why the level on screen could not be built, or null.</summary>
    public string? LevelError => Controller?.LevelError;

    /// <summary>The controller of the scene on screen.</summary>
    public GameManager? Controller => Engine.Scene.ControllerAs<GameManager>();

    /// <summary>Opens the player data and the log, then loads the play scene.</summary>
    /// <param name="services">Builds the outside services, given the run's log; the host chooses them.</param>
    public static SalvoboxGame Start(GameOptions options, Func<DebugLog, ServiceRegistry> services, TextWriter? console)
    {
        string? dataDir = options.DataDir;
        DebugLog log;
        PreferenceStore store;
        SaveWriter saves;
        DataFolderLock? folderLock = null;
        if (dataDir != null)
        {
            try
            {
                Directory.CreateDirectory(dataDir);

                // Before anything is written to the folder: a second game on it must leave it as it is.
                folderLock = DataFolderLock.Acquire(dataDir);
            }
            catch (DataFolderInUseException ex)
            {
                throw new SalvoboxStartupException(ex.Message, ex);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new SalvoboxStartupException($"The data folder \"{dataDir}\" cannot be used: {ex.Message}", ex);
            }

            log = new DebugLog(console, Path.Combine(dataDir, "log.txt"));
            saves = SaveWriter.Background();
            store = PreferenceStore.Open(Path.Combine(dataDir, "player.json"), log, saves);
        }
        else
        {
            log = new DebugLog(console, null);
            saves = SaveWriter.Inline();
            store = PreferenceStore.InMemory();
        }

        try
        {
            string levels = options.LevelText ?? (options.LevelsFile != null ? ReadFile(options.LevelsFile, "level text") : ContentTexts.ShippedLevels());
            string themes = options.ThemeText ?? ContentTexts.ShippedThemes();
            if (options.Replay is { } replay)
            {
                // A replay plays on data of its own: nothing of the player's is read or written.
                CheckLevel(replay, levels);
                store = ReplayWatch.DataOf(replay);
            }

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
            var quit = new StrongBox<bool>();
            // The player's levels are read only for a game someone may edit in: not for the automatic players.
            var saved = dataDir != null && !options.Autoplay && options.Moves == null ? MyLevels.Open(dataDir, saves, DateTime.Now) : MyLevels.InMemory();
            var editor = new EditorSession(saved, new LiveCheck());
            var attempts = options.Replay is { } played
                ? RecordedAttempts.Replaying(new AttemptPlayback(played, console ?? TextWriter.Null, options.ReplayWatched))
                : dataDir != null ? RecordedAttempts.Open(dataDir, saves) : RecordedAttempts.InMemory();
            var watch = new ReplayWatch(attempts);
            var scene = new PlayScene(levels, themes, speed, () => quit.Value = true, editor, attempts, watch);
            engine.RegisterScene(PlayScene.Index, scene.Build);
            engine.LoadScene(PlayScene.Index);
            var autoPlayer = options.Autoplay || options.Moves != null
                ? new AutoPlayer(engine, console ?? TextWriter.Null, options.Seed, options.Moves, options.Autoplay, options.SecondChance, options.Player == AutoPlayerKind.Casual ? new CasualPlayer(options.Seed) : null)
                : null;
            var game = new SalvoboxGame(engine, log, autoPlayer, speed, saves, folderLock, quit, editor, attempts, watch);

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
        catch
        {
            // Nothing of a game that never started may keep the folder.
            saves.Dispose();
            log.Dispose();
            folderLock?.Dispose();
            throw;
        }
    }

    /// <summary>A scripted run whose angles ran out with the level still going plays on with these (see <see cref="AutoPlayer.Continue"/>).</summary>
    public void Continue(IEnumerable<float> angles)
    {
        if (autoPlayer == null || Controller is not { } gm)
        {
            throw new InvalidOperationException("The game has no automatic player.");
        }

        autoPlayer.Continue(gm, angles);
    }

    /// <summary>Runs after every engine frame: the automatic player decides its next input.</summary>
    public void AfterFrame()
    {
        if (Controller is not { } gm)
        {
            return;
        }

        // In this order: the attempt's moves are recorded where the automatic players see them end.
        gm.Recorder.AfterFrame(gm);
        Playback?.AfterFrame(gm);
        Watch.AfterFrame(Engine);
        autoPlayer?.BeforeFrame(gm);
    }

    /// <summary>
    /// The real time the next frame's game frames stand for: a replay's as recorded; otherwise the real frame's,
    /// taken as exactly one period of the target frame rate when it is within a tenth of one, so that a game
    /// in the window runs on the same steady frames as one without, and a recorded attempt replays exactly.
    /// </summary>
    public float FrameLength(float realDelta)
    {
        if (Playback != null && Controller is { } gm)
        {
            return Playback.NextFrameLength(gm);
        }

        float period = 1f / Math.Max(1, Engine.Clock.TargetFrameRate);
        return MathF.Abs(realDelta - period) <= period * 0.1f ? period : realDelta;
    }

    /// <summary>The window lost focus: the play pauses, but for a replay, which nobody plays.</summary>
    public void FocusLost()
    {
        if (Playback == null)
        {
            Controller?.PauseForFocusLoss();
        }
    }

    /// <summary>
    /// The player leaves the replay on screen: one watched from the map goes back to it (false); the run that
    /// plays <see cref="GameOptions.Replay"/> ends (true).
    /// </summary>
    public bool LeaveReplay()
    {
        if (Watch.IsWatching)
        {
            Watch.Leave(Engine);
            return false;
        }

        return Playback != null;
    }

    /// <summary>A key the desktop player pressed; it acts only on what is on screen.</summary>
    public void PressKey(GameKey key) => Controller?.PressKey(key);

    /// <summary>
    /// Saves the player data once more if anything changed since the last save (the counts of play: balls,
    /// blocks, time), writes the saves still waiting, then lets go of the log and the data folder.
    /// </summary>
    public void Dispose()
    {
        // Left in the middle of a replay from the map: the player's own data are the ones to keep.
        (Watch.PlayerData ?? Engine.Store).SaveIfChanged();
        // The scene goes as a reload's would: what it holds goes back to the pools kept across games.
        Engine.UnloadScene();
        Editor.Dispose();
        Saves.Dispose();
        Log.Dispose();
        folderLock?.Dispose();
    }

    /// <summary>A replay is refused when its level's line is not the one it was recorded on.</summary>
    private static void CheckLevel(AttemptRecord replay, string levels)
    {
        var (number, line) = LevelText.LineFor(levels, replay.Level);
        string hash = AttemptRecord.HashOf(line);
        if (hash != replay.LevelHash)
        {
            throw new SalvoboxStartupException(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"The replay does not match level {replay.Level} any more: its line {number} in the level text has changed since it was recorded (fingerprint {hash}, recorded {replay.LevelHash})."));
        }
    }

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
