using System.Numerics;
using Salvobox.Engine.Audio;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Storage;
using Salvobox.Engine.Timing;
using Salvobox.Engine.Ui;
using Salvobox.Game.Services;
using Salvobox.Game.Speed;

namespace Salvobox.Game.Controller;

/// <summary>
/// The controller of one attempt at a level: it owns the board, the play state, the launch markers and
/// every control and sound of the play scene. It is split by concern across Controller/, Turn/ and Menus/.
/// Field names follow the scene's naming: b_ buttons, l_ labels, s_ sounds, img_ images, e_ effects,
/// IE_ handles of timed sequences.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    // Services.
    public AdManager? adManager;
    public LeaderboardManager? leaderboardManager;

    /// <summary>How fast the game runs: the speed-up, the pause and the fast-forward; it lives for the run.</summary>
    public required PlaySpeed Speed { get; init; }

    // Text resources.
    public string levelData = "";
    public string themeData = "";

    // Camera.
    public GameObject? CameraHolder;
    public Camera? CameraInner;

    // Box.
    public GameObject? FarPanels;
    public GameObject? BTop;
    public GameObject? BBottom;
    public GameObject? BLeft;
    public GameObject? BRight;
    public GameObject? BBack;
    public GameObject? DirectionalLight;

    // Launch markers.
    public GameObject? BallMarker;
    public GameObject? BallEndMarker;

    // Play-field objects.
    public GameObject? Aims;
    public GameObject? Warnings;
    public GameObject? e_wins;
    public GameObject? img_helphand;

    // Labels.
    public Text3D? l_ballcounter;
    public Label? l_level;
    public Label? l_score;
    public Label? l_gem;
    public Label? l_blastcost;
    public Label? l_theme_value;
    public Label? l_theme_name;

    /// <summary>The play scene's screens, each a list of controls shown or hidden together.</summary>
    public Content.Screens? screens;

    /// <summary>The screens of the outside services, drawn over everything else.</summary>
    public ServiceOverlays? serviceOverlays;

    /// <summary>Shows why a level could not be built, in place of the board.</summary>
    public Label? l_error;

    // Controls.
    public Slider? control_bar;
    public GameObject? b_setting;
    public GameObject? b_theme;
    public GameObject? b_play;
    public GameObject? b_next;
    public GameObject? b_recall;
    public GameObject? b_lessblocks;
    public GameObject? b_moreballs;
    public GameObject? b_reset;
    public GameObject? b_sound;
    public GameObject? b_light;
    public GameObject? b_vibe;
    public GameObject? b_angle;
    public GameObject? b_blast;
    public GameObject? b_leader;
    public GameObject? b_savevideo;
    public GameObject? b_savegem;
    public GameObject? b_taptoskip;
    public GameObject? b_theme_select;
    public GameObject? b_theme_next;
    public GameObject? b_theme_previous;
    public GameObject? b_theme_back;

    // Images and sprites.
    public string img_vibeOn = Content.SpriteNames.VibeOn;
    public string img_vibeOff = Content.SpriteNames.VibeOff;
    public string img_soundOn = Content.SpriteNames.SoundOn;
    public string img_soundOff = Content.SpriteNames.SoundOff;
    public GameObject? img_background;
    public GameObject? img_secondchance;
    public GameObject? img_theme_check;
    public GameObject? img_theme_star;

    // Sounds.
    public SoundSource? s_button;
    public SoundSource? s_win;
    public SoundSource? s_featureButton;
    public SoundSource? s_hit;
    public SoundSource? s_shoot;
    public SoundSource? s_secondchance;
    public SoundSource? s_warning;
    public SoundSource? s_lose;

    // State.
    public GameObject?[] tiles = Array.Empty<GameObject?>();
    public int level_id = -1;
    public int theme_id = -1;
    public int new_theme_id = -1;
    public int theme_count = -1;
    public string[] theme_split = Array.Empty<string>();
    public string[] theme_info = Array.Empty<string>();
    public int this_level_user_difficulty;
    public int state;
    public int aim_type;
    public int touched;
    public float on_touch_x = -100f;
    public float on_touch_y = -100f;
    public bool touch_lock;
    public float aim_angle;
    public int total_ball_count = 50;
    public int ball_count = 50;
    public int ball_back;
    public float shoot_delay = 0.1f;
    public Vector3 new_ball_pos;
    public bool recalling;
    public SequenceHandle? IE_shootball;
    public SequenceHandle? IE_speedup;
    public SequenceHandle? IE_checkwin;
    public int game_shot;
    public bool level_first_play;
    public int game_continued;
    public bool level_complete;
    public int video_reward;
    public int open_ad_test_suite;

    /// <summary>Why the level could not be built, or null when the board stands.</summary>
    public string? level_error;

    private PreferenceStore Store => Scene.Engine.Store;

    private Engine.Services.ServiceRegistry Services => Scene.Engine.Services;
}
