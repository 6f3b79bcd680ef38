/*
 * Ties one play scene together: the constructor makes the owners of its state and wires them to
 * each other, and the other members mostly forward to them. OnCreate opens the recording, attaches
 * the input reader, runs the start-up and then tells the recorder that the level has been read.
 * Each frame goes to the recorder, then to the aim, to the turn if a shot is due, and last to the
 * gem display. The state properties read through to their owner at every access, so there is no
 * second copy here that could fall behind.
 */
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Audio;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;
using Salvobox.Engine.Ui;
using Salvobox.Game.Board;
using Salvobox.Game.Boosters;
using Salvobox.Game.Confirm;
using Salvobox.Game.Content;
using Salvobox.Game.Controls;
using Salvobox.Game.Screens;
using Salvobox.Game.Services;
using Salvobox.Game.Map;
using Salvobox.Game.Recording;
using Salvobox.Game.Settings;
using Salvobox.Game.Stats;
using Salvobox.Game.Speed;
using Salvobox.Game.Themes;
using Salvobox.Game.Turn;
using Salvobox.Game.Wallet;

namespace Salvobox.Game.Controller;

/// <summary>
/// The controller of one attempt at a level: a thin facade that keeps the game's operation and field names
/// and hands every one to the owner of that state. The owners are made here, once, each given the others
/// it needs: the board, the turn (its machine, the aim, the cycle of moves, the pause), the wallet, the
/// themes, the settings, the confirmation and the boosters. Names follow the scene's roles: b_ buttons, l_ labels, s_
/// sounds, img_ images, e_ effects, IE_ handles of timed sequences.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>
    /// These take their values from the turn machine, so state can be compared with either set of
    /// names.
    /// </summary>
    public const int StateNotReady = TurnMachine.StateNotReady;
    public const int StatePlaying = TurnMachine.StatePlaying;
    public const int StateWon = TurnMachine.StateWon;
    public const int StateLost = TurnMachine.StateLost;

    /// <summary>
    /// Kept after construction because the forwarding properties below look up the services, field
    /// objects, sounds and screens in it at each access.
    /// </summary>
    private readonly PlaySetup setup;
    private readonly StartUp startUp;
    /// <summary>
    /// The gamepad controls are built on this same object and Controls hands it out, so key and
    /// gamepad input meet in one place.
    /// </summary>
    private readonly KeyboardControls keyboard;
    private readonly GamepadControls gamepad;

    /// <summary>
    /// The lines follow the dependencies: an owner is made after the ones passed to it. A property
    /// not yet assigned is still null, so moving a line above one it relies on would pass null into
    /// a constructor.
    /// </summary>
    public GameManager(PlaySetup setup)
    {
        this.setup = setup;
        // Gets this controller while the owner properties are still null, so a constructor that
        // reaches back through the context can count only on the owners made before it.
        var context = new PlayContext(this, setup.Speed);
        var (field, sounds, screens) = (setup.Field, setup.Sounds, setup.Screens);
        // One machine is shared by the board, recorder, aim, turn, boosters, pause and keyboard,
        // so they all see the same state. A second instance would let them disagree about whether
        // the level is being played or is over.
        Machine = new TurnMachine();
        Stats = new PlayerStats(context);
        // Needs Stats from two lines above; the turn cycle later gets the same Stats object, so
        // both work on one set of numbers.
        Wallet = new GemWallet(context, screens.NotEnoughGems, Stats);
        Attempt = new LevelAttempt(context, setup.Replay);
        Board = new PlayBoard(context, field, sounds, screens, Machine);
        // Has to come before Turn and Boosters, which are both handed the recorder.
        Recorder = new AttemptRecorder(context, Machine, Attempt, setup.Attempts, setup.LevelData);
        Settings = new SettingsPanel(context, screens, field, sounds);
        Confirm = new Confirmation(context, screens.Confirm, sounds);
        // Changing themes involves the board, the gems and the confirmation, so those three owners
        // must exist by now.
        Themes = new ThemeBrowser(context, screens, field, sounds, Board, Wallet, Confirm, setup.ThemeData);
        Aim = new Aim(context, field, screens, Machine);
        Turn = new TurnCycle(context, field, sounds, screens, Machine, Board, Aim, Wallet, Attempt, Settings, Stats, setup.Leaderboard, Recorder);
        // Takes Turn, and Pause on the next line takes Boosters, which fixes the order of these
        // three.
        Boosters = new BoosterShop(context, screens, sounds, Machine, Turn, Aim, Board, Wallet, Attempt, setup.Ads, Confirm, Recorder);
        Pause = new PauseMenu(context, screens, sounds, Machine, Boosters, Attempt, Confirm, setup.PlayAfterReload, setup.QuitGame);
        // StartGame goes in as a delegate and looks up Turn when it is invoked, not when the map
        // is built.
        Map = new LevelMap(context, screens, sounds, setup.Replay, setup.PlayAfterReload, StartGame, setup.LevelData, setup.Watch);
        StatsMenu = new StatsPanel(context, screens, sounds);
        // The controls panel and the keyboard get this same bindings object; with one each, a
        // change made in the panel would not reach the keys.
        var bindings = new KeyBindings(context);
        ControlsPanel = new ControlsPanel(screens, sounds, bindings);
        keyboard = new KeyboardControls(context, screens, Machine, Aim, Turn, Pause, bindings, ControlsPanel, Confirm);
        gamepad = new GamepadControls(context, keyboard, ControlsPanel);
        // Comes after all the owners it is handed. Without a Watch the comparison with true turns
        // the null into false, so the start-up is told that nobody came back.
        startUp = new StartUp(context, screens, Attempt, Settings, Themes, Board, Turn, Boosters, setup.LevelData, setup.Watch?.CameBack == true);
    }

    // The owners.
    public TurnMachine Machine { get; }
    /// <summary>
    /// Like the other owners it has no setter and is assigned in the constructor alone, so a
    /// reference taken from here stays valid for as long as this controller lives.
    /// </summary>
    public GemWallet Wallet { get; }
    public LevelAttempt Attempt { get; }
    public PlayBoard Board { get; }
    public SettingsPanel Settings { get; }
    public Confirmation Confirm { get; }
    public ThemeBrowser Themes { get; }
    public Aim Aim { get; }
    public TurnCycle Turn { get; }
    public BoosterShop Boosters { get; }
    public PauseMenu Pause { get; }
    public PlayerStats Stats { get; }
    public LevelMap Map { get; }
    public StatsPanel StatsMenu { get; }
    public ControlsPanel ControlsPanel { get; }

    /// <summary>This scene's attempt as it is played, kept for a replay.</summary>
    public AttemptRecorder Recorder { get; }

    /// <summary>The keys, their bindings and the focus of keys and gamepads.</summary>
    public KeyboardControls Controls => keyboard;

    // Services and text resources.
    public AdManager adManager => setup.Ads;
    public LeaderboardManager leaderboardManager => setup.Leaderboard;
    public string levelData => setup.LevelData;
    public string themeData => setup.ThemeData;

    /// <summary>How fast the game runs: the speed-up, the pause and the fast-forward; it lives for the run.</summary>
    public PlaySpeed Speed => setup.Speed;

    // Camera, box, launch markers and play-field objects.
    public GameObject CameraHolder => setup.Field.CameraHolder;
    public Camera CameraInner => setup.Field.CameraInner;
    public GameObject FarPanels => setup.Field.FarPanels;
    public GameObject BTop => setup.Field.BTop;
    public GameObject BBottom => setup.Field.BBottom;
    public GameObject BLeft => setup.Field.BLeft;
    public GameObject BRight => setup.Field.BRight;
    public GameObject BBack => setup.Field.BBack;
    public GameObject DirectionalLight => setup.Field.DirectionalLight;
    public GameObject BallMarker => setup.Field.BallMarker;
    public GameObject BallEndMarker => setup.Field.BallEndMarker;
    public GameObject Aims => setup.Field.Aims;
    public GameObject Warnings => setup.Field.Warnings;
    public GameObject e_wins => setup.Field.WinEffect;
    public GameObject img_helphand => Screens.HelpHand;

    // Labels.
    public Text3D l_ballcounter => setup.Field.BallCounter;
    public Label l_level => Screens.TopBar.Level;
    public Label l_score => Screens.TopBar.Score;
    public Label l_gem => Screens.TopBar.Gems;
    public Label l_blastcost => Screens.PlayHud.BlastCost;
    public Label l_theme_value => Screens.ThemeBrowser.Price;
    public Label l_theme_name => Screens.ThemeBrowser.ThemeName;
    public Label ErrorLabel => Screens.Error;

    /// <summary>The play scene's screens, each a class with its controls.</summary>
    public PlayScreens Screens => setup.Screens;

    /// <summary>The screens of the outside services, drawn over everything else.</summary>
    public ServiceOverlays Overlays => Screens.Overlays;

    // Controls.
    public Slider control_bar => Screens.PlayHud.ControlBar;
    /// <summary>
    /// The buttons belong to several screens. Callers use these names, so a control that moves to
    /// another screen needs its path changed here and not at each use.
    /// </summary>
    public GameObject b_setting => Screens.StartMenu.Settings;
    public GameObject b_theme => Screens.StartMenu.Theme;
    public GameObject b_play => Screens.StartMenu.Play;
    public GameObject b_light => Screens.StartMenu.Light;
    public GameObject b_next => Screens.Win.Next;
    public GameObject b_recall => Screens.PlayHud.Recall;
    public GameObject FastForwardButton => Screens.PlayHud.FastForward;
    public GameObject b_lessblocks => Screens.PlayHud.LessBlocks;
    public GameObject b_moreballs => Screens.PlayHud.MoreBalls;
    public GameObject b_reset => Screens.PlayHud.Reset;
    public GameObject b_angle => Screens.PlayHud.Angle;
    public GameObject b_blast => Screens.PlayHud.Blast;
    public GameObject PauseButton => Screens.PlayHud.Pause;
    public GameObject b_sound => Screens.Settings.Sound;
    public GameObject b_vibe => Screens.Settings.Vibe;
    public GameObject b_leader => Screens.Settings.Leader;
    public GameObject b_savevideo => Screens.LossOffer.SaveVideo;
    public GameObject b_savegem => Screens.LossOffer.SaveGem;
    public GameObject b_taptoskip => Screens.LossOffer.TryAgain;
    public GameObject b_theme_select => Screens.ThemeBrowser.Select;
    public GameObject b_theme_next => Screens.ThemeBrowser.Next;
    public GameObject b_theme_previous => Screens.ThemeBrowser.Previous;
    public GameObject b_theme_back => Screens.ThemeBrowser.Back;

    // Images and sprites.
    public string img_vibeOn => SpriteNames.VibeOn;
    /// <summary>
    /// A sprite name, not a scene object, unlike the img_ members further down that return a
    /// GameObject.
    /// </summary>
    public string img_vibeOff => SpriteNames.VibeOff;
    public string img_soundOn => SpriteNames.SoundOn;
    public string img_soundOff => SpriteNames.SoundOff;
    public GameObject img_background => Screens.LossOffer.Background;
    public GameObject img_secondchance => Screens.LossOffer.Offer;
    public GameObject img_theme_check => Screens.ThemeBrowser.Check;
    public GameObject img_theme_star => Screens.ThemeBrowser.Star;

    // Sounds.
    public SoundSource s_button => setup.Sounds.Button;
    public SoundSource s_win => setup.Sounds.Win;
    public SoundSource s_featureButton => setup.Sounds.Feature;
    public SoundSource s_hit => setup.Sounds.Hit;
    public SoundSource s_shoot => setup.Sounds.Shoot;
    public SoundSource s_secondchance => setup.Sounds.SecondChance;
    public SoundSource s_warning => setup.Sounds.Warning;
    public SoundSource s_lose => setup.Sounds.Lose;

    // State, read from its owners.
    public GameObject?[] tiles => Board.Tiles;
    /// <summary>
    /// Null means no error; BoardJson writes its "error" entry only when this is set.
    /// </summary>
    public string? LevelError => Board.LevelError;
    public int level_id => Attempt.LevelId;
    /// <summary>
    /// Measured against 10000 as a factor of 1: with 8000, BaseStrength gives 0.8 of the normal
    /// strength.
    /// </summary>
    public int this_level_user_difficulty => Attempt.ThisLevelUserDifficulty;
    public bool level_first_play => Attempt.LevelFirstPlay;
    public int theme_id => Themes.ThemeId;
    public int new_theme_id => Themes.NewThemeId;
    public int theme_count => Themes.ThemeCount;
    public string[] theme_split => Themes.ThemeSplit;
    public string[] theme_info => Themes.ThemeInfo;
    public int state => Machine.State;
    public bool touch_lock => Machine.InputLocked;
    public bool recalling => Machine.Recalling;
    public bool level_complete => Machine.Won;
    /// <summary>
    /// Gives 2 once the second chance is used and 0 before that, never 1, so a test for 1 would not
    /// match.
    /// </summary>
    public int game_continued => Machine.SecondChanceUsed ? 2 : 0;
    public int aim_type => Aim.AimType;
    /// <summary>
    /// The drag flag as a number: 1 while aiming by touch, otherwise 0.
    /// </summary>
    public int touched => Aim.Dragging ? 1 : 0;
    public float on_touch_x => Aim.TouchX;
    /// <summary>
    /// Named y but read from the touch's z, since the board lies in the x-z plane.
    /// </summary>
    public float on_touch_y => Aim.TouchZ;
    public float aim_angle => Aim.Angle;
    public int total_ball_count => Turn.TotalBallCount;
    public int ball_count => Turn.BallCount;

    /// <summary>Balls back at the launch line; each ball that comes home counts itself here.</summary>
    public int ball_back { get => Turn.BallBack; set => Turn.SetBallsBack(value); }

    public float shoot_delay => Turn.ShootDelay;
    public Vector3 new_ball_pos => Turn.NewBallPos;
    /// <summary>
    /// Null is a possible value for this handle and the two below, so check before using one.
    /// </summary>
    public SequenceHandle? IE_shootball => Turn.Volley;
    public SequenceHandle? IE_speedup => Turn.SpeedUp;
    public SequenceHandle? IE_checkwin => Turn.WinPoll;
    public int game_shot => Turn.GameShot;
    public int video_reward => Boosters.VideoReward;
    public int open_ad_test_suite => Boosters.OpenAdTestSuite;

    // Start-up.
    public override void OnCreate()
    {
        // The service keeps the hide callback for the whole run: it holds the engine, never this level.
        var engine = Scene.Engine;
        // Goes first, so the recorder knows of the scene before the controls and the start-up can
        // act on it.
        Recorder.SceneCreated();
        // The reader is added before Awaken is called, so it is already on the owner when the
        // owner is awakened.
        Owner.AddComponent(new ControlsReader(keyboard, gamepad));
        Scene.Awaken(Owner);
        // The lambda captures only the local engine and looks up the controller when the event
        // arrives. After a reload the call therefore reaches the GameManager of the new scene, and
        // when the scene has no such controller it is dropped. Using this inside the lambda would
        // keep a finished level in memory.
        startUp.Run(shown => engine.Scene.ControllerAs<GameManager>()?.OnHideGame(shown));
        Recorder.LevelRead();
    }

    /// <summary>
    /// Waits for the first frame, by which time the start-up in OnCreate has run.
    /// </summary>
    public override void OnFirstFrame() => AttributionConnect();

    /// <summary>The level is left (a restart, the next level, the map): the attempt as it stands is handed over.</summary>
    public override void OnSceneUnload() => Recorder.HandOver();
    public void SetUserData() => startUp.SetUserData();
    public void DisplayMenu() => startUp.DisplayMenu();
    public void AttributionConnect() => startUp.AttributionConnect();
    public void InitCallback() => startUp.InitCallback();
    /// <summary>
    /// Reached through the callback registered in OnCreate, which passes its flag on unchanged.
    /// </summary>
    public void OnHideGame(bool isGameShown) => startUp.OnHideGame(isGameShown);

    /// <summary>Reloads the play scene: the same stored level starts afresh.</summary>
    public void NewGame() => Scene.Engine.ReloadScene();

    // The turn.
    public override void OnFrame()
    {
        // Runs before the touch is read, so the recorder sees the frame as it was before a shot
        // fired in it changes the turn.
        Recorder.OnGameFrame(this);
        // True means that a shot is due, and it is fired within the same frame. Reading the touch
        // a second time elsewhere in the frame could take the shot away from this test.
        if (Aim.ReadTouch())
        {
            Turn.Fire();
        }

        // Comes after the possible shot and runs on every frame, so a change in the wallet reaches
        // the label without the code that spends or earns gems having to report it.
        Screens.TopBar.ShowGems(Wallet.Gems);
    }

    public void PressKey(GameKey key) => keyboard.PressKey(key);
    public void StartGame() => Turn.StartGame();
    /// <summary>
    /// The call only hands back the sequence; its waits pass when something steps the enumerator.
    /// The same goes for the other members that return IEnumerator&lt;Wait&gt;.
    /// </summary>
    public IEnumerator<Wait> shoot_ball() => Turn.ShootBalls();
    public IEnumerator<Wait> physics_speed_up() => Turn.SpeedUpPhysics();
    public void RecallBalls() => Turn.RecallBalls();

    /// <summary>The fast-forward: 1x, 2x, 3x while a volley is out; the move's end puts it back.</summary>
    public void ToggleFastForward() => Turn.ToggleFastForward();
    public void PlaceLaunchPoint(Vector3 at) => Turn.PlaceLaunchPoint(at);
    public void process_end_move() => Turn.EndMove();
    public IEnumerator<Wait> check_game_win() => Turn.PollWin();
    public IEnumerator<Wait> WinGameCoroutine() => Turn.ShowWinLater();
    public void NextLevel() => Turn.NextLevel();
    public void ToggleAngle() => Turn.ToggleAngle();
    public IEnumerator<Wait> ToggleAngleCoroutine(bool initial) => Turn.Tilt(initial);
    public void user_difficulty_adjust() => Attempt.AdjustDifficulty();

    /// <summary>The window lost focus: the play pauses, as its pause button would.</summary>
    public void PauseForFocusLoss() => Pause.Open(click: false);

    // The board.
    public float game_difficulty_analysis(string[] matrix_info) => Board.Measure(matrix_info, level_id);
    public IEnumerator<Wait> shift_stack(GameObject stack) => Board.ShiftStack(stack);
    public IEnumerator<Wait> shift_stack_up(GameObject stack) => Board.ShiftStackUp(stack);
    /// <summary>
    /// Returns nothing, so the caller has no hold on the effect; block_splash below returns the
    /// sequence to a caller that wants to run it itself.
    /// </summary>
    public void block_splash_call(Vector3 position, Color color) => Board.SplashAt(position, color);
    public IEnumerator<Wait> block_splash(Vector3 position, Color color) => Board.Splash(position, color);

    // Themes.
    public string[] ThemeLine(int number) => Themes.ThemeLine(number);
    /// <summary>
    /// The id comes from the caller and not from theme_id, so the colours shown need not be those
    /// of the current theme.
    /// </summary>
    public void theme_color_switch(int in_theme_id) => Themes.ShowColors(in_theme_id);
    /// <summary>
    /// One method serves both arrows of the theme browser; the flag picks the direction.
    /// </summary>
    public void ToggleThemeNext(bool next) => Themes.ToggleThemeNext(next);
    public void ToggleThemeSelect() => Themes.ToggleThemeSelect();
    public void ToggleTheme() => Themes.ToggleTheme();
    public void ToggleThemeBack() => Themes.ToggleThemeBack();
    public IEnumerator<Wait> ThemeCameraShift(int direction) => Themes.ThemeCameraShift(direction);

    // Settings.
    public void ToggleSetting() => Settings.ToggleSetting();
    public void ToggleSound() => Settings.ToggleSound();
    public void ToggleVibrate() => Settings.ToggleVibrate();
    public void CycleUiSize() => Settings.CycleUiSize();
    /// <summary>
    /// The flag lets the owner tell a press of the button from a call made by code.
    /// </summary>
    public void ToggleLight(bool from_button) => Settings.ToggleLight(from_button);
    public IEnumerator<Wait> shift_light() => Settings.ShiftLight();
    public void ToggleLeaderboard() => Settings.ToggleLeaderboard();

    // The level map and the stats.
    public void ToggleLevelMap() => Map.Open();
    /// <summary>
    /// The calling screen is passed along so that the panel knows where it was opened from.
    /// </summary>
    public void ToggleStats(Screen from) => StatsMenu.Open(from);

    // Gems and boosters.
    public void ToggleBlastGem() => Boosters.ToggleBlastGem();
    /// <summary>
    /// The loss offer can be paid with gems here or with a video through the next member. Both go
    /// to the shop because it holds the wallet and the ad service.
    /// </summary>
    public void ToggleSaveGem() => Boosters.ToggleSaveGem();
    public void ToggleSaveVideo() => Boosters.ToggleSaveVideo();
    public void PresentReward() => Boosters.PresentReward();
    public void ToggleReset() => Boosters.ToggleReset();
    public void ToggleMediationCheck() => Boosters.ToggleMediationCheck();
}
