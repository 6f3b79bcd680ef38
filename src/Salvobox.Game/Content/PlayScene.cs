using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Audio;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Services;
using Salvobox.Game.Turn;

namespace Salvobox.Game.Content;

/// <summary>
/// Builds the play scene: the walled box, the camera rig and light, the launch markers and aim dots, the
/// controls and sounds, and the controller that ties them together.
/// </summary>
public sealed class PlayScene
{
    public const int Index = 0;

    /// <summary>Number of dots in the aim line, 0.4 apart.</summary>
    public const int AimDots = 30;

    public static readonly Vector3 LaunchPoint = new(0f, PhysicsWorld.TravelHeight, -6.85f);

    private static readonly Color Accent = new(1f, 0.78f, 0.2f);
    private static readonly Color ButtonFace = new(0.13f, 0.14f, 0.2f, 0.88f);
    private static readonly Color Play = new(0.2f, 0.78f, 0.42f);
    private static readonly Color Danger = new(0.95f, 0.28f, 0.3f);

    private readonly string levelData;
    private readonly string themeData;

    public PlayScene(string levelData, string themeData)
    {
        this.levelData = levelData;
        this.themeData = themeData;
    }

    public void Build(GameScene scene)
    {
        var gmObject = scene.CreateObject("GameManager");
        var gm = gmObject.AddComponent(new GameManager { levelData = levelData, themeData = themeData });

        BuildBox(scene, gm);
        BuildRig(scene, gm);
        BuildPlayField(scene, gm);
        BuildSounds(scene, gm);
        BuildUi(scene, gm);

        gm.adManager = scene.CreateObject("AdManager").AddComponent(new AdManager());
        gm.leaderboardManager = scene.CreateObject("LeaderboardManager").AddComponent(new LeaderboardManager());

        // The controller starts last, when everything it refers to exists and has been created.
        foreach (var root in scene.Roots.ToArray())
        {
            if (root != gmObject)
            {
                scene.Awaken(root);
            }
        }

        scene.Awaken(gmObject);
    }

    private static void BuildBox(GameScene scene, GameManager gm)
    {
        var box = scene.CreateObject("Box");

        var back = scene.CreateObject("BoardBack", box);
        back.Layer = Layers.BoardBack;
        back.AddComponent(new MeshRenderer(Mesh.Box("Floor", new Vector3(10f, 0.1f, 14f)), GameManager.DarkBack));
        back.LocalPosition = new Vector3(0f, -0.05f, 0f);
        // The aiming surface reaches well past the walls and behind the launch line, where a finger steers sideways.
        back.AddComponent(PolygonCollider.Box(new Vector3(0f, 0f, -2f), new Vector3(24f, 0.1f, 26f)));
        gm.BBack = back;

        gm.BTop = Wall(scene, box, "top", new Vector3(0f, 0.5f, 7.25f), new Vector3(11f, 1f, 0.5f));
        gm.BBottom = Wall(scene, box, "bottom", new Vector3(0f, 0.5f, -7.25f), new Vector3(11f, 1f, 0.5f));
        gm.BLeft = Wall(scene, box, "left", new Vector3(-5.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 15f));
        gm.BRight = Wall(scene, box, "right", new Vector3(5.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 15f));

        var panels = scene.CreateObject("FarPanels", box);
        Panel(scene, panels, "FarPanelLeft", new Vector3(-16.5f, -0.6f, 0f), new Vector3(22f, 1f, 60f));
        Panel(scene, panels, "FarPanelRight", new Vector3(16.5f, -0.6f, 0f), new Vector3(22f, 1f, 60f));
        Panel(scene, panels, "FarPanelFar", new Vector3(0f, -0.6f, 22.5f), new Vector3(11f, 1f, 30f));
        Panel(scene, panels, "FarPanelNear", new Vector3(0f, -0.6f, -22.5f), new Vector3(11f, 1f, 30f));
        gm.FarPanels = panels;
    }

    private static GameObject Wall(GameScene scene, GameObject parent, string name, Vector3 center, Vector3 size)
    {
        var wall = scene.CreateObject(name, parent);
        wall.LocalPosition = center;
        wall.AddComponent(new MeshRenderer(Mesh.Box(name, size), GameManager.DarkWalls));
        wall.AddComponent(PolygonCollider.Box(Vector3.Zero, size));
        return wall;
    }

    private static void Panel(GameScene scene, GameObject parent, string name, Vector3 center, Vector3 size)
    {
        var panel = scene.CreateObject(name, parent);
        panel.LocalPosition = center;
        panel.AddComponent(new MeshRenderer(Mesh.Box(name, size), GameManager.DarkFarPanels));
    }

    private static void BuildRig(GameScene scene, GameManager gm)
    {
        var holder = scene.CreateObject("CameraHolder");
        holder.Position = new Vector3(0f, 0f, 0.5f);
        var cameraObject = scene.CreateObject("CameraInner", holder);
        cameraObject.LocalPosition = new Vector3(0f, 29f, 0f);
        cameraObject.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        gm.CameraHolder = holder;
        gm.CameraInner = cameraObject.AddComponent(new Camera { FieldOfView = 45f, Background = new Color(0.02f, 0.02f, 0.03f) });

        var light = scene.CreateObject("DirectionalLight");
        light.EulerAngles = new Vector3(58f, -28f, 0f);
        light.AddComponent(new DirectionalLight { Intensity = 1f, Ambient = 0.5f });
        gm.DirectionalLight = light;
    }

    private static void BuildPlayField(GameScene scene, GameManager gm)
    {
        var markerMesh = Mesh.Prism("Marker", Shapes.Ring(0f, 0f, 0.24f, 16, 0f), -0.14f, -0.12f);
        gm.BallEndMarker = Marker(scene, "BallEndMarker", markerMesh, Accent);
        gm.BallMarker = Marker(scene, "BallMarker", markerMesh, new Color(1f, 1f, 1f, 0.7f));
        gm.BallMarker.SetActive(false);

        var counter = scene.CreateObject("l_ballcounter", gm.BallEndMarker);
        counter.LocalPosition = new Vector3(0f, 0.2f, 0.6f);
        gm.l_ballcounter = counter.AddComponent(new Text3D { Size = 0.5f, Color = Accent, Text = "x 50" });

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
        gm.Aims = aims;

        var warnings = scene.CreateObject("Warnings");
        var strip = scene.CreateObject("WarningStrip", warnings);
        strip.LocalPosition = new Vector3(0f, 0.01f, -4.8f);
        strip.AddComponent(new MeshRenderer(Mesh.Box("WarningStrip", new Vector3(10f, 0.02f, 0.12f)), Danger.WithAlpha(0.85f)) { Unlit = true });
        var sign = scene.CreateObject("WarningSign", warnings);
        sign.LocalPosition = new Vector3(0f, 0.3f, -5.5f);
        sign.AddComponent(new Text3D { Text = "! DANGER !", Size = 0.55f, Color = Danger });
        warnings.SetActive(false);
        gm.Warnings = warnings;

        var wins = scene.CreateObject("e_wins");
        wins.AddComponent(new WinEffect());
        wins.SetActive(false);
        gm.e_wins = wins;
    }

    private static GameObject Marker(GameScene scene, string name, Mesh mesh, Color color)
    {
        var marker = scene.CreateObject(name);
        marker.Layer = Layers.Decor;
        marker.Position = LaunchPoint;
        marker.AddComponent(new MeshRenderer(mesh, color) { Unlit = true });
        return marker;
    }

    private static void BuildSounds(GameScene scene, GameManager gm)
    {
        var sounds = scene.CreateObject("Sounds");
        SoundSource Sound(string name, string clip) => scene.CreateObject(name, sounds).AddComponent(new SoundSource(clip));
        gm.s_button = Sound("s_button", "button");
        gm.s_win = Sound("s_win", "win");
        gm.s_featureButton = Sound("s_featureButton", "feature");
        gm.s_hit = Sound("s_hit", "hit");
        gm.s_shoot = Sound("s_shoot", "shoot");
        gm.s_secondchance = Sound("s_secondchance", "secondchance");
        gm.s_warning = Sound("s_warning", "warning");
        gm.s_lose = Sound("s_lose", "lose");
    }

    private static void BuildUi(GameScene scene, GameManager gm)
    {
        var ui = new UiBuilder(scene);
        var canvas = ui.Root("Canvas");

        // Top bar.
        var levelPill = ui.Panel(canvas, "LevelPill", new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(220f, 56f), ButtonFace, 1f);
        gm.l_level = ui.Label(levelPill, "l_level", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 56f), "LEVEL 1", 36f);
        var gemPill = ui.Panel(canvas, "GemCounter", new Vector2(1f, 0f), new Vector2(-82f, 56f), new Vector2(136f, 50f), ButtonFace, 1f);
        ui.Icon(gemPill, "GemIcon", "gem", new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(34f, 34f), new Color(0.4f, 0.85f, 1f));
        gm.l_gem = ui.Label(gemPill, "l_gem", new Vector2(0.5f, 0.5f), new Vector2(18f, 0f), new Vector2(90f, 44f), "0", 30f);
        gm.l_score = ui.Label(canvas, "l_score", new Vector2(0f, 0f), new Vector2(90f, 56f), new Vector2(120f, 44f), "0", 28f);
        gm.l_score.Owner.SetActive(false);

        // Start menu.
        gm.b_play = ui.Button(canvas, "b_play", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(150f, 150f), Play, "play", circle: true);
        gm.b_setting = ui.Button(canvas, "b_setting", new Vector2(0f, 1f), new Vector2(60f, -60f), new Vector2(76f, 76f), ButtonFace, "settings");
        gm.b_sound = ui.Button(canvas, "b_sound", new Vector2(0f, 1f), new Vector2(60f, -148f), new Vector2(76f, 76f), ButtonFace, "sound_on");
        gm.b_vibe = ui.Button(canvas, "b_vibe", new Vector2(0f, 1f), new Vector2(60f, -236f), new Vector2(76f, 76f), ButtonFace, "vibe_on");
        gm.b_leader = ui.Button(canvas, "b_leader", new Vector2(0f, 1f), new Vector2(60f, -324f), new Vector2(76f, 76f), ButtonFace, "leaderboard");
        gm.b_sound.SetActive(false);
        gm.b_vibe.SetActive(false);
        gm.b_leader.SetActive(false);
        gm.b_light = ui.Button(canvas, "b_light", new Vector2(1f, 1f), new Vector2(-148f, -60f), new Vector2(76f, 76f), ButtonFace, "light_dark");
        ui.Icon(gm.b_light, "BrightIcon", "light_bright", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f), Color.White).Owner.SetActive(false);
        gm.b_theme = ui.Button(canvas, "b_theme", new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(76f, 76f), ButtonFace, "theme");

        // Play screen.
        gm.b_reset = ui.Button(canvas, "b_reset", new Vector2(0f, 0f), new Vector2(52f, 56f), new Vector2(64f, 64f), ButtonFace, "reset");
        gm.b_angle = ui.Button(canvas, "b_angle", new Vector2(0f, 0f), new Vector2(52f, 132f), new Vector2(64f, 64f), ButtonFace, "angle");
        gm.b_blast = ui.Button(canvas, "b_blast", new Vector2(1f, 1f), new Vector2(-66f, -84f), new Vector2(88f, 88f), new Color(0.85f, 0.35f, 0.2f), "blast", circle: true);
        gm.l_blastcost = ui.Label(gm.b_blast, "l_blastcost", new Vector2(0.5f, 1f), new Vector2(0f, 20f), new Vector2(120f, 32f), "free", 24f);
        gm.b_recall = ui.Button(canvas, "b_recall", new Vector2(0f, 1f), new Vector2(66f, -84f), new Vector2(88f, 88f), ButtonFace, "recall", circle: true);
        ui.Label(gm.b_recall, "RecallText", new Vector2(0.5f, 1f), new Vector2(0f, 20f), new Vector2(120f, 32f), "recall", 22f);
        gm.b_lessblocks = ui.Button(canvas, "b_lessblocks", new Vector2(0f, 1f), new Vector2(66f, -190f), new Vector2(72f, 72f), ButtonFace, "blast");
        gm.b_moreballs = ui.Button(canvas, "b_moreballs", new Vector2(1f, 1f), new Vector2(-66f, -190f), new Vector2(72f, 72f), ButtonFace, "gem");
        var bar = ui.Element(ui.Object(canvas, "control_bar"));
        bar.Anchor = new Vector2(0.5f, 1f);
        bar.Offset = new Vector2(0f, -26f);
        bar.Size = new Vector2(280f, 14f);
        gm.control_bar = bar.Owner.AddComponent(new Slider { Min = -9f, Max = 9f, Knob = Accent });
        foreach (var o in new[] { gm.b_reset, gm.b_angle, gm.b_blast, gm.b_recall, gm.b_lessblocks, gm.b_moreballs, bar.Owner })
        {
            o.SetActive(false);
        }

        var hand = ui.Icon(canvas, "img_helphand", "hand", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(96f, 96f), Color.White);
        ui.Label(hand.Owner, "HelpText", new Vector2(0.5f, 1f), new Vector2(0f, 34f), new Vector2(460f, 40f), "Drag to aim, release to fire", 28f);
        hand.Owner.SetActive(false);
        gm.img_helphand = hand.Owner;

        // Win and loss.
        gm.b_next = ui.Button(canvas, "b_next", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(280f, 84f), Play, "next", text: "NEXT LEVEL");
        gm.b_next.SetActive(false);

        var background = ui.Panel(canvas, "img_background", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.62f), 0f);
        ui.Element(background).Stretch = true;
        ui.Element(background).BlocksInput = true;
        background.SetActive(false);
        gm.img_background = background;

        var offer = ui.Panel(canvas, "img_secondchance", new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(440f, 250f), new Color(0.12f, 0.13f, 0.19f, 0.97f), 0.18f);
        ui.Label(offer, "OfferTitle", new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(400f, 50f), "SECOND CHANCE", 38f).Color = Accent;
        ui.Label(offer, "OfferText", new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(400f, 70f), "Push the blocks back\nthree rows and play on", 26f);
        offer.SetActive(false);
        gm.img_secondchance = offer;
        gm.b_savevideo = ui.Button(canvas, "b_savevideo", new Vector2(0.5f, 0.42f), new Vector2(-104f, 170f), new Vector2(196f, 76f), new Color(0.25f, 0.55f, 0.95f), "video", text: "FREE");
        gm.b_savegem = ui.Button(canvas, "b_savegem", new Vector2(0.5f, 0.42f), new Vector2(104f, 170f), new Vector2(196f, 76f), Play, "gem", text: "200");
        gm.b_taptoskip = ui.Button(canvas, "b_taptoskip", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(260f, 64f), new Color(1f, 1f, 1f, 0.14f), "reset", text: "TRY AGAIN");
        gm.b_savevideo.SetActive(false);
        gm.b_savegem.SetActive(false);
        gm.b_taptoskip.SetActive(false);

        // Theme browser.
        gm.l_theme_name = ui.Label(canvas, "l_theme_name", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(420f, 56f), "", 40f);
        gm.l_theme_name.Owner.SetActive(false);
        gm.b_theme_previous = ui.Button(canvas, "b_theme_previous", new Vector2(0.5f, 1f), new Vector2(-176f, -206f), new Vector2(84f, 84f), ButtonFace, "arrow_left", circle: true);
        gm.b_theme_next = ui.Button(canvas, "b_theme_next", new Vector2(0.5f, 1f), new Vector2(176f, -206f), new Vector2(84f, 84f), ButtonFace, "arrow_right", circle: true);
        gm.b_theme_select = ui.Button(canvas, "b_theme_select", new Vector2(0.5f, 1f), new Vector2(0f, -206f), new Vector2(200f, 84f), Play);
        gm.img_theme_check = ui.Icon(gm.b_theme_select, "img_theme_check", "check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54f, 54f), Color.White).Owner;
        gm.img_theme_star = ui.Icon(gm.b_theme_select, "img_theme_star", "gem", new Vector2(0.5f, 0.5f), new Vector2(-44f, 0f), new Vector2(40f, 40f), new Color(0.4f, 0.85f, 1f)).Owner;
        gm.l_theme_value = ui.Label(gm.b_theme_select, "l_theme_value", new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(100f, 50f), "500", 34f);
        gm.b_theme_back = ui.Button(canvas, "b_theme_back", new Vector2(0f, 0f), new Vector2(52f, 56f), new Vector2(64f, 64f), ButtonFace, "back");
        foreach (var o in new[] { gm.b_theme_previous, gm.b_theme_next, gm.b_theme_select, gm.b_theme_back })
        {
            o.SetActive(false);
        }

        gm.l_error = ui.Label(canvas, "l_error", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(480f, 320f), "", 26f);
        gm.l_error.Color = new Color(1f, 0.75f, 0.7f);
        gm.l_error.Owner.SetActive(false);

        gm.serviceOverlays = ServiceOverlays.Build(ui, canvas);
        BindButtons(gm);
    }

    private static void BindButtons(GameManager gm)
    {
        void Bind(GameObject? button, Action handler)
        {
            if (button?.GetComponent<Button>() is { } b)
            {
                b.OnClick = handler;
            }
        }

        Bind(gm.b_play, gm.StartGame);
        Bind(gm.b_setting, gm.ToggleSetting);
        Bind(gm.b_sound, gm.ToggleSound);
        Bind(gm.b_vibe, gm.ToggleVibrate);
        Bind(gm.b_light, () => gm.ToggleLight(true));
        Bind(gm.b_leader, gm.ToggleLeaderboard);
        Bind(gm.b_angle, gm.ToggleAngle);
        Bind(gm.b_recall, gm.RecallBalls);
        Bind(gm.b_reset, gm.ToggleReset);
        Bind(gm.b_blast, gm.ToggleBlastGem);
        Bind(gm.b_savegem, gm.ToggleSaveGem);
        Bind(gm.b_savevideo, gm.ToggleSaveVideo);
        Bind(gm.b_next, gm.NewGame);
        Bind(gm.b_taptoskip, gm.NewGame);
        Bind(gm.b_theme, gm.ToggleTheme);
        Bind(gm.b_theme_next, () => gm.ToggleThemeNext(true));
        Bind(gm.b_theme_previous, () => gm.ToggleThemeNext(false));
        Bind(gm.b_theme_select, gm.ToggleThemeSelect);
        Bind(gm.b_theme_back, gm.ToggleThemeBack);
        if (gm.l_level != null)
        {
            gm.l_level.Owner.AddComponent(new Button { OnClick = gm.ToggleMediationCheck });
        }
    }
}
