using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Editor;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>
/// The level editor over the play scene: a header (back, the saved levels, try), the 3D board itself showing
/// through the gap under it as the preview, the live measurement and results, the level, multiplier and
/// difficulty steppers, the 8 x 10 grid of cells beside the palette, and the row of edits. Its backdrop takes
/// every press, so nothing of the play below is reached; the grid is painted from the pointer itself
/// (<see cref="LevelEditor"/>), its cells are buttons too, so keys and a pad paint the focused one.
/// </summary>
public sealed class EditorScreen : Screen
{
    public const float CellSize = 34f;
    public const float GridLeft = 10f;
    public const float GridTop = 606f;
    public const float PaletteLeft = 358f;

    /// <summary>What the palette offers, in order: the eraser, then every cell type of the table.</summary>
    public static readonly IReadOnlyList<char> PaletteTypes = PaletteOrder();

    private readonly GameObject[] cells;

    private EditorScreen(GameObject[] controls, GameObject[] order, GameObject[] cells)
        : base("editor", controls)
    {
        this.cells = cells;
        Modal = true;
        SetFocusOrder(order);
    }

    public GameObject Back { get; private init; } = null!;

    public GameObject Try { get; private init; } = null!;

    public GameObject PreviousSaved { get; private init; } = null!;

    public GameObject NextSaved { get; private init; } = null!;

    /// <summary>Which saved level is open: "NEW" or "MY 2/5".</summary>
    public Label Slot { get; private init; } = null!;

    /// <summary>The 80 cells, slot = row x 10 + column.</summary>
    public IReadOnlyList<GameObject> Cells => cells;

    /// <summary>The holder of the cells, whose rectangle is where the pointer paints.</summary>
    public UiElement Grid { get; private init; } = null!;

    /// <summary>The palette's types, in <see cref="PaletteTypes"/>'s order.</summary>
    public IReadOnlyList<GameObject> Types { get; private init; } = null!;

    /// <summary>The counts 1 to 9.</summary>
    public IReadOnlyList<GameObject> Counts { get; private init; } = null!;

    public GameObject LevelDown { get; private init; } = null!;

    public GameObject LevelUp { get; private init; } = null!;

    public Label LevelValue { get; private init; } = null!;

    public GameObject MultiplierDown { get; private init; } = null!;

    public GameObject MultiplierUp { get; private init; } = null!;

    public Label MultiplierValue { get; private init; } = null!;

    public GameObject DifficultyDown { get; private init; } = null!;

    public GameObject DifficultyUp { get; private init; } = null!;

    public Label DifficultyValue { get; private init; } = null!;

    public GameObject Undo { get; private init; } = null!;

    public GameObject Redo { get; private init; } = null!;

    public GameObject Mirror { get; private init; } = null!;

    public GameObject Save { get; private init; } = null!;

    public GameObject Copy { get; private init; } = null!;

    public GameObject Paste { get; private init; } = null!;

    /// <summary>The level's measurement line, as the game logs it when it builds the level.</summary>
    public Label Measurement { get; private init; } = null!;

    /// <summary>The automatic players' results, one line each.</summary>
    public Label Results { get; private init; } = null!;

    /// <summary>What the checker finds wrong with the board.</summary>
    public Label Faults { get; private init; } = null!;

    /// <summary>The answer to the last save, copy or paste.</summary>
    public Label Message { get; private init; } = null!;

    /// <summary>The cell an arrow key reaches from a cell: up and down move a row, left and right a column.</summary>
    public override GameObject? ArrowTarget(GameObject from, int dx, int dy)
    {
        int slot = Array.IndexOf(cells, from);
        if (slot < 0)
        {
            return null;
        }

        int row = slot / BoardGeometry.Columns + dy;
        int column = slot % BoardGeometry.Columns + dx;
        return row is >= 0 and < BoardGeometry.Rows && column is >= 0 and < BoardGeometry.Columns ? cells[BoardGeometry.Slot(row, column)] : null;
    }

    public static EditorScreen Build(UiBuilder ui, GameObject canvas)
    {
        var top = new Vector2(0f, 0f);
        var backdrop = ui.Object(canvas, "EditorBackdrop");
        ui.Element(backdrop).Stretch = true;
        ui.Element(backdrop).BlocksInput = true;

        var header = ui.Panel(canvas, "EditorHeader", top, new Vector2(270f, 34f), new Vector2(540f, 68f), PanelFace, 0f);
        var back = ui.Button(header, "b_editor_back", top, new Vector2(38f, 34f), new Vector2(60f, 52f), ButtonFace, SpriteNames.Back);
        ui.Label(header, "EditorTitle", top, new Vector2(150f, 34f), new Vector2(150f, 40f), "EDITOR", 30f).Color = Accent;
        var previous = ui.Button(header, "b_editor_previous", top, new Vector2(262f, 34f), new Vector2(44f, 52f), ButtonFace, text: "◀");
        var slot = ui.Label(header, "EditorSlot", top, new Vector2(322f, 34f), new Vector2(76f, 40f), "NEW", 20f);
        var next = ui.Button(header, "b_editor_next", top, new Vector2(382f, 34f), new Vector2(44f, 52f), ButtonFace, text: "▶");
        var tryIt = ui.Button(header, "b_editor_try", top, new Vector2(472f, 34f), new Vector2(120f, 52f), ScreenStyle.Play, SpriteNames.Play, text: "TRY");

        var info = ui.Panel(canvas, "EditorInfo", top, new Vector2(270f, 484f), new Vector2(532f, 168f), PanelFace, 0.1f);
        var measurement = ui.Label(info, "EditorMeasurement", top, new Vector2(266f, 20f), new Vector2(520f, 36f), "", 14f);
        measurement.Color = new Color(0.75f, 0.78f, 0.86f);
        var results = ui.Label(info, "EditorResults", top, new Vector2(266f, 70f), new Vector2(520f, 60f), "", 17f);
        results.Align = TextAlign.Left;
        var faults = ui.Label(info, "EditorFaults", top, new Vector2(266f, 122f), new Vector2(520f, 34f), "", 14f);
        faults.Color = new Color(1f, 0.7f, 0.55f);
        var message = ui.Label(info, "EditorMessage", top, new Vector2(266f, 152f), new Vector2(520f, 20f), "", 15f);
        message.Color = Accent;

        // The tools' part of the screen is opaque: the box's near end, the launch point and its count stay under it.
        var tools = ui.Panel(canvas, "EditorTools", top, new Vector2(270f, 766f), new Vector2(540f, 388f), PanelFace, 0f);

        (GameObject Down, Label Value, GameObject Up) Stepper(string name, float x, string caption)
        {
            var down = ui.Button(canvas, "b_editor_" + name + "_down", top, new Vector2(x - 62f, 586f), new Vector2(38f, 34f), ButtonFace, text: "-");
            var value = ui.Caption(canvas, "Editor" + name, top, new Vector2(x, 586f), new Vector2(86f, 34f), caption, 17f, PanelFace);
            var up = ui.Button(canvas, "b_editor_" + name + "_up", top, new Vector2(x + 62f, 586f), new Vector2(38f, 34f), ButtonFace, text: "+");
            return (down, value, up);
        }

        var level = Stepper("level", 92f, "LEVEL 1");
        var multiplier = Stepper("multiplier", 270f, "x30");
        var difficulty = Stepper("difficulty", 448f, "10000");

        var grid = ui.Panel(canvas, "EditorGrid", top, new Vector2(GridLeft + CellSize * 5f, GridTop + CellSize * 4f), new Vector2(CellSize * 10f + 4f, CellSize * 8f + 4f), new Color(0f, 0f, 0f, 0.7f), 0.04f);
        var cells = new GameObject[BoardGeometry.Slots];
        for (int r = 0; r < BoardGeometry.Rows; r++)
        {
            for (int c = 0; c < BoardGeometry.Columns; c++)
            {
                var cell = ui.Button(grid, "EditorCell", top, new Vector2(2f + CellSize * (c + 0.5f), 2f + CellSize * (r + 0.5f)), new Vector2(CellSize - 3f, CellSize - 3f), EditorLook.EmptyFace, text: "");
                cell.GetComponent<Image>()!.Roundness = 0.2f;
                cell.GetChild(0).GetComponent<Label>()!.FontSize = 15f;
                cells[BoardGeometry.Slot(r, c)] = cell;
            }
        }

        var types = new GameObject[PaletteTypes.Count];
        for (int i = 0; i < types.Length; i++)
        {
            char type = PaletteTypes[i];
            var face = ui.Button(canvas, "b_editor_type", top, PaletteAt(i), new Vector2(38f, 31f), EditorLook.PaletteFace(type), text: EditorLook.Glyph(type));
            face.GetChild(0).GetComponent<Label>()!.FontSize = 16f;
            types[i] = face;
        }

        var counts = new GameObject[9];
        for (int i = 0; i < 9; i++)
        {
            // The counts follow the types after a short gap: row 5 onward of the palette.
            var at = PaletteAt(types.Length + (4 - types.Length % 4) % 4 + i);
            counts[i] = ui.Button(canvas, "b_editor_count", top, at with { Y = at.Y + 2f }, new Vector2(38f, 31f), ButtonFace, text: (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            counts[i].GetChild(0).GetComponent<Label>()!.FontSize = 17f;
        }

        GameObject Action(string name, int i, string text) =>
            ui.Button(canvas, "b_editor_" + name, top, new Vector2(42f + 76f * i, 918f), new Vector2(70f, 60f), ButtonFace, text: text);

        var undo = Action("undo", 0, "UNDO");
        var redo = Action("redo", 1, "REDO");
        var mirror = Action("mirror", 2, "◀▶");
        var save = Action("save", 3, "SAVE");
        var copy = Action("copy", 4, "COPY");
        var paste = Action("paste", 5, "PASTE");
        foreach (var button in new[] { undo, redo, save, copy, paste })
        {
            button.GetChild(0).GetComponent<Label>()!.FontSize = 17f;
        }

        var controls = new List<GameObject> { backdrop, header, info, tools, grid, level.Down, level.Value.Owner, level.Up, multiplier.Down, multiplier.Value.Owner, multiplier.Up, difficulty.Down, difficulty.Value.Owner, difficulty.Up, undo, redo, mirror, save, copy, paste };
        controls.AddRange(types);
        controls.AddRange(counts);
        var order = new List<GameObject> { back, previous, next, tryIt };
        order.AddRange(cells);
        order.AddRange(types);
        order.AddRange(counts);
        order.AddRange([level.Down, level.Up, multiplier.Down, multiplier.Up, difficulty.Down, difficulty.Up, undo, redo, mirror, save, copy, paste]);
        return Hidden(new EditorScreen(controls.ToArray(), order.ToArray(), cells)
        {
            Back = back,
            Try = tryIt,
            PreviousSaved = previous,
            NextSaved = next,
            Slot = slot,
            Grid = ui.Element(grid),
            Types = types,
            Counts = counts,
            LevelDown = level.Down,
            LevelUp = level.Up,
            LevelValue = level.Value,
            MultiplierDown = multiplier.Down,
            MultiplierUp = multiplier.Up,
            MultiplierValue = multiplier.Value,
            DifficultyDown = difficulty.Down,
            DifficultyUp = difficulty.Up,
            DifficultyValue = difficulty.Value,
            Undo = undo,
            Redo = redo,
            Mirror = mirror,
            Save = save,
            Copy = copy,
            Paste = paste,
            Measurement = measurement,
            Results = results,
            Faults = faults,
            Message = message,
            BackButton = back,
            FocusStart = cells[BoardGeometry.Slot(3, 4)],
        });
    }

    private static Vector2 PaletteAt(int i) => new(PaletteLeft + 21f + 43f * (i % 4), GridTop + 17f + 34f * (i / 4));

    private static char[] PaletteOrder()
    {
        var order = new List<char> { Brush.EraserType };
        foreach (var type in CellTypes.All)
        {
            order.Add(type.Character);
        }

        return order.ToArray();
    }
}
