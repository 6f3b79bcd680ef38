using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>
/// The pause over play: resume, restart the level (the confirmation asks first), the sound, vibration and
/// palette switches and the controls, quit to the menu and quit the game, with a line on the keys under it. Its backdrop takes every press, so nothing of the
/// play below can be reached while it shows.
/// </summary>
public sealed class PauseScreen : Screen
{
    private PauseScreen(GameObject background, GameObject panel, GameObject resume, GameObject restart, GameObject settings, GameObject switches, GameObject sound, GameObject vibe, GameObject light, GameObject controls, GameObject quitToMenu, GameObject quitGame, Label keyHint)
        : base("pause", [background, panel, resume, restart, settings, quitToMenu, quitGame], shownByRules: [switches])
    {
        Modal = true;
        SetFocusOrder(resume, restart, settings, sound, vibe, light, controls, quitToMenu, quitGame);
        KeysButton = controls;
        KeyHint = keyHint;
        Resume = resume;
        Restart = restart;
        Settings = settings;
        Switches = switches;
        Sound = sound;
        Vibe = vibe;
        Light = light;
        QuitToMenu = quitToMenu;
        QuitGame = quitGame;
    }

    public GameObject Resume { get; }

    public GameObject Restart { get; }

    /// <summary>Shows or hides the row of switches.</summary>
    public GameObject Settings { get; }

    /// <summary>The row of the sound, vibration and palette switches.</summary>
    public GameObject Switches { get; }

    public GameObject Sound { get; }

    public GameObject Vibe { get; }

    public GameObject Light { get; }

    /// <summary>Opens the controls screen over the pause.</summary>
    public GameObject KeysButton { get; }

    /// <summary>The line under the panel that names the keys or the gamepad's buttons.</summary>
    public Label KeyHint { get; }

    public GameObject QuitToMenu { get; }

    public GameObject QuitGame { get; }

    public static PauseScreen Build(UiBuilder ui, GameObject canvas)
    {
        var background = ui.Panel(canvas, "PauseBackground", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.62f), 0f);
        ui.Element(background).Stretch = true;
        ui.Element(background).BlocksInput = true;
        var panel = ui.Panel(canvas, "PausePanel", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(400f, 580f), PanelFace, 0.14f);
        ui.Label(panel, "PauseTitle", new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(360f, 52f), "PAUSED", 42f).Color = Accent;

        GameObject Row(string name, float y, Color face, string icon, string text) =>
            ui.Button(panel, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(300f, 64f), face, icon, text: text);

        var resume = Row("b_resume", 120f, Play, SpriteNames.Play, "RESUME");
        var restart = Row("b_restart", 200f, Retry, SpriteNames.Reset, "RESTART LEVEL");
        var settings = Row("b_pause_settings", 280f, ButtonFace, SpriteNames.Settings, "SETTINGS");

        var switches = ui.Object(panel, "PauseSwitches");
        ui.Element(switches).Stretch = true;
        var sound = ui.Button(switches, "b_pause_sound", new Vector2(0.5f, 0f), new Vector2(-132f, 358f), new Vector2(64f, 64f), ButtonFace, SpriteNames.SoundOn);
        var vibe = ui.Button(switches, "b_pause_vibe", new Vector2(0.5f, 0f), new Vector2(-44f, 358f), new Vector2(64f, 64f), ButtonFace, SpriteNames.VibeOn);
        var light = ui.Button(switches, "b_pause_light", new Vector2(0.5f, 0f), new Vector2(44f, 358f), new Vector2(64f, 64f), ButtonFace, SpriteNames.LightDark);
        ui.Icon(light, "BrightIcon", SpriteNames.LightBright, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38f, 38f), Color.White).Owner.SetActive(false);
        var controls = ui.Button(switches, "b_pause_controls", new Vector2(0.5f, 0f), new Vector2(132f, 358f), new Vector2(64f, 64f), ButtonFace, text: "KEYS");
        controls.GetChild(0).GetComponent<Label>()!.FontSize = 18f;

        var quitToMenu = Row("b_quit_menu", 436f, ButtonFace, SpriteNames.Back, "QUIT TO MENU");
        var quitGame = Row("b_quit_game", 516f, ButtonFace, SpriteNames.Close, "QUIT GAME");
        var keyHint = ui.Caption(panel, "PauseKeyHint", new Vector2(0.5f, 1f), new Vector2(0f, 36f), new Vector2(460f, 40f), "", 18f, PanelFace);
        return Hidden(new PauseScreen(background, panel, resume, restart, settings, switches, sound, vibe, light, controls, quitToMenu, quitGame, keyHint));
    }
}
