using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>
/// The level map: a page of levels at a time (won, current, locked), the record of the level chosen, and a
/// row of actions under it (play or replay it, the stats, watch its newest attempt). It covers the menu (modal); keys move from Back over
/// the arrows and the cells to the actions, starting on play; a new action is one more entry of the row
/// (<see cref="AddAction"/>), and of the focus order.
/// </summary>
public sealed class LevelMapScreen : Screen
{
    public const int Columns = 5;
    public const int Rows = 4;
    public const int PerPage = Columns * Rows;

    public const float CellWidth = 92f;
    public const float CellHeight = 100f;
    private const float CellGap = 8f;
    private const float GridTop = 216f;
    private const float ActionsY = 772f;
    private const float ActionHeight = 72f;

    public static readonly Color WonFace = Play;
    public static readonly Color CurrentFace = Video;
    public static readonly Color LockedFace = new(0.2f, 0.21f, 0.27f);
    public static readonly Color LockedText = new(0.72f, 0.74f, 0.8f);

    private readonly UiBuilder ui;
    private readonly GameObject sheet;
    private readonly List<GameObject> actions = [];

    private LevelMapScreen(UiBuilder ui, GameObject sheet, GameObject back, Label page, GameObject previous, GameObject next, MapCell[] cells, Label detail, GameObject play, Label playText, GameObject stats)
        : base("level map", [sheet])
    {
        this.ui = ui;
        this.sheet = sheet;
        Back = back;
        Page = page;
        Previous = previous;
        Next = next;
        Cells = cells;
        Detail = detail;
        PlayLevel = play;
        PlayText = playText;
        Stats = stats;
        actions.Add(play);
        actions.Add(stats);
        Modal = true;
        BackButton = back;
        FocusStart = play;
        Watch = AddAction("b_map_watch", SpriteNames.Video, "WATCH", Video);
    }

    public GameObject Back { get; }

    /// <summary>"LEVELS 1 - 20": the page shown.</summary>
    public Label Page { get; }

    public GameObject Previous { get; }

    public GameObject Next { get; }

    /// <summary>The cells of one page, left to right and top to bottom.</summary>
    public IReadOnlyList<MapCell> Cells { get; }

    /// <summary>The record of the level chosen.</summary>
    public Label Detail { get; }

    /// <summary>Plays the current level, or replays the won level chosen; hidden for a locked one.</summary>
    public GameObject PlayLevel { get; }

    public Label PlayText { get; }

    public GameObject Stats { get; }

    /// <summary>Plays the newest won or lost attempt at the chosen level again, to watch; hidden when none is kept.</summary>
    public GameObject Watch { get; }

    /// <summary>The map's buttons in the order focus moves through them: Back, the arrows round the page, the actions.</summary>
    private GameObject[] ButtonOrder()
    {
        var order = new List<GameObject> { Back, Previous };
        foreach (var cell in Cells)
        {
            order.Add(cell.Button);
        }

        order.Add(Next);
        order.AddRange(actions);
        return order.ToArray();
    }

    /// <summary>One more button in the row of actions under the record; the row is spread again to hold it.</summary>
    public GameObject AddAction(string name, string icon, string text, Color face)
    {
        var button = ui.Button(sheet, name, new Vector2(0.5f, 0f), new Vector2(0f, ActionsY), new Vector2(150f, ActionHeight), face, icon, text: text);
        actions.Add(button);
        PlaceActions();
        SetFocusOrder(ButtonOrder());
        return button;
    }

    public static LevelMapScreen Build(UiBuilder ui, GameObject canvas)
    {
        // An opaque sheet over everything of the menu: it takes every press, so nothing below is reached.
        var sheet = ui.Panel(canvas, "LevelMap", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.06f, 0.09f, 1f), 0f);
        ui.Element(sheet).Stretch = true;
        ui.Element(sheet).BlocksInput = true;
        ui.Label(sheet, "MapTitle", new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(300f, 56f), "LEVEL MAP", 40f).Color = Accent;
        var back = ui.Button(sheet, "b_map_back", new Vector2(0f, 0f), new Vector2(52f, 56f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Back);

        var previous = ui.Button(sheet, "b_map_previous", new Vector2(0.5f, 0f), new Vector2(-190f, 132f), new Vector2(64f, 64f), ButtonFace, SpriteNames.ArrowLeft, circle: true);
        var page = ui.Caption(sheet, "l_map_page", new Vector2(0.5f, 0f), new Vector2(0f, 132f), new Vector2(260f, 52f), "", 28f, PanelFace);
        var next = ui.Button(sheet, "b_map_next", new Vector2(0.5f, 0f), new Vector2(190f, 132f), new Vector2(64f, 64f), ButtonFace, SpriteNames.ArrowRight, circle: true);

        var cells = new MapCell[PerPage];
        for (int i = 0; i < PerPage; i++)
        {
            int column = i % Columns;
            int row = i / Columns;
            var offset = new Vector2((column - (Columns - 1) / 2f) * (CellWidth + CellGap), GridTop + row * (CellHeight + CellGap));
            cells[i] = MapCell.Build(ui, sheet, i, offset, new Vector2(CellWidth, CellHeight));
        }

        var detailPanel = ui.Panel(sheet, "MapDetail", new Vector2(0.5f, 0f), new Vector2(0f, 686f), new Vector2(488f, 88f), PanelFace, 0.3f);
        var detail = ui.Label(detailPanel, "l_map_detail", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(468f, 80f), "", 24f);
        var play = ui.Button(sheet, "b_map_play", new Vector2(0.5f, 0f), new Vector2(0f, ActionsY), new Vector2(200f, 72f), ScreenStyle.Play, SpriteNames.Play, text: "REPLAY");
        var playText = play.FindChild("b_map_play_text")!.GetComponent<Label>()!;
        var stats = ui.Button(sheet, "b_map_stats", new Vector2(0.5f, 0f), new Vector2(0f, ActionsY), new Vector2(200f, 72f), ButtonFace, SpriteNames.Stats, text: "STATS");
        ui.Label(sheet, "MapRule", new Vector2(0.5f, 0f), new Vector2(0f, 862f), new Vector2(500f, 56f), "A replay keeps only its best result:\nno gems, no progress, no difficulty change", 20f).Color = LockedText;
        return Hidden(new LevelMapScreen(ui, sheet, back, page, previous, next, cells, detail, play, playText, stats));
    }

    /// <summary>Spreads the actions shown evenly across the row, narrower as the row fills; called again when one is shown, hidden or recaptioned.</summary>
    public void PlaceActions()
    {
        int shown = 0;
        foreach (var action in actions)
        {
            shown += action.ActiveSelf ? 1 : 0;
        }

        float width = shown <= 2 ? 200f : 150f;
        float step = width + 20f;
        int i = 0;
        foreach (var action in actions)
        {
            if (!action.ActiveSelf)
            {
                continue;
            }

            var element = ui.Element(action);
            element.Size = new Vector2(width, ActionHeight);
            element.Offset = new Vector2((i++ - (shown - 1) / 2f) * step, ActionsY);

            // Icon and caption are laid out again for the new width, from the caption's full size.
            if (action.FindChild(action.Name + "_text")?.GetComponent<Label>() is { } caption)
            {
                caption.FontSize = ActionHeight * 0.4f;
                UiBuilder.Recaption(action, caption.Text);
            }
        }
    }
}
