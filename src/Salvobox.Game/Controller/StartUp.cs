using System.Globalization;
using Salvobox.Engine.Ui;
using Salvobox.Game.Speed;

namespace Salvobox.Game.Controller;

/// <summary>The controller's start-up: player data, the menu, the theme and the board.</summary>
public sealed partial class GameManager
{
    public override void OnCreate()
    {
        var clock = Scene.Engine.Clock;
        Speed.NewScene();
        clock.VSyncCount = 1;
        clock.TargetFrameRate = 60;

        var social = Services.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            // The service keeps the hide callback for the whole run: it reaches the controller on screen by
            // name, so it holds no level.
            var engine = Scene.Engine;
            social.Initialize(InitCallback, shown => engine.Scene.Find("GameManager")?.GetComponent<GameManager>()?.OnHideGame(shown));
        }

        Services.Progression.Initialize();

        var layers = Scene.Engine.Layers;
        layers.IgnoreCollision(Layers.Balls, Layers.Balls);
        layers.IgnoreCollision(Layers.Balls, Layers.Decor);
        layers.IgnoreCollision(Layers.Blocks, Layers.Blocks);
        layers.IgnoreCollision(Layers.Blocks, Layers.BoardBack);

        Services.Events.LevelStart();

        SetUserData();

        level_id = Store.GetInt(PlayerKeys.Level);
        theme_id = Store.GetInt(PlayerKeys.Theme);
        new_theme_id = theme_id;

        int recorded = Store.GetInt(PlayerKeys.LevelDifficulty(level_id));
        this_level_user_difficulty = recorded == 0 ? Store.GetInt(PlayerKeys.DifficultyAdjust) : Math.Max(recorded, DifficultyFloor);

        DisplayMenu();
        ReadTheme();
        BuildLevel();
    }

    public override void OnFirstFrame() => AttributionConnect();

    public void SetUserData()
    {
        SetIfZero(PlayerKeys.Level, 1);
        SetIfZero(PlayerKeys.Theme, 1);
        foreach (var key in new[] { PlayerKeys.Vibe, PlayerKeys.Sound, PlayerKeys.Light })
        {
            if (Store.GetInt(key) >= 0)
            {
                Store.SetInt(key, 1);
            }
        }

        SetIfZero(PlayerKeys.Angle, 20);
        SetIfZero(PlayerKeys.PrevAngle, PlayerKeys.FlatAngle);
        SetIfZero(PlayerKeys.FreeBlast, PlayerKeys.FreeBlastsAtStart);
        Store.SetInt(PlayerKeys.ThemeOwned(1), 1);
        Store.SetInt(PlayerKeys.ThemeOwned(2), 1);

        // Only a count never written is a first start-up: a stored negative one (old or edited data) counts from 0.
        bool firstStartUp = !Store.HasKey(PlayerKeys.SessionCount);
        int sessions = Math.Max(Store.GetInt(PlayerKeys.SessionCount), 0);
        Store.SetInt(PlayerKeys.SessionCount, AddCapped(sessions, 1));
        if (firstStartUp)
        {
            Store.SetInt(PlayerKeys.Gem, GemsAtStart);
            SetIfZero(PlayerKeys.PreviousResult, 1);
        }

        // Partial or edited data never builds blocks of no strength: the difficulty is repaired at every start-up.
        int difficulty = Store.GetInt(PlayerKeys.DifficultyAdjust);
        if (difficulty == 0)
        {
            Store.SetInt(PlayerKeys.DifficultyAdjust, NeutralDifficulty);
        }
        else if (difficulty < DifficultyFloor)
        {
            Store.SetInt(PlayerKeys.DifficultyAdjust, DifficultyFloor);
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
        SetText(l_blastcost, HasFreeBlast(Store.GetInt(PlayerKeys.FreeBlast)) ? "free" : NumberText.Of(BlastPrice));
        SetFirstChildSprite(b_vibe, Store.GetInt(PlayerKeys.Vibe) >= 0 ? img_vibeOn : img_vibeOff);
        SetFirstChildSprite(b_sound, Store.GetInt(PlayerKeys.Sound) >= 0 ? img_soundOn : img_soundOff);
        Scene.Engine.Audio.MasterVolume = Store.GetInt(PlayerKeys.Sound) >= 0 ? 1f : 0f;
        Services.Haptics.Enabled = Store.GetInt(PlayerKeys.Vibe) >= 0;
        Scene.Engine.Audio.Music = Content.MusicNames.Menu;
        screens?.StartMenu.Show();
    }

    public void AttributionConnect()
    {
        if (Store.GetInt(PlayerKeys.SessionCount) == 1 || Store.GetInt(PlayerKeys.TotalFirstPlay) % 100 == 0)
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

    public void OnHideGame(bool isGameShown) => Speed.SetPaused(PauseReason.Hidden, !isGameShown);

    /// <summary>Reloads the play scene: the same stored level starts afresh.</summary>
    public void NewGame() => Scene.Engine.ReloadScene();

    private void BuildLevel()
    {
        var (lineNumber, line) = LevelText.LineFor(levelData, level_id);
        if (!LevelLine.TryParse(line, out var level, out var problem))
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
