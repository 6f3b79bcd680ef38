using System.Numerics;
using Salvobox.Desktop.Services;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Storage;
using Salvobox.Engine.Ui;
using Salvobox.Game;
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game;

/// <summary>Runs the real game headless on the game runner's simulated clock, touches put in by the test.</summary>
public sealed class GameHarness : IDisposable
{
    private GameHarness(SalvoboxGame game, StandInServices services)
    {
        Game = game;
        Services = services;
        Runner = new GameRunner(game, services.Tick);
    }

    public SalvoboxGame Game { get; }

    public GameRunner Runner { get; }

    /// <summary>The stand-ins the game was given, as the host holds them.</summary>
    public StandInServices Services { get; }

    public GameEngine Engine => Game.Engine;

    public PreferenceStore Store => Engine.Store;

    public GameManager Gm => Game.Controller ?? throw new InvalidOperationException("No controller in the scene.");

    public IReadOnlyList<string> Log => Game.Log.Lines;

    /// <summary>An empty level line: 8 rows of 10 empty cells and a multiplier.</summary>
    public static string EmptyLevel(int multiplier = 10) =>
        string.Join("-", Enumerable.Repeat(string.Join(",", Enumerable.Repeat("00", 10)), 8)) + ";" + multiplier;

    /// <summary>A level line with the given cells set, by (row, column).</summary>
    public static string Level(int multiplier, params (int Row, int Column, string Code)[] cells)
    {
        var grid = new string[8, 10];
        for (int r = 0; r < 8; r++)
        {
            for (int c = 0; c < 10; c++)
            {
                grid[r, c] = "00";
            }
        }

        foreach (var (row, column, code) in cells)
        {
            grid[row, column] = code;
        }

        var rows = Enumerable.Range(0, 8).Select(r => string.Join(",", Enumerable.Range(0, 10).Select(c => grid[r, c])));
        return string.Join("-", rows) + ";" + multiplier;
    }

    /// <summary>Starts the game on the given level, with a level text where that level's line is as given.</summary>
    public static GameHarness Start(int level = 1, string? levelLine = null, string? levelText = null, string? themeText = null, Action<PreferenceStore>? seed = null, string? dataDir = null, AdStandInSettings? ads = null)
    {
        if (levelText == null && levelLine != null)
        {
            var lines = Enumerable.Repeat(EmptyLevel(), Math.Max(level, 1)).ToArray();
            lines[level - 1] = levelLine;
            levelText = string.Join("\n", lines);
        }

        StandInServices? services = null;
        var game = SalvoboxGame.Start(
            new GameOptions { DataDir = dataDir, Level = level, LevelText = levelText, ThemeText = themeText, Seeder = seed },
            log => (services = StandInServices.Create(new StandInOptions(dataDir, ServiceSettingsFile.StandIn, ads ?? new AdStandInSettings()), log)).Registry,
            console: null);
        return new GameHarness(game, services!);
    }

    public void Step(int frames = 1) => Runner.Step(frames);

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 60 * 60, string? what = null)
    {
        if (!Runner.RunUntil(condition, maxFrames))
        {
            Assert.Fail($"Not reached within {maxFrames} frames: {what ?? "condition"}");
        }
    }

    public void Click(GameObject? buttonObject)
    {
        var button = buttonObject?.GetComponent<Button>() ?? throw new InvalidOperationException("Not a button.");
        button.Click();
    }

    /// <summary>Presses the play button and waits until aiming is possible.</summary>
    public void Play()
    {
        Click(Gm.b_play);
        StepUntil(() => Gm.state == GameManager.StatePlaying, 200, "the camera tilt to finish");
    }

    /// <summary>The screen point where a world point appears.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        Assert.True(Gm.CameraInner!.WorldToScreenPoint(world, out var screen));
        return screen;
    }

    public void Press(Vector2 screen)
    {
        Engine.Input.SetPointer(true, screen);
        Step();
    }

    public void Drag(Vector2 screen)
    {
        Engine.Input.SetPointer(true, screen);
        Step();
    }

    public void Release()
    {
        Engine.Input.SetPointer(false, Engine.Input.Position);
        Step();
    }

    public void Dispose() => Game.Dispose();
}
