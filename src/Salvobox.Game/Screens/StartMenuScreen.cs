using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Storage;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>The menu before play: the play button, the settings and palette switches, the theme button, the map and the stats.</summary>
public sealed class StartMenuScreen : Screen
{
    private StartMenuScreen(GameObject play, GameObject settings, GameObject light, GameObject theme, GameObject map, GameObject stats, GameObject editor, GameObject title)
        : base("start menu", [play, settings, light, theme, map, stats, editor], shownByRules: [title])
    {
        Editor = editor;
        Play = play;
        Settings = settings;
        Light = light;
        Theme = theme;
        Map = map;
        Stats = stats;
        Title = title;
        FocusStart = play;
    }

    public GameObject Play { get; }

    public GameObject Settings { get; }

    /// <summary>The palette switch: its first child shows the dark palette, its second the bright one.</summary>
    public GameObject Light { get; }

    public GameObject Theme { get; }

    /// <summary>Opens the level map.</summary>
    public GameObject Map { get; }

    /// <summary>Opens the stats.</summary>
    public GameObject Stats { get; }

    /// <summary>Opens the level editor.</summary>
    public GameObject Editor { get; }

    /// <summary>The game's title, on the very first start menu only.</summary>
    public GameObject Title { get; }

    public static StartMenuScreen Build(UiBuilder ui, GameObject canvas, PreferenceStore store)
    {
        // In the bottom row between the settings and the palette buttons: below the box, over none of it.
        var play = ui.Button(canvas, "b_play", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(132f, 132f), ScreenStyle.Play, SpriteNames.Play, circle: true);
        var settings = ui.Button(canvas, "b_setting", new Vector2(0f, 1f), new Vector2(60f, -60f), new Vector2(76f, 76f), ButtonFace, SpriteNames.Settings);
        var light = ui.Button(canvas, "b_light", new Vector2(1f, 1f), new Vector2(-148f, -60f), new Vector2(76f, 76f), ButtonFace, SpriteNames.LightDark);
        ui.Icon(light, "BrightIcon", SpriteNames.LightBright, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f), Color.White).Owner.SetActive(false);
        var theme = ui.Button(canvas, "b_theme", new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(76f, 76f), ButtonFace, SpriteNames.Theme);
        // The map and the stats where the play's reset and tilt stand: the menu and the play never show together.
        var map = ui.Button(canvas, "b_map", new Vector2(0f, 0f), new Vector2(52f, 56f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Map);
        var stats = ui.Button(canvas, "b_stats", new Vector2(0f, 0f), new Vector2(52f, 132f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Stats);
        var editor = ui.Button(canvas, "b_editor", new Vector2(0f, 1f), new Vector2(148f, -60f), new Vector2(76f, 76f), ButtonFace, text: "EDIT");
        editor.GetChild(0).GetComponent<Engine.Ui.Label>()!.FontSize = 20f;
        // A title on the very first start menu only: the player data has seen no start yet.
        // Between the top bar and the box's far wall, so the board shows whole under it, and clear of the
        // map and stats buttons at its left.
        var title = ui.Panel(canvas, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 146f), new Vector2(340f, 104f), PanelFace, 0.3f);
        ui.Label(title, "TitleText", new Vector2(0.5f, 0f), new Vector2(0f, 38f), new Vector2(320f, 52f), "SALVOBOX", 46f);
        ui.Label(title, "TitleLine", new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(320f, 30f), "Aim, fire, break every block", 22f);
        title.SetActive(store.GetInt(PlayerKeys.SessionCount) == 0);
        return new StartMenuScreen(play, settings, light, theme, map, stats, editor, title);
    }
}
