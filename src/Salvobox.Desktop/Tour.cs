using System.Numerics;
using Raylib_cs;
using Salvobox.Desktop.Rendering;
using Salvobox.Desktop.Services;
using Salvobox.Desktop.Window;
using Salvobox.Engine.Input;
using Salvobox.Engine.Services;
using Salvobox.Engine.Storage;
using Salvobox.Game;
using Salvobox.Game.Boosters;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;

namespace Salvobox.Desktop;

/// <summary>
/// A tour of every screen: it opens the window, plays each stop in a fresh game with its own player data,
/// drives it with presses and drags as a player would, and saves a PNG of the moment it was after. Frames
/// are simulated at 60 per second, so the pictures are the same on every run and machine.
/// </summary>
internal static class Tour
{
    /// <summary>Adverts that always load, at once, and play for a second: the tour waits for nobody.</summary>
    private static readonly AdStandInSettings QuickAdverts = new(FillRate: 1f, LoadSeconds: 0.1f, AdvertSeconds: 1f);

    /// <summary>The stops in order: each names its PNG.</summary>
    public static IReadOnlyList<TourStop> Stops { get; } =
    [
        new("start-dark", 1, null, null, s => s.Wait(30)),
        new("start-bright", 1, null, store => store.SetInt("light", -1), s => s.Wait(30)),
        new("settings", 1, null, null, s => s.Click(s.Gm.b_setting).Wait(10)),
        new("settings-ui-90", 1, null, store => store.SetInt(PlayerKeys.UiSize, 90), s => s.Click(s.Gm.b_setting).Wait(10)),
        new("settings-ui-125", 1, null, store => store.SetInt(PlayerKeys.UiSize, 125), s => s.Click(s.Gm.b_setting).Wait(10)),
        new("sound-sliders", 1, null, null, s => s.Click(s.Gm.b_setting).Wait(20)
            .DragSlider(s.Gm.Screens.Settings.EffectsVolume.Slider, 1f, 0.6f).Release()
            .DragSlider(s.Gm.Screens.Settings.MusicVolume.Slider, 1f, 0.35f).Wait(2)),
        new("theme-browser", 1, null, null, s => s.Click(s.Gm.b_theme).Wait(40)),
        new("theme-buy-confirm", 1, null, Gems(600), s => s.Click(s.Gm.b_theme).Wait(30).Click(s.Gm.b_theme_next)
            .Click(s.Gm.b_theme_next).Wait(5).Click(s.Gm.b_theme_select).Wait(10)),
        new("theme-out-of-reach", 1, null, null, s => s.Click(s.Gm.b_theme).Wait(30).Click(s.Gm.b_theme_next).Click(s.Gm.b_theme_next)
            .Wait(5).Click(s.Gm.b_theme_select).Wait(10)),
        new("leaderboard", 1, null, null, s => s.Click(s.Gm.b_setting).Click(s.Gm.b_leader).Wait(10)),
        new("hint-level-1", 1, null, null, s => s.Play().Wait(20)),
        new("hint-level-2", 2, null, null, s => s.Play().Wait(20)),
        new("hint-level-3", 3, null, null, s => s.Play().Wait(20)),
        new("aim-folded", 5, null, null, s => s.Play().PressBoard(0.6f, -6.2f).DragBoard(4.2f, -5.9f).Wait(4)),
        new("pause", 5, null, null, s => s.Play().Shoot(0.3f, 3f).Wait(20).Click(s.Gm.PauseButton).Wait(10)),
        new("reset-confirm", 5, null, null, s => s.Play().Shoot(0.3f, 3f).Wait(20).Click(s.Gm.b_reset).Wait(10)),
        new("pause-restart-confirm", 5, null, null, s => s.Play().Click(s.Gm.PauseButton).Click(s.Gm.Screens.Pause.Restart).Wait(10)),
        new("pause-settings", 5, null, null, s => s.Play().Click(s.Gm.PauseButton).Click(s.Gm.Screens.Pause.Settings).Wait(10)),
        new("volley-bright", 5, null, store => store.SetInt("light", -1), Volley),
        new("volley-tilt-0", 5, null, Tilt(1), Volley),
        new("volley-tilt-20", 5, null, Tilt(20), Volley),
        new("volley-tilt-30", 5, null, Tilt(30), Volley),
        new("volley-tilt-45", 5, null, Tilt(45), Volley),
        new("long-volley-fast-forward", 8, StrongRows, null, LongVolley),
        new("hit", 20, Grid(40, (3, 4, "19"), (3, 5, "19"), (2, 4, "17")), null, s => s.Play().Shoot(0.3f, 3f).Until(s => s.AnyHit, 600).Wait(2)),
        new("block-breaking", 6, Grid(5, (5, 3, "11"), (5, 4, "11"), (5, 5, "11"), (5, 6, "11"), (4, 4, "13"), (4, 5, "13")), null,
            s => s.Play().Shoot(0.1f, 3f).Until(s => s.Splashing, 600).Wait(8)),
        new("warning", 3, LeftStack, null, s => s.StackTo(-4f).Play().ShootAndRecall().Wait(30)),
        new("loss-offer", 3, LeftStack, null, s => s.StackTo(-5f).Play().ShootAndRecall().Wait(30)),
        new("advert", 3, LeftStack, null, s => s.StackTo(-5f).Play().ShootAndRecall().Wait(30).Click(s.Gm.b_savevideo).Wait(20)),
        new("second-chance", 3, LeftStack, null, s => s.StackTo(-5f).Play().ShootAndRecall().Wait(30).Click(s.Gm.b_savevideo)
            .Until(s => s.Advert.RewardEarned, 300).CloseAdvert().Wait(50)),
        new("not-enough-gems", 3, LeftStack, Poor, s => s.StackTo(-5f).Play().ShootAndRecall().Wait(30).Click(s.Gm.b_savegem).Wait(10)),
        new("gems-six-digits", 1, null, Rich, s => s.Wait(10)),
        new("final-loss", 3, LeftStack, null, s => s.StackTo(-5f).Play().Spend().ShootAndRecall().Wait(30)),
        new("win-gems-flying", 3, OneStack, null, s => s.Play().ClearBoard().Until(s => s.Gm.state == GameManager.StateWon, 120).Wait(40)),
        new("win", 3, OneStack, null, s => s.Play().ClearBoard().Until(s => s.Gm.state == GameManager.StateWon, 120).Wait(80)),
        new("rating-prompt", 4, OneStack, null, s => s.Play().ClearBoard().Until(s => s.Gm.state == GameManager.StateWon, 120).Wait(80)
            .ClickIfShown(s.Gm.b_next).Until(s => s.RatingOpen, 120).Wait(10)),
        new("mediation-debugger", 1, null, null, s => s.ClickTimes(s.Gm.l_level?.Owner, BoosterShop.DebuggerTaps).Wait(10)),
        new("focus-start", 1, null, null, s => s.Wait(20).Key(Key.Tab).Wait(5)),
        new("focus-settings", 1, null, null, s => s.Key(Key.Tab).Key(Key.Enter).Key(Key.Tab).Wait(10)),
        new("focus-theme-browser", 1, null, null, s => s.Key(Key.Right).Key(Key.Right).Key(Key.Right).Key(Key.Enter).Wait(40).Key(Key.Left)),
        new("focus-loss-offer", 3, LeftStack, null, s => s.StackTo(-5f).Play().ShootAndRecall().Wait(30).Key(Key.Up).Wait(2)),
        new("focus-pause", 5, null, null, s => s.Play().Key(Key.Escape).Key(Key.Tab).Wait(5)),
        new("controls", 1, null, null, s => s.Click(s.Gm.b_setting).Click(s.Gm.Screens.Settings.KeysButton).Key(Key.Down).Key(Key.Down).Wait(5)),
        new("controls-waiting", 1, null, null, s => s.Click(s.Gm.b_setting).Click(s.Gm.Screens.Settings.KeysButton).Click(s.Gm.Screens.Controls.Rows[2]).Wait(5)),
        new("gamepad-hint-level-1", 1, null, null, s => s.PadIn().Pad(PadButton.A).Until(s => s.Gm.state == GameManager.StatePlaying, 200).Wait(20)),
        new("gamepad-pause", 5, null, null, s => s.PadIn().Pad(PadButton.A).Until(s => s.Gm.state == GameManager.StatePlaying, 200).Pad(PadButton.Start).Pad(PadButton.Down).Wait(5)),
        new("shape-circles", 33, Shapes('1'), null, s => s.Play().Wait(10)),
        new("shape-octagons", 38, Shapes('1'), null, s => s.Play().Wait(10)),
        new("shape-hexagons", 44, Shapes('h'), null, s => s.Play().Wait(10)),
        new("shape-rectangles", 56, Shapes('h', 3), null, s => s.Play().Wait(10)),
        new("shape-triangles", 25, Triangles(), null, s => s.Play().Wait(10)),
        new("three-digits-circles-bars", 53, ThreeDigits('1', 'v'), null, s => s.Play().Wait(10)),
        new("three-digits-octagons-bars", 78, ThreeDigits('1', 'h'), null, s => s.Play().Wait(10)),
        new("three-digits-tilt-45", 53, ThreeDigits('1', 'v'), Tilt(45), s => s.Play().Wait(10)),
        new("shape-split", 70, Shapes('6'), null, s => s.Play().Wait(10)),
        new("editor-drawing", 1, null, null, s => s.Click(s.Gm.Screens.StartMenu.Editor).Wait(5).DrawSample(midStroke: true)),
        new("editor-results", 1, null, null, s => s.Click(s.Gm.Screens.StartMenu.Editor).Wait(5).DrawSample(midStroke: false)
            .Until(s => s.EditorCheck?.Complete == true, 60 * 60).Wait(2)),
        new("editor-try", 1, null, null, s => s.Click(s.Gm.Screens.StartMenu.Editor).Wait(5).DrawSample(midStroke: false)
            .Click(s.Gm.Screens.Editor.Try).Until(s => s.Gm.state == GameManager.StatePlaying, 200).Shoot(0.8f, 3f).Wait(60)),
        new("split-halves", 70, Grid(6, (3, 3, "63"), (3, 4, "63"), (3, 5, "63"), (3, 6, "63")), null, s => s.Play().Shoot(0.3f, 3f).Wait(150)),
        new("level-map", 8, null, Career, s => s.Click(s.Gm.Screens.StartMenu.Map).Wait(5).Click(s.Gm.Screens.LevelMap.Cells[4].Button).Wait(10)),
        new("level-map-last-page", 8, null, Career, s => s.Click(s.Gm.Screens.StartMenu.Map).ClickTimes(s.Gm.Screens.LevelMap.Next, 9).Wait(10)),
        new("stats", 8, null, Career, s => s.Click(s.Gm.Screens.StartMenu.Stats).Wait(10)),
        new("replay", 8, null, Career, s => s.Click(s.Gm.Screens.StartMenu.Map).Click(s.Gm.Screens.LevelMap.Cells[4].Button)
            .Click(s.Gm.Screens.LevelMap.PlayLevel).Until(s => s.Gm.state == GameManager.StatePlaying, 200).Wait(10)),
        new("replay-watched", 5, null, null, s => s.Until(s => s.Gm.Recorder.MoveCount == 1 && s.Gm.touch_lock, 60 * 60).Wait(45), Replay: () => Recorded(5, -48.87f, 55f, 64f)),
        new("level-map-watch", 8, null, Career, s => s.Click(s.Gm.Screens.StartMenu.Map).Click(s.Gm.Screens.LevelMap.Cells[4].Button).Wait(10), Kept: () => Recorded(5, -48.87f, 55f, 64f)),
        new("wide-menu", 8, null, Career, s => s.Wait(10), Window: (1600, 900)),
        new("wide-play", 8, null, Career, s => s.Play().Shoot(1.2f, 3f).Wait(40), Window: (1600, 900)),
        new("wide-play-ui-125", 8, null, store => { Career(store); store.SetInt(PlayerKeys.UiSize, 125); }, s => s.Play().Shoot(1.2f, 3f).Wait(40), Window: (1600, 900)),
        new("wide-level-map", 8, null, Career, s => s.Click(s.Gm.Screens.StartMenu.Map).Wait(10), Window: (1920, 1080)),
    ];

    /// <summary>A strong stack in the left column, which straight shots never reach.</summary>
    private static string LeftStack => Grid(50, (7, 0, "19"));

    private static string OneStack => Grid(10, (0, 0, "11"));

    /// <summary>Opens the window and plays every stop; 0 when every PNG was written.</summary>
    public static int Run(string folder, TextWriter output, TextWriter error)
    {
        if (!DisplayCheck.CanOpenWindow(out string problem))
        {
            error.WriteLine($"The tour cannot open a window: {problem}.");
            return 1;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"The tour folder \"{folder}\" cannot be made: {e.Message}");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(WindowPlacement.PortraitWidth, WindowPlacement.PortraitHeight, "Salvobox tour");
        DisplayCheck.EndCheck();
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("The tour could not open a window.");
            return 1;
        }

        try
        {
            using var font = GameFont.Load(GameFont.DefaultPath);
            using var scene = new SceneRenderer(font);
            using var ui = new UiRenderer(font);
            string data = Path.Combine(Path.GetTempPath(), "salvobox-tour-" + Environment.ProcessId);
            try
            {
                for (int i = 0; i < Stops.Count; i++)
                {
                    var stop = Stops[i];
                    // SALVOBOX_TOUR_ONLY=name,name visits those stops alone, for a quick look at a few screens.
                    if (Environment.GetEnvironmentVariable("SALVOBOX_TOUR_ONLY") is { Length: > 0 } only && !only.Split(',').Contains(stop.Name))
                    {
                        continue;
                    }

                    string file = Path.Combine(folder, $"{i + 1:00}-{stop.Name}.png");
                    if (!Visit(stop, Path.Combine(data, stop.Name), file, scene, ui, error))
                    {
                        return 1;
                    }

                    output.WriteLine($"tour: {Path.GetFileName(file)}");
                }
            }
            finally
            {
                if (Directory.Exists(data))
                {
                    Directory.Delete(data, recursive: true);
                }
            }

            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool Visit(TourStop stop, string dataDir, string file, SceneRenderer scene, UiRenderer ui, TextWriter error)
    {
        IHostedServices? services = null;
        if (stop.Kept?.Invoke() is { } kept)
        {
            // An attempt the replays folder keeps, as a player's earlier play left it.
            string replays = Path.Combine(dataDir, Game.Recording.RecordedAttempts.FolderName);
            Directory.CreateDirectory(replays);
            File.WriteAllBytes(Path.Combine(replays, Game.Recording.RecordedAttempts.FileName(1)), Game.Recording.AttemptJson.Bytes(kept));
        }

        using var game = SalvoboxGame.Start(
            new GameOptions { DataDir = dataDir, Level = stop.Level, LevelText = stop.LevelText is { } line ? LevelText(stop.Level, line) : null, Seeder = stop.Seed, Replay = stop.Replay?.Invoke(), ReplayWatched = true },
            log => (services = DesktopServices.Create(dataDir, log, QuickAdverts)).Registry,
            console: null);
        var runner = new GameRunner(game, services!.Tick);
        // A stop of its own window shape: the window takes it for the stop and goes back to portrait after.
        using var shape = new TourWindow(stop.Window);
        var walk = new TourWalk(game, services, () => Frame(game, runner, scene, ui));
        Frame(game, runner, scene, ui);
        stop.Script(walk);
        if (walk.Failure is string failure)
        {
            error.WriteLine($"The tour stopped at \"{stop.Name}\": {failure}.");
            return false;
        }

        // The last frame set the screen size; the picture is that frame drawn again, without a step.
        return DesktopHost.Draw(game, scene, ui, 0f, capture: true) is Image image && DesktopHost.Save(image, file, error);
    }

    /// <summary>An attempt at a shipped level played by a script, as the replays folder keeps it.</summary>
    private static Game.Recording.AttemptRecord Recorded(int level, params float[] moves)
    {
        using var game = SalvoboxGame.Start(new GameOptions { Level = level, Moves = moves }, Game.Autoplay.UnattendedServices.Untimed, console: null);
        new GameRunner(game).RunToEnd();
        return game.Attempts.Last!;
    }

    /// <summary>One simulated frame, drawn in the window.</summary>
    private static void Frame(SalvoboxGame game, GameRunner runner, SceneRenderer scene, UiRenderer ui)
    {
        game.Engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runner.Step();
        DesktopHost.Draw(game, scene, ui, runner.FrameTime, capture: false);
    }

    /// <summary>A returning player with too few gems for anything.</summary>
    private static void Poor(PreferenceStore store)
    {
        store.SetInt("session_count", 1);
        store.SetInt("gem", 40);
        store.SetInt("freeblast", 1);
    }

    /// <summary>A player at level 8 with records on the map and counts in the stats.</summary>
    private static void Career(PreferenceStore store)
    {
        store.SetInt("session_count", 12);
        store.SetInt("gem", 321);
        int[] attempts = [1, 1, 2, 1, 4, 1, 3];
        int[] best = [1, 2, 3, 2, 5, 3, 4];
        for (int level = 1; level <= attempts.Length; level++)
        {
            store.SetInt(PlayerKeys.LevelAttempts(level), attempts[level - 1]);
            store.SetInt(PlayerKeys.LevelBest(level), best[level - 1]);
            store.SetInt(PlayerKeys.LevelDifficulty(level), 10000);
        }

        store.SetInt(PlayerKeys.LevelsWon, 7);
        store.SetInt(PlayerKeys.FirstTryWins, 4);
        store.SetInt(PlayerKeys.BallsFired, 1150);
        store.SetInt(PlayerKeys.BlocksBroken, 96);
        store.SetInt(PlayerKeys.GemsEarned, 221);
        store.SetInt(PlayerKeys.GemsSpent, 100);
        store.SetInt(PlayerKeys.SecondsPlayed, 1460);
    }

    private static void Rich(PreferenceStore store) => Gems(123456)(store);

    /// <summary>A returning player with the given gems.</summary>
    private static Action<PreferenceStore> Gems(int gems) => store =>
    {
        store.SetInt("session_count", 1);
        store.SetInt("gem", gems);
    };

    private static Action<PreferenceStore> Tilt(int angle) => store =>
    {
        store.SetInt("angle", angle);
        store.SetInt("prev_angle", angle);
    };

    private static void Volley(TourWalk s) => s.Play().Shoot(1.2f, 3f).Wait(40);

    /// <summary>
    /// A volley kept going until the recall pulses, then fast-forwarded to 3x, and seen near the top of a beat.
    /// </summary>
    private static void LongVolley(TourWalk s) => s.Play().HoldBallsInPlay().Shoot(0.6f, 3f)
        .Until(s => s.Gm.Screens.PlayHud.RecallPulse.Pulsing, 60 * 20).Click(s.Gm.FastForwardButton).Click(s.Gm.FastForwardButton).Wait(38);

    /// <summary>Three rows of strong stacks, which a volley chips at for a long while without breaking through.</summary>
    private static string StrongRows => Grid(
        1000,
        (1, 0, "19"), (1, 2, "17"), (1, 4, "19"), (1, 5, "18"), (1, 7, "17"), (1, 9, "19"),
        (2, 1, "16"), (2, 3, "18"), (2, 6, "18"), (2, 8, "16"),
        (3, 0, "15"), (3, 4, "17"), (3, 5, "17"), (3, 9, "15"));

    /// <summary>A level line: 8 rows of 10 cells, the given ones set, and a multiplier.</summary>
    private static string Grid(int multiplier, params (int Row, int Column, string Code)[] cells)
    {
        var rows = new string[8];
        for (int r = 0; r < 8; r++)
        {
            var row = new string[10];
            for (int c = 0; c < 10; c++)
            {
                row[c] = "00";
                foreach (var cell in cells)
                {
                    if (cell.Row == r && cell.Column == c)
                    {
                        row[c] = cell.Code;
                    }
                }
            }

            rows[r] = string.Join(",", row);
        }

        return string.Join("-", rows) + ";" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Four rows of one cell type, <paramref name="step"/> columns apart, with one to three digit labels;
    /// the level number picks the shape.
    /// </summary>
    private static string Shapes(char type, int step = 2)
    {
        var cells = new List<(int, int, string)>();
        for (int r = 1; r < 5; r++)
        {
            for (int c = r % step; c < 9; c += step)
            {
                cells.Add((r, c, type + ((r * 3 + c) % 9 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
        }

        return Grid(120, [.. cells]);
    }

    /// <summary>Triangles alone and four of them meeting as a diamond.</summary>
    private static string Triangles() => Grid(
        60,
        (1, 1, "29"), (1, 3, "35"), (1, 6, "43"), (1, 8, "59"),
        (3, 4, "42"), (3, 5, "52"), (4, 4, "22"), (4, 5, "32"),
        (5, 1, "19"), (5, 8, "19"));

    /// <summary>
    /// Three-digit numbers on every shape a level shows: its plain cells' shape, a two-cell bar, the four
    /// triangles, a splitting block, a hexagon and a bomb square.
    /// </summary>
    private static string ThreeDigits(char plain, char bar) => Grid(
        900,
        (1, 0, plain + "3"), (1, 2, plain + "5"), (1, 4, "93"), (1, 6, "63"), (1, 8, "83"),
        (3, 1, "23"), (3, 3, "33"), (3, 5, "43"), (3, 7, "53"),
        (5, bar == 'h' ? 2 : 1, bar + "3"), (5, 6, plain + "9"));

    private static string LevelText(int level, string line)
    {
        var lines = Enumerable.Repeat(Grid(10), level).ToArray();
        lines[level - 1] = line;
        return string.Join("\n", lines);
    }
}

/// <summary>One stop of the tour: the level it opens at, its own level line if any, its player data, its script.</summary>
internal sealed record TourStop(string Name, int Level, string? LevelText, Action<PreferenceStore>? Seed, Action<TourWalk> Script, (int Width, int Height)? Window = null, Func<Game.Recording.AttemptRecord>? Replay = null, Func<Game.Recording.AttemptRecord>? Kept = null);

/// <summary>The tour's window in a stop's own shape for as long as the stop lasts.</summary>
internal sealed class TourWindow : IDisposable
{
    private readonly bool resized;

    public TourWindow((int Width, int Height)? size)
    {
        if (size is var (width, height))
        {
            Raylib.SetWindowSize(width, height);
            resized = true;
        }
    }

    public void Dispose()
    {
        if (resized)
        {
            Raylib.SetWindowSize(WindowPlacement.PortraitWidth, WindowPlacement.PortraitHeight);
        }
    }
}

/// <summary>
/// What a stop's script can do: press buttons, aim and fire on the board, wait frames or until something
/// shows. A step that cannot be done records why and makes every later step do nothing.
/// </summary>
internal sealed class TourWalk
{
    private readonly SalvoboxGame game;
    private readonly Action frame;
    private readonly StandInScreens screens;
    private bool holdBalls;

    public TourWalk(SalvoboxGame game, IHostedServices services, Action frame)
    {
        this.game = game;
        this.frame = frame;
        screens = services.Registry.Screens;
    }

    public GameManager Gm => game.Controller ?? throw new InvalidOperationException("No controller in the scene.");

    /// <summary>The advert on screen, as the stand-in shows it.</summary>
    public IAdvertScreen Advert => screens.Advert ?? throw new InvalidOperationException("The services have no advert screen.");

    public bool RatingOpen => screens.Rating?.IsOpen == true;

    public string? Failure { get; private set; }

    /// <summary>A block somewhere has just been hit: it is flashing, away from its own colour.</summary>
    public bool AnyHit => Gm.tiles.Any(t => t != null && t.Exists && t.Children.Any(Flashing));

    public bool Splashing => game.Engine.Scene.Roots.Any(o => o.Exists && o.Name == "Splash(Clone)");

    public TourWalk Wait(int frames)
    {
        for (int i = 0; i < frames && Failure == null; i++)
        {
            Frame();
        }

        return this;
    }

    /// <summary>
    /// From now on every ball stays in play: the bottom wall throws it back instead of taking it home, so a
    /// volley lasts as long as the stop needs (the heavy-scene benchmark holds its balls the same way).
    /// </summary>
    public TourWalk HoldBallsInPlay()
    {
        holdBalls = true;
        return this;
    }

    public TourWalk Until(Func<TourWalk, bool> condition, int maxFrames)
    {
        for (int i = 0; Failure == null && !condition(this); i++)
        {
            if (i >= maxFrames)
            {
                Failure = $"waited {maxFrames} frames in vain";
                break;
            }

            Frame();
        }

        return this;
    }

    public TourWalk Click(Engine.Scene.GameObject? control)
    {
        if (Failure != null)
        {
            return this;
        }

        if (control?.GetComponent<Engine.Ui.Button>() is not { } button || !control.ActiveInHierarchy)
        {
            Failure = $"the control {control?.Name ?? "(none)"} is not on screen";
            return this;
        }

        button.Click();
        return Wait(1);
    }

    public TourWalk ClickIfShown(Engine.Scene.GameObject? control) =>
        control is { ActiveInHierarchy: true } ? Click(control) : this;

    public TourWalk ClickTimes(Engine.Scene.GameObject? control, int times)
    {
        for (int i = 0; i < times; i++)
        {
            Click(control);
        }

        return this;
    }

    /// <summary>Taps a key between two frames, as a player's quick press would.</summary>
    public TourWalk Key(Engine.Input.Key key)
    {
        game.Engine.Keys.SetKey(key, true);
        game.Engine.Keys.SetKey(key, false);
        return Wait(1);
    }

    /// <summary>Plugs a gamepad in.</summary>
    public TourWalk PadIn()
    {
        game.Engine.Gamepad.SetConnected(true);
        return this;
    }

    /// <summary>Taps a gamepad button between two frames.</summary>
    public TourWalk Pad(Engine.Input.PadButton button)
    {
        game.Engine.Gamepad.SetButton(button, true);
        game.Engine.Gamepad.SetButton(button, false);
        return Wait(1);
    }

    /// <summary>What the editor on screen knows of its board.</summary>
    public Game.Editor.BoardCheck? EditorCheck => game.Engine.Scene.Roots.FirstOrDefault(o => o.Name == "LevelEditor")?.GetComponent<Game.Editor.LevelEditor>()?.Check;

    /// <summary>
    /// Draws a small level in the open editor as a player would: a multiplier and a level number, a row of
    /// blocks dragged across the grid, triangles, a sideways stack and a right-button clear; with
    /// <paramref name="midStroke"/> the last drag is still held.
    /// </summary>
    public TourWalk DrawSample(bool midStroke)
    {
        var editor = Gm.Screens.Editor;
        Click(editor.LevelUp).Click(editor.LevelUp).Click(editor.LevelUp).Click(editor.LevelUp);
        Click(editor.Counts[4]).Click(editor.Types[1]);
        Stroke(editor, [(1, 2), (1, 3), (1, 4), (1, 5), (1, 6), (1, 7)]);
        Click(editor.Types[2]).Click(editor.Counts[6]);
        Stroke(editor, [(0, 2)]);
        Click(editor.Types[3]);
        Stroke(editor, [(0, 7)]);
        Click(editor.Types[9]).Click(editor.Counts[2]);
        Stroke(editor, [(3, 1)]);
        Click(editor.Types[8]).Click(editor.Counts[8]);
        Stroke(editor, [(2, 4), (2, 5)]);
        Click(editor.Types[1]).Click(editor.Counts[2]);
        Stroke(editor, [(3, 3), (3, 4), (3, 5), (3, 6), (3, 7)]);
        // The right button clears what it is dragged over.
        game.Engine.Input.SetSecondary(true, CentreOf(editor.Cells[Slot(3, 5)]));
        Wait(1);
        game.Engine.Input.SetSecondary(false, CentreOf(editor.Cells[Slot(3, 5)]));
        Wait(1);
        Click(editor.Counts[3]);
        return midStroke ? Stroke(editor, [(4, 2), (4, 3), (4, 4)], release: false) : Stroke(editor, [(4, 2), (4, 3), (4, 4), (4, 5), (4, 6), (4, 7)]);
    }

    private TourWalk Stroke(Game.Screens.EditorScreen editor, (int Row, int Column)[] cells, bool release = true)
    {
        foreach (var (row, column) in cells)
        {
            game.Engine.Input.SetPointer(true, CentreOf(editor.Cells[Slot(row, column)]));
            Wait(1);
        }

        return release ? Release() : this;
    }

    private static int Slot(int row, int column) => row * 10 + column;

    private static Vector2 CentreOf(Engine.Scene.GameObject control)
    {
        var rect = control.GetComponent<Engine.Ui.UiElement>()!.Rect;
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    /// <summary>Presses play and waits for the camera to settle.</summary>
    public TourWalk Play() => Click(Gm.b_play).Until(s => s.Gm.state == GameManager.StatePlaying, 200);

    public TourWalk PressBoard(float x, float z) => Pointer(true, x, z);

    /// <summary>Presses a slider at a fraction of its travel and drags it to another, holding it there.</summary>
    public TourWalk DragSlider(Engine.Ui.Slider slider, float from, float to)
    {
        if (Failure != null)
        {
            return this;
        }

        if (!slider.Owner.ActiveInHierarchy || slider.Owner.GetComponent<Engine.Ui.UiElement>() is not { } element)
        {
            Failure = $"the slider {slider.Owner.Name} is not on screen";
            return this;
        }

        var rect = element.Rect;
        float knob = Engine.Ui.Slider.KnobRadius(rect);
        Vector2 At(float t) => new(rect.X + knob + (rect.Width - 2f * knob) * t, rect.Center.Y);
        for (int i = 0; i <= 8; i++)
        {
            game.Engine.Input.SetPointer(true, At(from + (to - from) * i / 8f));
            Wait(1);
        }

        return this;
    }

    public TourWalk DragBoard(float x, float z) => Pointer(true, x, z).Wait(1).Pointer(true, x, z);

    public TourWalk Release()
    {
        game.Engine.Input.SetPointer(false, game.Engine.Input.Position);
        return Wait(1);
    }

    /// <summary>Aims at a point of the board and fires.</summary>
    public TourWalk Shoot(float x, float z) => PressBoard(x, z).DragBoard(x, z).Release();

    /// <summary>A whole move: a straight shot, then the recall and the board's advance.</summary>
    public TourWalk ShootAndRecall()
    {
        Shoot(0f, 3f).Wait(2);
        Click(Gm.b_recall);
        return Until(s => !s.Gm.touch_lock || s.Gm.state == GameManager.StateLost, 120);
    }

    /// <summary>Moves the stack of the bottom-left cell to the given depth, as if the board had advanced.</summary>
    public TourWalk StackTo(float z)
    {
        if (Gm.tiles.Length > 70 && Gm.tiles[70] is { } stack)
        {
            stack.Position = stack.Position with { Z = z };
        }

        return this;
    }

    /// <summary>The second chance is used up, as after watching an advert earlier in the level.</summary>
    public TourWalk Spend()
    {
        Gm.Machine.SpendSecondChance();
        return this;
    }

    public TourWalk CloseAdvert()
    {
        Advert.CloseAdvert();
        return Wait(1);
    }

    /// <summary>Takes every stack off the board, as if the volley had broken them all.</summary>
    public TourWalk ClearBoard()
    {
        foreach (var stack in Gm.tiles)
        {
            if (stack != null && stack.Exists)
            {
                game.Engine.Scene.Remove(stack);
            }
        }

        return this;
    }

    private TourWalk Pointer(bool down, float x, float z)
    {
        if (Failure != null)
        {
            return this;
        }

        if (Gm.CameraInner?.WorldToScreenPoint(new Vector3(x, 0f, z), out var screen) != true)
        {
            Failure = $"the board point ({x}, {z}) is not in view";
            return this;
        }

        game.Engine.Input.SetPointer(down, screen);
        return Wait(1);
    }

    private void Frame()
    {
        if (holdBalls)
        {
            foreach (var root in game.Engine.Scene.Roots)
            {
                if (root.Exists && root.GetComponent<BallManager>() is { } ball)
                {
                    ball.already_returned = true;
                }
            }
        }

        frame();
    }

    private static bool Flashing(Engine.Scene.GameObject piece) =>
        piece.ChildCount > 0 && piece.GetChild(0) is var body
        && body.GetComponent<BlockManager>() is { } block && body.GetComponent<Engine.Rendering.MeshRenderer>() is { } mesh
        && mesh.Color != block.initial_color;
}
