using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Game.Content;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>The settings opened from the start menu: sound, vibration and the leaderboard.</summary>
public sealed class SettingsScreen : Screen
{
    private SettingsScreen(GameObject sound, GameObject vibe, GameObject leader)
        : base("settings", [sound, vibe, leader])
    {
        Sound = sound;
        Vibe = vibe;
        Leader = leader;
    }

    /// <summary>The sound switch; its first child's sprite shows whether sound is on.</summary>
    public GameObject Sound { get; }

    /// <summary>The vibration switch; its first child's sprite shows whether vibration is on.</summary>
    public GameObject Vibe { get; }

    public GameObject Leader { get; }

    public static SettingsScreen Build(UiBuilder ui, GameObject canvas)
    {
        var sound = ui.Button(canvas, "b_sound", new Vector2(0f, 1f), new Vector2(60f, -148f), new Vector2(76f, 76f), ButtonFace, SpriteNames.SoundOn);
        var vibe = ui.Button(canvas, "b_vibe", new Vector2(0f, 1f), new Vector2(60f, -236f), new Vector2(76f, 76f), ButtonFace, SpriteNames.VibeOn);
        var leader = ui.Button(canvas, "b_leader", new Vector2(0f, 1f), new Vector2(60f, -324f), new Vector2(76f, 76f), ButtonFace, SpriteNames.Leaderboard);
        return Hidden(new SettingsScreen(sound, vibe, leader));
    }
}
