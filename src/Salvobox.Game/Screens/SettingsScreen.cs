using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>
/// The settings opened from the start menu: sound, vibration, the leaderboard, the controls, and the effects and
/// music volumes. Keys reach its switches just after the settings button, which closes it again.
/// </summary>
public sealed class SettingsScreen : Screen
{
    private SettingsScreen(GameObject sound, GameObject vibe, GameObject leader, GameObject controls, GameObject opener, GameObject volumes, VolumeControl effects, VolumeControl music)
        : base("settings", [sound, vibe, leader, controls, volumes])
    {
        Sound = sound;
        Vibe = vibe;
        Leader = leader;
        KeysButton = controls;
        FocusAfter = opener;
        BackButton = opener;
        Volumes = volumes;
        EffectsVolume = effects;
        MusicVolume = music;
    }

    /// <summary>The sound switch; its first child's sprite shows whether sound is on.</summary>
    public GameObject Sound { get; }

    /// <summary>The vibration switch; its first child's sprite shows whether vibration is on.</summary>
    public GameObject Vibe { get; }

    public GameObject Leader { get; }

    /// <summary>Opens the controls screen, where the play keys are bound.</summary>
    public GameObject KeysButton { get; }

    /// <summary>The panel of the two volume sliders; the sound switch stays the master over both.</summary>
    public GameObject Volumes { get; }

    public VolumeControl EffectsVolume { get; }

    public VolumeControl MusicVolume { get; }

    /// <param name="opener">The start menu's settings button, which opens and closes the panel.</param>
    public static SettingsScreen Build(UiBuilder ui, GameObject canvas, GameObject opener)
    {
        var sound = ui.Button(canvas, "b_sound", new Vector2(0f, 1f), new Vector2(60f, -148f), new Vector2(76f, 76f), ButtonFace, SpriteNames.SoundOn);
        var vibe = ui.Button(canvas, "b_vibe", new Vector2(0f, 1f), new Vector2(60f, -236f), new Vector2(76f, 76f), ButtonFace, SpriteNames.VibeOn);
        var leader = ui.Button(canvas, "b_leader", new Vector2(0f, 1f), new Vector2(60f, -324f), new Vector2(76f, 76f), ButtonFace, SpriteNames.Leaderboard);
        var controls = ui.Button(canvas, "b_controls", new Vector2(0f, 1f), new Vector2(60f, -412f), new Vector2(76f, 76f), ButtonFace, text: "KEYS");
        controls.GetChild(0).GetComponent<Label>()!.FontSize = 21f;
        // Beside the column of switches, between the title and the play button.
        var volumes = ui.Panel(canvas, "SoundVolumes", new Vector2(0f, 1f), new Vector2(318f, -322f), new Vector2(400f, 96f), PanelFace, 0.3f);
        var effects = VolumeControl.Build(ui, volumes, "s_effects", "EFFECTS", 28f);
        var music = VolumeControl.Build(ui, volumes, "s_music", "MUSIC", 68f);
        return Hidden(new SettingsScreen(sound, vibe, leader, controls, opener, volumes, effects, music));
    }
}
