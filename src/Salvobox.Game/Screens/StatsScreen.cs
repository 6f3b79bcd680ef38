/*
 * Builds the stats sheet once, hidden, with one name label and one count label for each entry of
 * StatsText.Rows. The title, Back button and rows are all children of the sheet, so the base class
 * shows and hides the screen through that single object. The counts start at "0" and are exposed
 * through Values for a caller to fill.
 */
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Stats;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>The player's stats, a row each: what it counts on the left, the count on the right. It covers the screen below (modal); its one button is Back, which Escape presses.</summary>
public sealed class StatsScreen : Screen
{
    private StatsScreen(GameObject sheet, GameObject back, Label[] values)
        : base("stats", [sheet])
    {
        Back = back;
        Values = values;
        Modal = true;
        BackButton = back;
        // Set explicitly because the default order looks for buttons only among the screen's own
        // controls, and Back is a child of the sheet.
        SetFocusOrder(back);
    }

    public GameObject Back { get; }

    /// <summary>The counts, in the order of <see cref="StatsText.Rows"/>.</summary>
    public IReadOnlyList<Label> Values { get; }

    public static StatsScreen Build(UiBuilder ui, GameObject canvas)
    {
        var sheet = ui.Panel(canvas, "Stats", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.06f, 0.09f, 1f), 0f);
        ui.Element(sheet).Stretch = true;
        ui.Element(sheet).BlocksInput = true;
        ui.Label(sheet, "StatsTitle", new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(300f, 56f), "STATS", 40f).Color = Accent;
        var back = ui.Button(sheet, "b_stats_back", new Vector2(0f, 0f), new Vector2(52f, 56f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Back);
        const float rowHeight = 80f;
        // The centre moves down by half the rows' height, so the top edge stays at 130 for any row
        // count: 4 rows give height 360 and centre 310.
        var panel = ui.Panel(sheet, "StatsPanel", new Vector2(0.5f, 0f), new Vector2(0f, 150f + StatsText.Rows.Length * rowHeight / 2f), new Vector2(480f, StatsText.Rows.Length * rowHeight + 40f), PanelFace, 0.1f);
        var values = new Label[StatsText.Rows.Length];
        for (int i = 0; i < StatsText.Rows.Length; i++)
        {
            // Centre of row i below the 20 padding: 60, 140, 220.
            float y = 20f + rowHeight * (i + 0.5f);
            var name = ui.Label(panel, "StatsName", new Vector2(0f, 0f), new Vector2(150f, y), new Vector2(260f, 50f), StatsText.Rows[i].Name, 28f);
            name.Align = TextAlign.Left;
            values[i] = ui.Label(panel, "StatsValue", new Vector2(1f, 0f), new Vector2(-110f, y), new Vector2(180f, 50f), "0", 32f);
            values[i].Align = TextAlign.Right;
            values[i].Color = Accent;
        }

        return Hidden(new StatsScreen(sheet, back, values));
    }
}
