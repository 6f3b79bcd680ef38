using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>The settings opened from the start menu: sound, vibration, the leaderboard and the UI size.</summary>
public sealed class SettingsScreen : Screen
{
    private SettingsScreen(GameObject sound, GameObject vibe, GameObject leader, GameObject uiSize)
        : base("settings", [sound, vibe, leader, uiSize])
    {
        Sound = sound;
        Vibe = vibe;
        Leader = leader;
        UiSize = uiSize;
    }

    /// <summary>The sound switch; its first child's sprite shows whether sound is on.</summary>
    public GameObject Sound { get; }

    /// <summary>The vibration switch; its first child's sprite shows whether vibration is on.</summary>
    public GameObject Vibe { get; }

    public GameObject Leader { get; }

    /// <summary>The UI size: each press takes the next size; its caption shows the one in use.</summary>
    public GameObject UiSize { get; }

    /// <summary>The UI size's caption, "100%".</summary>
    public Label UiSizeText => UiSize.FindChild("b_uisize_text")!.GetComponent<Label>()!;

    /// <summary>The column over the floor: inside the box's side wall and above its near wall.</summary>
    private const float ColumnX = 122f;

    public static SettingsScreen Build(UiBuilder ui, GameObject canvas)
    {
        var sound = ui.Button(canvas, "b_sound", new Vector2(0f, 1f), new Vector2(ColumnX, -240f), new Vector2(76f, 76f), ButtonFace, SpriteNames.SoundOn);
        var vibe = ui.Button(canvas, "b_vibe", new Vector2(0f, 1f), new Vector2(ColumnX, -328f), new Vector2(76f, 76f), ButtonFace, SpriteNames.VibeOn);
        var leader = ui.Button(canvas, "b_leader", new Vector2(0f, 1f), new Vector2(ColumnX, -416f), new Vector2(76f, 76f), ButtonFace, SpriteNames.Leaderboard);
        var uiSize = UiSizeButton(ui, canvas);
        return Hidden(new SettingsScreen(sound, vibe, leader, uiSize));
    }

    /// <summary>The UI size's one control, at the head of the column.</summary>
    private static GameObject UiSizeButton(UiBuilder ui, GameObject canvas)
    {
        var button = ui.Button(canvas, "b_uisize", new Vector2(0f, 1f), new Vector2(ColumnX, -504f), new Vector2(76f, 76f), ButtonFace, text: "100%");
        // "125%" in the square's width.
        button.FindChild("b_uisize_text")!.GetComponent<Label>()!.FontSize = 21f;
        return button;
    }
}
