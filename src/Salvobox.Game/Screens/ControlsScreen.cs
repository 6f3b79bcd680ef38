using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Controls;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>
/// The play keys: a row for each action with its key (press a row, then the key to bind), reset to defaults
/// and back. Reached from the settings and from the pause's settings; it covers what opened it.
/// </summary>
public sealed class ControlsScreen : Screen
{
    private ControlsScreen(GameObject[] controls, GameObject[] rows, Label[] rowLabels, GameObject reset, GameObject back, Label footer)
        : base("controls", controls)
    {
        Rows = rows;
        RowLabels = rowLabels;
        Reset = reset;
        Back = back;
        Footer = footer;
        Modal = true;
        BackButton = back;
        SetFocusOrder([.. rows, reset, back]);
    }

    /// <summary>One button per play action, in the order of <see cref="PlayAction"/>.</summary>
    public IReadOnlyList<GameObject> Rows { get; }

    public IReadOnlyList<Label> RowLabels { get; }

    public GameObject Reset { get; }

    public GameObject Back { get; }

    /// <summary>The line under the rows: how to bind, or which key is awaited.</summary>
    public Label Footer { get; }

    public static ControlsScreen Build(UiBuilder ui, GameObject canvas)
    {
        var background = ui.Panel(canvas, "ControlsBackground", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.62f), 0f);
        ui.Element(background).Stretch = true;
        ui.Element(background).BlocksInput = true;
        var panel = ui.Panel(canvas, "ControlsPanel", new Vector2(0.5f, 0.48f), Vector2.Zero, new Vector2(440f, 800f), PanelFace, 0.1f);
        ui.Label(panel, "ControlsTitle", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(400f, 48f), "CONTROLS", 38f).Color = Accent;
        var rows = new GameObject[KeyBindings.Actions.Length];
        var labels = new Label[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = ui.Button(panel, "b_key_" + i, new Vector2(0.5f, 0f), new Vector2(0f, 104f + i * 64f), new Vector2(380f, 54f), ButtonFace, text: "");
            labels[i] = rows[i].GetChild(0).GetComponent<Label>()!;
            labels[i].FontSize = 24f;
        }

        var footer = ui.Label(panel, "ControlsFooter", new Vector2(0.5f, 0f), new Vector2(0f, 104f + rows.Length * 64f), new Vector2(400f, 40f), "", 20f);
        var reset = ui.Button(panel, "b_keys_reset", new Vector2(0.5f, 1f), new Vector2(0f, -122f), new Vector2(300f, 60f), Retry, SpriteNames.Reset, text: "DEFAULTS");
        var back = ui.Button(panel, "b_keys_back", new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(300f, 60f), ButtonFace, SpriteNames.Back, text: "BACK");
        return Hidden(new ControlsScreen([background, panel], rows, labels, reset, back, footer));
    }
}
