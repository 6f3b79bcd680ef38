using System.Globalization;
using Salvobox.Engine.Ui;

namespace Salvobox.Game.Controller;

/// <summary>The controller's start-up: player data, the menu, the theme and the board.</summary>
public sealed partial class GameManager
{
    public override void OnCreate()
    {
        var clock = Scene.Engine.Clock;
        clock.TimeScale = 1f;
        clock.VSyncCount = 1;
        clock.TargetFrameRate = 60;

        var social = Services.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Initialize(InitCallback, OnHideGame);
        }

        Services.Progression.Initialize();

        var layers = Scene.Engine.Layers;
        layers.IgnoreCollision(Layers.Balls, Layers.Balls);
        layers.IgnoreCollision(Layers.Balls, Layers.Decor);
        layers.IgnoreCollision(Layers.Blocks, Layers.Blocks);
        layers.IgnoreCollision(Layers.Blocks, Layers.BoardBack);

        Services.Events.LevelStart();

        SetUserData();

        level_id = Store.GetInt("level");
        theme_id = Store.GetInt("theme");
        new_theme_id = theme_id;

        int recorded = Store.GetInt("lvldiff" + level_id.ToString(CultureInfo.InvariantCulture));
        this_level_user_difficulty = recorded < 0 ? 2500 : recorded == 0 ? Store.GetInt("difficulty_adjust") : recorded;

        DisplayMenu();
        ReadTheme();
        BuildLevel();
    }

    public override void OnFirstFrame() => AttributionConnect();

    public void SetUserData()
    {
        SetIfZero("level", 1);
        SetIfZero("theme", 1);
        foreach (var key in new[] { "vibe", "sound", "light" })
        {
            if (Store.GetInt(key) >= 0)
            {
                Store.SetInt(key, 1);
            }
        }

        SetIfZero("angle", 20);
        SetIfZero("prev_angle", 1);
        SetIfZero("freeblast", 3);
        Store.SetInt("theme1", 1);
        Store.SetInt("theme2", 1);

        int sessions = Store.GetInt("session_count");
        Store.SetInt("session_count", sessions + 1);
        if (sessions == 0)
        {
            Store.SetInt("gem", 200);
            SetIfZero("difficulty_adjust", 10000);
            SetIfZero("previous_result", 1);
        }

        Store.Save();
    }

    public void DisplayMenu()
    {
        Scene.Engine.Log.Write("DisplayMenu");
        ToggleLight(false);
        ShowBallCount();
        SetText(l_level, "LEVEL " + level_id.ToString(CultureInfo.InvariantCulture));
        SetText(l_score, "0");
        SetText(l_blastcost, Store.GetInt("freeblast") >= 2 ? "free" : "100");
        SetFirstChildSprite(b_vibe, Store.GetInt("vibe") >= 0 ? img_vibeOn : img_vibeOff);
        SetFirstChildSprite(b_sound, Store.GetInt("sound") >= 0 ? img_soundOn : img_soundOff);
        Scene.Engine.Audio.MasterVolume = Store.GetInt("sound") >= 0 ? 1f : 0f;
        Services.Haptics.Enabled = Store.GetInt("vibe") >= 0;
        screens?.StartMenu.Show();
    }

    public void AttributionConnect()
    {
        if (Store.GetInt("session_count") == 1 || Store.GetInt("total_first_play") % 100 == 0)
        {
            Services.Attribution.Connect(Services.Settings.AttributionApiKey);
        }
    }

    public void InitCallback()
    {
        if (Services.Social.IsInitialized)
        {
            Services.Social.ActivateApp();
        }
        else
        {
            Scene.Engine.Log.Write("The social service failed to initialise; the game goes on without it.");
        }
    }

    public void OnHideGame(bool isGameShown) => Scene.Engine.Clock.TimeScale = isGameShown ? 1f : 0f;

    /// <summary>Reloads the play scene: the same stored level starts afresh.</summary>
    public void NewGame() => Scene.Engine.ReloadScene();

    private void BuildLevel()
    {
        var lines = TextLines.Split(levelData);
        int lineNumber = LevelLine.LineNumberFor(level_id, lines.Length);
        if (!LevelLine.TryParse(lines[lineNumber - 1], out var level, out var problem))
        {
            ReportLevelError(lineNumber, problem!);
            return;
        }

        BuildBoard(level!);
    }

    private void ReportLevelError(int lineNumber, string problem)
    {
        string where = lineNumber == level_id
            ? $"Level {level_id}"
            : $"Level {level_id} (line {lineNumber} of the level text)";
        level_error = $"{where} cannot be built: {problem}.";
        Scene.Engine.Log.Write(level_error);
        tiles = new Engine.Scene.GameObject?[BoardSlots];
        b_play?.SetActive(false);
        if (l_error != null)
        {
            l_error.Text = level_error;
            l_error.Owner.SetActive(true);
        }
    }

    private void SetIfZero(string key, int value)
    {
        if (Store.GetInt(key) == 0)
        {
            Store.SetInt(key, value);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static void SetFirstChildSprite(Engine.Scene.GameObject? button, string sprite)
    {
        if (button != null && button.ChildCount > 0 && button.GetChild(0).GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }
}
