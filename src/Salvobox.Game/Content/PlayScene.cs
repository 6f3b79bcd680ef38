using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Audio;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Editor;
using Salvobox.Game.Recording;
using Salvobox.Game.Screens;
using Salvobox.Game.Services;
using Salvobox.Game.Settings;
using Salvobox.Game.Speed;
using Salvobox.Game.Turn;

namespace Salvobox.Game.Content;

/// <summary>
/// Builds the play scene's world: the walled box, the camera rig and light, the launch markers and aim dots,
/// the sounds, and the controller that ties them together. Its user interface is built by <see cref="PlayScreens"/>.
/// </summary>
public sealed class PlayScene
{
    public const int Index = 0;

    /// <summary>Number of dots in the aim line, 0.4 apart.</summary>
    public const int AimDots = 30;

    public static readonly Vector3 LaunchPoint = new(0f, PhysicsWorld.TravelHeight, BoardGeometry.LaunchLineZ);

    /// <summary>Height of the player's wall; the balls travel at 0.15, so they still meet its edge.</summary>
    public const float NearRimHeight = 0.3f;

    /// <summary>
    /// The camera's distance from the pivot it tilts about, and its field of view: far and narrow enough
    /// that at every tilt the whole box, from the launch line to the far wall, shows between the top bar and
    /// the bottom buttons (the tilts themselves are the player's setting).
    /// </summary>
    public const float CameraDistance = 40f;

    public const float CameraFieldOfView = 36f;

    /// <summary>The ball counter's place from the launch point: on the top of the near wall, just in front of it.</summary>
    private const float CounterHeight = NearRimHeight - PhysicsWorld.TravelHeight + 0.02f;

    private const float CounterBelowLaunch = NearWallZ - 0.12f - BoardGeometry.LaunchLineZ;

    private const float NearWallZ = -7.25f;

    private static readonly Color Accent = ScreenStyle.Accent;
    private static readonly Color Danger = new(0.95f, 0.28f, 0.3f);

    private readonly string levelData;
    private readonly string themeData;
    private readonly PlaySpeed speed;
    private readonly Action quitGame;
    private readonly EditorSession editor;
    private readonly RecordedAttempts attempts;
    private readonly ReplayWatch watch;

    /// <summary>The next load starts playing at once: the pause's restart or a replay asked for it.</summary>
    private bool playAtOnce;

    /// <summary>The won level the map asked to play again, kept over the replay's own restarts.</summary>
    private readonly ReplayRequest replay = new();

    /// <param name="quitGame">Asks the host to end the run (the pause's quit).</param>
    /// <param name="editor">The level editor's state, which lives for the run: a try plays its board.</param>
    /// <param name="attempts">Where every attempt is kept (but the editor's tries), and the replay this run plays.</param>
    /// <param name="watch">A replay watched from the level map: its load and the load back to the map.</param>
    public PlayScene(string levelData, string themeData, PlaySpeed speed, Action quitGame, EditorSession editor, RecordedAttempts attempts, ReplayWatch watch)
    {
        this.watch = watch;
        this.attempts = attempts;
        this.editor = editor;
        this.levelData = levelData;
        this.themeData = themeData;
        this.speed = speed;
        this.quitGame = quitGame;
    }

    public void Build(GameScene scene)
    {
        bool trying = editor.OnSceneLoad(scene.Engine, playAtOnce);
        string levels = trying ? editor.TryText : levelData;
        bool backFromWatch = !trying && watch.OnSceneLoad(scene.Engine);
        var gmObject = scene.CreateObject("GameManager");
        var box = BuildBox(scene);
        var field = BuildPlayField(scene, box);
        var sounds = BuildSounds(scene);
        var screens = PlayScreens.Build(scene);
        var ads = scene.CreateObject("AdManager").AddComponent(new AdManager());
        var leaderboard = scene.CreateObject("LeaderboardManager").AddComponent(new LeaderboardManager());
        var gm = gmObject.AddComponent(new GameManager(new PlaySetup(levels, themeData, field, sounds, screens, ads, leaderboard, speed, () => playAtOnce = true, quitGame, replay, trying ? null : attempts, trying ? null : watch)));
        scene.Controller = gm;
        screens.Bind(gm);
        screens.Hints.AddComponent(new LevelHint { Game = gm, Text = screens.HintText });
        screens.GemFlight.AddComponent(new GemFlight { Game = gm, Flyer = screens.GemFlyer, Bar = screens.TopBar });
        scene.CreateObject("PlayTimer").AddComponent(new Stats.PlayTimer { Game = gm });
        screens.Sides.Left.Parent!.AddComponent(new WideSides { Game = gm, Sides = screens.Sides });
        var levelEditor = scene.CreateObject("LevelEditor").AddComponent(new LevelEditor { Game = gm, Session = editor, Screen = screens.Editor });
        levelEditor.Bind(screens.StartMenu.Editor);

        // The controller starts last, when everything it refers to exists and has been created.
        foreach (var root in scene.Roots.ToArray())
        {
            if (root != gmObject)
            {
                scene.Awaken(root);
            }
        }

        scene.Awaken(gmObject);
        if (playAtOnce || trying)
        {
            playAtOnce = false;
            gm.StartGame();
        }

        if (!trying && attempts.Playback is { } playback)
        {
            // A replay (of the run, or watched from the map) does what was done before the first frame.
            playback.SceneLoaded(gm);
        }
        else if (backFromWatch)
        {
            gm.Map.Reopen(watch.Level);
        }
    }

    /// <summary>The walled box: the board's back, the four walls and the panels beyond them.</summary>
    private static (GameObject Back, GameObject Top, GameObject Bottom, GameObject Left, GameObject Right, GameObject Panels) BuildBox(GameScene scene)
    {
        var box = scene.CreateObject("Box");

        var back = scene.CreateObject("BoardBack", box);
        back.Layer = Layers.BoardBack;
        back.AddComponent(new MeshRenderer(Mesh.Box("Floor", new Vector3(10f, 0.1f, 14f)), BoxPalette.DarkBack));
        back.LocalPosition = new Vector3(0f, -0.05f, 0f);
        // The aiming surface reaches well past the walls and behind the launch line, where a finger steers sideways.
        back.AddComponent(PolygonCollider.Box(new Vector3(0f, 0f, -2f), new Vector3(24f, 0.1f, 26f)));

        var top = Wall(scene, box, "top", new Vector3(0f, 0.5f, 7.25f), new Vector3(11f, 1f, 0.5f));
        // The player's wall is a low rim: a full-height wall would hide the launch line at the steeper tilts.
        var bottom = Wall(scene, box, "bottom", new Vector3(0f, NearRimHeight / 2f, NearWallZ), new Vector3(11f, NearRimHeight, 0.5f));
        var left = Wall(scene, box, "left", new Vector3(-5.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 15f));
        var right = Wall(scene, box, "right", new Vector3(5.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 15f));

        var panels = scene.CreateObject("FarPanels", box);
        Panel(scene, panels, "FarPanelLeft", new Vector3(-16.5f, -0.6f, 0f), new Vector3(22f, 1f, 60f));
        Panel(scene, panels, "FarPanelRight", new Vector3(16.5f, -0.6f, 0f), new Vector3(22f, 1f, 60f));
        Panel(scene, panels, "FarPanelFar", new Vector3(0f, -0.6f, 22.5f), new Vector3(11f, 1f, 30f));
        Panel(scene, panels, "FarPanelNear", new Vector3(0f, -0.6f, -22.5f), new Vector3(11f, 1f, 30f));
        return (back, top, bottom, left, right, panels);
    }

    private static GameObject Wall(GameScene scene, GameObject parent, string name, Vector3 center, Vector3 size)
    {
        var wall = scene.CreateObject(name, parent);
        wall.LocalPosition = center;
        wall.AddComponent(new MeshRenderer(Mesh.Box(name, size), BoxPalette.DarkWalls));
        wall.AddComponent(PolygonCollider.Box(Vector3.Zero, size));
        return wall;
    }

    private static void Panel(GameScene scene, GameObject parent, string name, Vector3 center, Vector3 size)
    {
        var panel = scene.CreateObject(name, parent);
        panel.LocalPosition = center;
        panel.AddComponent(new MeshRenderer(Mesh.Box(name, size), BoxPalette.DarkFarPanels));
    }

    private static PlayField BuildPlayField(GameScene scene, (GameObject Back, GameObject Top, GameObject Bottom, GameObject Left, GameObject Right, GameObject Panels) box)
    {
        var holder = scene.CreateObject("CameraHolder");
        holder.Position = new Vector3(0f, 0f, 0.5f);
        var cameraObject = scene.CreateObject("CameraInner", holder);
        cameraObject.LocalPosition = new Vector3(0f, CameraDistance, 0f);
        cameraObject.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = CameraFieldOfView, Background = new Color(0.02f, 0.02f, 0.03f) });

        var light = scene.CreateObject("DirectionalLight");
        light.EulerAngles = new Vector3(58f, -28f, 0f);
        light.AddComponent(new DirectionalLight { Intensity = 1f, Ambient = 0.5f });

        var markerMesh = Mesh.Prism("Marker", Shapes.Ring(0f, 0f, 0.24f, 16, 0f), -0.14f, -0.12f);
        var endMarker = Marker(scene, "BallEndMarker", markerMesh, Accent);
        var marker = Marker(scene, "BallMarker", markerMesh, new Color(1f, 1f, 1f, 0.7f));
        marker.SetActive(false);

        var counterObject = scene.CreateObject("l_ballcounter", endMarker);
        // On the near wall below the launch point, on a plate: clear of the aim dots and of the balls' way.
        counterObject.LocalPosition = new Vector3(0f, CounterHeight, CounterBelowLaunch);
        var counter = counterObject.AddComponent(new Text3D { Size = 0.42f, Color = Accent, Text = "x 50", OnTop = true, Plate = ScreenStyle.PanelFace.WithAlpha(0.9f) });

        var aims = scene.CreateObject("Aims");
        var dotMesh = Mesh.Sphere("AimDot", 0.07f);
        for (int i = 0; i < AimDots; i++)
        {
            var dot = scene.CreateObject("AimDot", aims);
            dot.Layer = Layers.Decor;
            dot.LocalPosition = LaunchPoint;
            dot.AddComponent(new MeshRenderer(dotMesh, new Color(1f, 1f, 1f, 0.85f)) { Unlit = true });
        }

        aims.SetActive(false);

        var warnings = scene.CreateObject("Warnings");
        var strip = scene.CreateObject("WarningStrip", warnings);
        strip.LocalPosition = new Vector3(0f, 0.01f, BoardGeometry.LossLineZ);
        strip.AddComponent(new MeshRenderer(Mesh.Box("WarningStrip", new Vector3(10f, 0.02f, 0.12f)), Danger.WithAlpha(0.85f)) { Unlit = true });
        var sign = scene.CreateObject("WarningSign", warnings);
        sign.LocalPosition = new Vector3(0f, 0.3f, -5.5f);
        sign.AddComponent(new Text3D { Text = "! DANGER !", Size = 0.6f, Color = Danger, OnTop = true });
        warnings.SetActive(false);

        var wins = scene.CreateObject("e_wins");
        wins.AddComponent(new WinEffect { Counter = counter });
        wins.SetActive(false);

        return new PlayField
        {
            CameraHolder = holder,
            CameraInner = camera,
            FarPanels = box.Panels,
            BTop = box.Top,
            BBottom = box.Bottom,
            BLeft = box.Left,
            BRight = box.Right,
            BBack = box.Back,
            DirectionalLight = light,
            BallMarker = marker,
            BallEndMarker = endMarker,
            Aims = aims,
            Warnings = warnings,
            WinEffect = wins,
            BallCounter = counter,
        };
    }

    private static GameObject Marker(GameScene scene, string name, Mesh mesh, Color color)
    {
        var marker = scene.CreateObject(name);
        marker.Layer = Layers.Decor;
        marker.Position = LaunchPoint;
        marker.AddComponent(new MeshRenderer(mesh, color) { Unlit = true });
        return marker;
    }

    private static PlaySounds BuildSounds(GameScene scene)
    {
        var sounds = scene.CreateObject("Sounds");
        SoundSource Sound(string name, string clip) => scene.CreateObject(name, sounds).AddComponent(new SoundSource(clip));
        return new PlaySounds
        {
            Button = Sound("s_button", SoundNames.Button),
            Win = Sound("s_win", SoundNames.Win),
            Feature = Sound("s_featureButton", SoundNames.Feature),
            Hit = Sound("s_hit", SoundNames.Hit),
            Shoot = Sound("s_shoot", SoundNames.Shoot),
            SecondChance = Sound("s_secondchance", SoundNames.SecondChance),
            Warning = Sound("s_warning", SoundNames.Warning),
            Lose = Sound("s_lose", SoundNames.Lose),
        };
    }
}
