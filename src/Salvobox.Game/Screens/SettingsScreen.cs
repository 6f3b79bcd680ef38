using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>
/// The settings opened from the start menu: sound, vibration, the leaderboard, the controls, the UI size, and
/// the effects and music volumes. Keys reach its switches, then its two sliders, just after the settings button,
/// which closes it again.
/// </summary>
public sealed class SettingsScreen : Screen
{
    private SettingsScreen(GameObject sound, GameObject vibe, GameObject leader, GameObject controls, GameObject uiSize, GameObject opener, GameObject volumes, VolumeControl effects, VolumeControl music)
        : base("settings", [sound, vibe, leader, controls, uiSize, volumes])
    {
        Sound = sound;
        Vibe = vibe;
        Leader = leader;
        UiSize = uiSize;
        KeysButton = controls;
        FocusAfter = opener;
        BackButton = opener;
        Volumes = volumes;
        EffectsVolume = effects;
        MusicVolume = music;
        SetFocusOrder(sound, vibe, leader, controls, uiSize, effects.Slider.Owner, music.Slider.Owner);
    }

    /// <summary>The sound switch; its first child's sprite shows whether sound is on.</summary>
    public GameObject Sound { get; }

    /// <summary>The vibration switch; its first child's sprite shows whether vibration is on.</summary>
    public GameObject Vibe { get; }

    public GameObject Leader { get; }

    /// <summary>Opens the controls screen, where the play keys are bound.</summary>
    public GameObject KeysButton { get; }

    /// <summary>The UI size: each press takes the next size; its caption shows the one in use.</summary>
    public GameObject UiSize { get; }

    /// <summary>The UI size's caption, "100%".</summary>
    public Label UiSizeText => UiSize.FindChild("b_uisize_text")!.GetComponent<Label>()!;

    /// <summary>The panel of the two volume sliders; the sound switch stays the master over both.</summary>
    public GameObject Volumes { get; }

    public VolumeControl EffectsVolume { get; }

    public VolumeControl MusicVolume { get; }

    /// <summary>The column over the floor: inside the box's side wall and above its near wall.</summary>
    private const float ColumnX = 122f;

    /// <param name="opener">The start menu's settings button, which opens and closes the panel.</param>
    public static SettingsScreen Build(UiBuilder ui, GameObject canvas, GameObject opener)
    {
        var sound = ui.Button(canvas, "b_sound", new Vector2(0f, 1f), new Vector2(ColumnX, -240f), new Vector2(76f, 76f), ButtonFace, SpriteNames.SoundOn);
        var vibe = ui.Button(canvas, "b_vibe", new Vector2(0f, 1f), new Vector2(ColumnX, -328f), new Vector2(76f, 76f), ButtonFace, SpriteNames.VibeOn);
        var leader = ui.Button(canvas, "b_leader", new Vector2(0f, 1f), new Vector2(ColumnX, -416f), new Vector2(76f, 76f), ButtonFace, SpriteNames.Leaderboard);
        var controls = ui.Button(canvas, "b_controls", new Vector2(0f, 1f), new Vector2(ColumnX, -504f), new Vector2(76f, 76f), ButtonFace, text: "KEYS");
        controls.GetChild(0).GetComponent<Label>()!.FontSize = 21f;
        var uiSize = UiSizeButton(ui, canvas);
        // Beside the column of switches, level with its lower buttons, between the column and the window's edge.
        float volumesX = ColumnX + 38f + 12f + VolumeControl.PanelWidth / 2f;
        var volumes = ui.Panel(canvas, "SoundVolumes", new Vector2(0f, 1f), new Vector2(volumesX, -322f), new Vector2(VolumeControl.PanelWidth, 96f), PanelFace, 0.3f);
        var effects = VolumeControl.Build(ui, volumes, "s_effects", "EFFECTS", 28f);
        var music = VolumeControl.Build(ui, volumes, "s_music", "MUSIC", 68f);
        return Hidden(new SettingsScreen(sound, vibe, leader, controls, uiSize, opener, volumes, effects, music));
    }

    /// <summary>The UI size's one control, at the head of the column.</summary>
    private static GameObject UiSizeButton(UiBuilder ui, GameObject canvas)
    {
        var button = ui.Button(canvas, "b_uisize", new Vector2(0f, 1f), new Vector2(ColumnX, -592f), new Vector2(76f, 76f), ButtonFace, text: "100%");
        // "125%" in the square's width.
        button.FindChild("b_uisize_text")!.GetComponent<Label>()!.FontSize = 21f;
        return button;
    }
}
