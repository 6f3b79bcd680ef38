using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Audio;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Services;
using Salvobox.Game.Speed;
using Salvobox.Game.Turn;

namespace Salvobox.Game.Content;

/// <summary>
/// Builds the play scene's world: the walled box, the camera rig and light, the launch markers and aim dots,
/// the sounds, and the controller that ties them together. Its user interface is built by <see cref="Screens"/>.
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

    private static readonly Color Accent = Screens.Accent;
    private static readonly Color Danger = new(0.95f, 0.28f, 0.3f);

    private readonly string levelData;
    private readonly string themeData;
    private readonly PlaySpeed speed;

    public PlayScene(string levelData, string themeData, PlaySpeed speed)
    {
        this.levelData = levelData;
        this.themeData = themeData;
        this.speed = speed;
    }

    public void Build(GameScene scene)
    {
        var gmObject = scene.CreateObject("GameManager");
        var gm = gmObject.AddComponent(new GameManager { levelData = levelData, themeData = themeData, Speed = speed });
        scene.Controller = gm;

        BuildBox(scene, gm);
        BuildRig(scene, gm);
        BuildPlayField(scene, gm);
        BuildSounds(scene, gm);
        gm.screens = Screens.Build(scene, gm);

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
        // The player's wall is a low rim: a full-height wall would hide the launch line at the steeper tilts.
        gm.BBottom = Wall(scene, box, "bottom", new Vector3(0f, NearRimHeight / 2f, -7.25f), new Vector3(11f, NearRimHeight, 0.5f));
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
        cameraObject.LocalPosition = new Vector3(0f, CameraDistance, 0f);
        cameraObject.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        gm.CameraHolder = holder;
        gm.CameraInner = cameraObject.AddComponent(new Camera { FieldOfView = CameraFieldOfView, Background = new Color(0.02f, 0.02f, 0.03f) });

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
        gm.l_ballcounter = counter.AddComponent(new Text3D { Size = 0.5f, Color = Accent, Text = "x 50", OnTop = true });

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
        strip.LocalPosition = new Vector3(0f, 0.01f, BoardGeometry.LossLineZ);
        strip.AddComponent(new MeshRenderer(Mesh.Box("WarningStrip", new Vector3(10f, 0.02f, 0.12f)), Danger.WithAlpha(0.85f)) { Unlit = true });
        var sign = scene.CreateObject("WarningSign", warnings);
        sign.LocalPosition = new Vector3(0f, 0.3f, -5.5f);
        sign.AddComponent(new Text3D { Text = "! DANGER !", Size = 0.6f, Color = Danger, OnTop = true });
        warnings.SetActive(false);
        gm.Warnings = warnings;

        var wins = scene.CreateObject("e_wins");
        wins.AddComponent(new WinEffect { Counter = gm.l_ballcounter });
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
        gm.s_button = Sound("s_button", SoundNames.Button);
        gm.s_win = Sound("s_win", SoundNames.Win);
        gm.s_featureButton = Sound("s_featureButton", SoundNames.Feature);
        gm.s_hit = Sound("s_hit", SoundNames.Hit);
        gm.s_shoot = Sound("s_shoot", SoundNames.Shoot);
        gm.s_secondchance = Sound("s_secondchance", SoundNames.SecondChance);
        gm.s_warning = Sound("s_warning", SoundNames.Warning);
        gm.s_lose = Sound("s_lose", SoundNames.Lose);
    }
}
