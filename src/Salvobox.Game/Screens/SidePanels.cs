using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>
/// What a wide window shows beside the portrait column: a backdrop of the theme's colours in both bands,
/// the level's progress on the left (the board's value left, the moves, the attempt, the best) and on the
/// right the stats and the next levels of the map. They hold no button: they only show. In a window too
/// narrow for them (a tall or square one) they are hidden and the column is all there is.
/// </summary>
public sealed class SidePanels
{
    /// <summary>The widest and the narrowest a side panel is, in reference pixels.</summary>
    public const float MaxWidth = 400f;
    public const float MinWidth = 300f;

    /// <summary>Room between a panel and the edges of its band.</summary>
    public const float Margin = 24f;

    public const int StatRows = 5;
    public const int NextRows = 5;

    private const float ProgressHeight = 640f;
    private const float ListsHeight = 700f;
    private const float BarWidthInside = 40f;

    private SidePanels(Backdrop[] backdrops, GameObject left, GameObject right, Label title, Label boardLeft, GameObject barTrack, GameObject barFill, Label moves, Label attempt, Label best, Label[] statNames, Label[] statValues, Label[] nextNames, Label[] nextStates)
    {
        Backdrops = backdrops;
        Left = left;
        Right = right;
        Title = title;
        BoardLeft = boardLeft;
        BarTrack = barTrack;
        BarFill = barFill;
        Moves = moves;
        Attempt = attempt;
        Best = best;
        StatNames = statNames;
        StatValues = statValues;
        NextNames = nextNames;
        NextStates = nextStates;
    }

    /// <summary>The backdrops of the left and the right band.</summary>
    public IReadOnlyList<Backdrop> Backdrops { get; }

    /// <summary>The panel of the level's progress.</summary>
    public GameObject Left { get; }

    /// <summary>The panel of the stats and the next levels.</summary>
    public GameObject Right { get; }

    public Label Title { get; }

    public Label BoardLeft { get; }

    public GameObject BarTrack { get; }

    public GameObject BarFill { get; }

    public Label Moves { get; }

    public Label Attempt { get; }

    public Label Best { get; }

    public IReadOnlyList<Label> StatNames { get; }

    public IReadOnlyList<Label> StatValues { get; }

    public IReadOnlyList<Label> NextNames { get; }

    public IReadOnlyList<Label> NextStates { get; }

    /// <summary>Both panels.</summary>
    public IReadOnlyList<GameObject> Panels => [Left, Right];

    /// <summary>
    /// Fits both panels to a window at a UI size: as wide as the band beside the widened column allows up to
    /// <see cref="MaxWidth"/>, and hidden when that is under <see cref="MinWidth"/> or the grown panels would
    /// be taller than the window. A larger UI so takes the room the panels had, never the panels its own.
    /// True when they show.
    /// </summary>
    public bool Fit(Vector2 screen, float uiSize)
    {
        var area = UiSystem.AreaOf(screen, uiSize);
        float scale = MathF.Min(screen.X / UiSystem.ReferenceWidth, screen.Y / UiSystem.ReferenceHeight) * uiSize;
        float band = scale > 0f ? area.X / scale : 0f;
        float room = scale > 0f ? screen.Y / scale : 0f;
        float width = MathF.Min(band - 2f * Margin, MaxWidth);
        bool shown = width >= MinWidth && MathF.Max(ProgressHeight, ListsHeight) + 2f * Margin <= room;
        Left.SetActive(shown);
        Right.SetActive(shown);
        if (shown)
        {
            var left = Left.GetComponent<UiElement>()!;
            left.Size = left.Size with { X = width };
            var right = Right.GetComponent<UiElement>()!;
            right.Size = right.Size with { X = width };
            var track = BarTrack.GetComponent<UiElement>()!;
            track.Size = track.Size with { X = width - BarWidthInside * 2f };
        }

        return shown;
    }

    /// <summary>The share of the board's value still standing, 0 to 1, as the bar's fill.</summary>
    public void ShowProgress(float share)
    {
        var track = BarTrack.GetComponent<UiElement>()!;
        var fill = BarFill.GetComponent<UiElement>()!;
        float width = track.Size.X * Math.Clamp(share, 0f, 1f);
        fill.Size = new Vector2(width, fill.Size.Y);
        fill.Offset = new Vector2(width / 2f, 0f);
    }

    /// <summary>The backdrop takes the theme's colours: deep tones of the first and last, glows of the others.</summary>
    public void ShowTheme(IReadOnlyList<Color> colors)
    {
        if (colors.Count < 5)
        {
            return;
        }

        var dark = new Color(0.03f, 0.035f, 0.055f);
        foreach (var backdrop in Backdrops)
        {
            backdrop.Top = Mix(colors[0], dark, 0.72f);
            backdrop.Bottom = Mix(colors[4], dark, 0.86f);
            backdrop.Glows = [colors[1].WithAlpha(0.3f), colors[2].WithAlpha(0.24f), colors[3].WithAlpha(0.28f)];
        }
    }

    public static SidePanels Build(UiBuilder ui, GameObject canvas)
    {
        var backdrops = new Backdrop[2];
        var leftBand = Band(ui, canvas, "SideBandLeft", UiRegion.LeftOfColumn, out backdrops[0]);
        var rightBand = Band(ui, canvas, "SideBandRight", UiRegion.RightOfColumn, out backdrops[1]);

        var left = ui.Panel(leftBand, "SideProgress", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MaxWidth, ProgressHeight), PanelFace, 0.08f);
        var title = Heading(ui, left, "SideLevel", 44f, "LEVEL 1");
        Caption(ui, left, "BOARD LEFT", 112f);
        var boardLeft = Value(ui, left, "SideBoardLeft", 164f, 56f);
        var track = ui.Panel(left, "SideBar", new Vector2(0.5f, 0f), new Vector2(0f, 222f), new Vector2(MaxWidth - BarWidthInside * 2f, 16f), new Color(1f, 1f, 1f, 0.14f), 1f);
        var fill = ui.Panel(track, "SideBarFill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 16f), Accent, 1f);
        Caption(ui, left, "MOVES", 290f);
        var moves = Value(ui, left, "SideMoves", 338f, 48f);
        Caption(ui, left, "ATTEMPTS", 412f);
        var attempt = Value(ui, left, "SideAttempt", 460f, 48f);
        Caption(ui, left, "BEST WIN", 534f);
        var best = Value(ui, left, "SideBest", 582f, 48f);

        var right = ui.Panel(rightBand, "SideLists", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MaxWidth, ListsHeight), PanelFace, 0.08f);
        Heading(ui, right, "SideStatsTitle", 40f, "STATS");
        var statNames = new Label[StatRows];
        var statValues = new Label[StatRows];
        for (int i = 0; i < StatRows; i++)
        {
            (statNames[i], statValues[i]) = Row(ui, right, 96f + i * 48f);
        }

        Heading(ui, right, "SideNextTitle", 372f, "NEXT LEVELS");
        var nextNames = new Label[NextRows];
        var nextStates = new Label[NextRows];
        for (int i = 0; i < NextRows; i++)
        {
            (nextNames[i], nextStates[i]) = Row(ui, right, 428f + i * 52f);
        }

        return new SidePanels(backdrops, left, right, title, boardLeft, track, fill, moves, attempt, best, statNames, statValues, nextNames, nextStates);
    }

    private static Color Mix(Color a, Color b, float towardB) => new(
        a.R + (b.R - a.R) * towardB,
        a.G + (b.G - a.G) * towardB,
        a.B + (b.B - a.B) * towardB);

    private static GameObject Band(UiBuilder ui, GameObject canvas, string name, UiRegion region, out Backdrop backdrop)
    {
        var band = ui.Object(canvas, name);
        var element = ui.Element(band);
        element.Region = region;
        element.Stretch = true;
        backdrop = band.AddComponent(new Backdrop { Fade = 56f });
        return band;
    }

    private static Label Heading(UiBuilder ui, GameObject panel, string name, float y, string text)
    {
        var label = ui.Label(panel, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(MinWidth - 20f, 48f), text, 32f);
        label.Color = Accent;
        return label;
    }

    private static void Caption(UiBuilder ui, GameObject panel, string text, float y) =>
        ui.Label(panel, "SideCaption", new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(MinWidth - 20f, 30f), text, 22f).Color = new Color(0.75f, 0.78f, 0.86f);

    private static Label Value(UiBuilder ui, GameObject panel, string name, float y, float size) =>
        ui.Label(panel, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(MinWidth - 20f, size + 8f), "0", size);

    /// <summary>A row of a list: its name at the left edge, its value at the right.</summary>
    private static (Label Name, Label Value) Row(UiBuilder ui, GameObject panel, float y)
    {
        var name = ui.Label(panel, "SideRowName", new Vector2(0f, 0f), new Vector2(22f + 75f, y), new Vector2(150f, 40f), "", 24f);
        name.Align = TextAlign.Left;
        var value = ui.Label(panel, "SideRowValue", new Vector2(1f, 0f), new Vector2(-22f - 55f, y), new Vector2(110f, 40f), "", 24f);
        value.Align = TextAlign.Right;
        value.Color = Accent;
        return (name, value);
    }
}
