using System.Globalization;
using Salvobox.Engine.Storage;
using Salvobox.Game.Board;
using Salvobox.Game.Boosters;
using Salvobox.Game.Screens;
using Salvobox.Game.Settings;
using Salvobox.Game.Speed;
using Salvobox.Game.Themes;
using Salvobox.Game.Turn;
using Salvobox.Game.Wallet;

namespace Salvobox.Game.Controller;

/// <summary>The controller's start-up: the services, the player data, the menu, the theme and the board.</summary>
public sealed class StartUp
{
    private readonly PlayContext context;
    private readonly PlayScreens screens;
    private readonly LevelAttempt attempt;
    private readonly SettingsPanel settings;
    private readonly ThemeBrowser themes;
    private readonly PlayBoard board;
    private readonly TurnCycle turn;
    private readonly BoosterShop boosters;
    private readonly string levelData;
    private readonly bool backFromWatch;

    /// <param name="backFromWatch">The load back to the map from a replay watched there: no new session nor level start is counted.</param>
    public StartUp(PlayContext context, PlayScreens screens, LevelAttempt attempt, SettingsPanel settings, ThemeBrowser themes, PlayBoard board, TurnCycle turn, BoosterShop boosters, string levelData, bool backFromWatch)
    {
        this.backFromWatch = backFromWatch;
        this.context = context;
        this.screens = screens;
        this.attempt = attempt;
        this.settings = settings;
        this.themes = themes;
        this.board = board;
        this.turn = turn;
        this.boosters = boosters;
        this.levelData = levelData;
    }

    public string LevelData => levelData;

    private PreferenceStore Store => context.Store;

    /// <summary>The start-up sequence, each step to its end.</summary>
    /// <param name="onHideGame">The social service's hide callback; it lives for the whole run.</param>
    public void Run(Action<bool> onHideGame)
    {
        var clock = context.Clock;
        context.Speed.NewScene();
        clock.VSyncCount = 1;
        clock.TargetFrameRate = 60;

        var social = context.Services.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            // The service keeps both callbacks for the whole run: they reach the engine and the controller on
            // screen, never this level's scene, and run on the game loop.
            var engine = context.Engine;
            social.Initialize(engine.ServiceCallbacks.OnLoop(() => InitCallback(engine)), engine.ServiceCallbacks.OnLoop(onHideGame));
        }

        context.Services.Progression.Initialize();

        // The balls' sweeps read their layer's mask; blocks and walls never sweep, so only the balls' pairs matter.
        var layers = context.Engine.Layers;
        layers.IgnoreCollision(Layers.Balls, Layers.Balls);
        layers.IgnoreCollision(Layers.Balls, Layers.Decor);

        if (!backFromWatch)
        {
            context.Services.Events.LevelStart();
        }

        SetUserData();
        attempt.Read();
        DisplayMenu();
        themes.ReadTheme();
        screens.Sides.ShowTheme(Themes.ThemeText.ThemeColors(themes.ThemeInfo));
        board.BuildLevel(levelData, attempt.LevelId, attempt.ThisLevelUserDifficulty, themes.ThemeInfo);
        turn.KeepSparesForPlay();
        // The keys a level's play writes for the first time (its attempts, its best, the stats' counts).
        Store.Reserve(64);
    }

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

        // A count of 0 is a first start-up unless the file held other player keys: a count that was damaged and
        // dropped must not cost a player the gems. A stored negative one (old or edited data) counts from 0.
        bool firstStartUp = Store.GetInt(PlayerKeys.SessionCount) == 0 && !PlayerKeys.ShowPlay(Store.FileKeys);
        int sessions = Math.Max(Store.GetInt(PlayerKeys.SessionCount), 0);
        if (!backFromWatch)
        {
            Store.SetInt(PlayerKeys.SessionCount, PlayerData.AddCapped(sessions, 1));
        }

        if (firstStartUp)
        {
            Store.SetInt(PlayerKeys.Gem, GemWallet.GemsAtStart);
            SetIfZero(PlayerKeys.PreviousResult, 1);
        }

        // Partial or edited data never builds blocks of no strength: the difficulty is repaired at every start-up.
        int difficulty = Store.GetInt(PlayerKeys.DifficultyAdjust);
        if (difficulty == 0)
        {
            Store.SetInt(PlayerKeys.DifficultyAdjust, Difficulty.NeutralDifficulty);
        }
        else if (difficulty < Difficulty.DifficultyFloor)
        {
            Store.SetInt(PlayerKeys.DifficultyAdjust, Difficulty.DifficultyFloor);
        }

        Store.Save();
    }

    public void DisplayMenu()
    {
        context.Log.Write("DisplayMenu");
        settings.ToggleLight(false);
        turn.ShowBallCount();
        var bar = screens.TopBar;
        bar.Level.Text = (attempt.IsReplay ? "REPLAY " : "LEVEL ") + attempt.LevelId.ToString(CultureInfo.InvariantCulture);
        if (attempt.IsReplay)
        {
            // The win of a replay leads back to the current level, not to a next one.
            screens.Win.Next.FindChild("b_next_text")!.GetComponent<Engine.Ui.Label>()!.Text = "CONTINUE";
        }

        bar.Score.Text = "0";
        screens.PlayHud.BlastCost.Text = boosters.BlastCostText;
        settings.ApplyStored();
        context.Engine.Audio.Music = Content.MusicNames.Menu;
        screens.StartMenu.Show();
    }

    public void AttributionConnect()
    {
        if (Store.GetInt(PlayerKeys.SessionCount) == 1 || Store.GetInt(PlayerKeys.TotalFirstPlay) % 100 == 0)
        {
            context.Services.Attribution.Connect(context.Services.Settings.AttributionApiKey);
        }
    }

    public void InitCallback() => InitCallback(context.Engine);

    /// <summary>The social service's answer to its set-up; it reads only what lives for the whole run.</summary>
    private static void InitCallback(Engine.GameEngine engine)
    {
        if (engine.Services.Social.IsInitialized)
        {
            engine.Services.Social.ActivateApp();
        }
        else
        {
            engine.Log.Write("The social service failed to initialise; the game goes on without it.");
        }
    }

    public void OnHideGame(bool isGameShown) => context.Speed.SetPaused(PauseReason.Hidden, !isGameShown);

    private void SetIfZero(string key, int value)
    {
        if (Store.GetInt(key) == 0)
        {
            Store.SetInt(key, value);
        }
    }
}
