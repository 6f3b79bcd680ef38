using System.Globalization;
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Input;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using Salvobox.Game.Themes;

namespace Salvobox.Game.Editor;

/// <summary>
/// The editor on screen, over the play scene: it opens and closes the editor screen, paints the grid from the
/// pointer (the left button paints with the brush, the right one clears; a stroke is one step of the history),
/// and, when the level has changed, rebuilds the board behind the panel as the preview, shows the measurement
/// line and starts the live check. Each frame it takes the check's finished games off its queue; a frame with
/// nothing new does no work beyond those looks and allocates nothing.
/// </summary>
public sealed class LevelEditor : Behaviour
{
    /// <summary>Where the camera's holder stands while the editor is open: the board shows in the gap under the header.</summary>
    public static readonly Vector3 PreviewCameraAt = new(0f, 0f, -3.6f);

    private int shownVersion = -1;
    private string? shownMessage;
    private Brush shownBrush;
    private Color[] themeColors = [];
    private BoardCheck? check;
    private bool erasing;

    public GameManager Game { get; set; } = null!;

    public EditorSession Session { get; set; } = null!;

    public EditorScreen Screen { get; set; } = null!;

    /// <summary>What is known of the board on screen; null before the editor has shown one.</summary>
    public BoardCheck? Check => check;

    /// <summary>Gives the editor's buttons their handlers and the start menu its way in.</summary>
    public void Bind(GameObject opener)
    {
        static void On(GameObject button, Action handler) => button.GetComponent<Button>()!.OnClick = handler;

        var s = Screen;
        On(opener, Open);
        On(s.Back, Close);
        On(s.Try, Try);
        On(s.PreviousSaved, () => Click(() => Session.OpenSaved(-1)));
        On(s.NextSaved, () => Click(() => Session.OpenSaved(1)));
        On(s.LevelDown, () => Click(() => Session.StepLevel(-1)));
        On(s.LevelUp, () => Click(() => Session.StepLevel(1)));
        On(s.MultiplierDown, () => Click(() => Session.StepMultiplier(-1)));
        On(s.MultiplierUp, () => Click(() => Session.StepMultiplier(1)));
        On(s.DifficultyDown, () => Click(() => Session.StepDifficulty(-1)));
        On(s.DifficultyUp, () => Click(() => Session.StepDifficulty(1)));
        On(s.Undo, () => Click(Session.Undo));
        On(s.Redo, () => Click(Session.Redo));
        On(s.Mirror, () => Click(Session.Mirror));
        On(s.Save, () => Click(Session.Save));
        On(s.Copy, () => Click(() => Session.CopyTo(Scene.Engine.Clipboard)));
        On(s.Paste, () => Click(() => Session.PasteFrom(Scene.Engine.Clipboard)));
        for (int slot = 0; slot < s.Cells.Count; slot++)
        {
            int at = slot;
            On(s.Cells[slot], () => Session.Paint(at, Session.Brush.Code));
        }

        for (int i = 0; i < s.Types.Count; i++)
        {
            char type = EditorScreen.PaletteTypes[i];
            On(s.Types[i], () => Click(() => Session.Brush = Session.Brush with { Type = type }));
        }

        for (int i = 0; i < s.Counts.Count; i++)
        {
            int count = i + 1;
            On(s.Counts[i], () => Click(() => Session.Brush = new Brush(Session.Brush.Erases ? '1' : Session.Brush.Type, count)));
        }
    }

    public override void OnFirstFrame()
    {
        if (Session.IsOpen)
        {
            Show();
        }
    }

    /// <summary>Opens the editor over the start menu, on the level as it was left.</summary>
    public void Open()
    {
        Game.s_button.Play();
        Session.IsOpen = true;
        Show();
    }

    /// <summary>Closes the editor: the play scene loads again with the player's own level.</summary>
    public void Close()
    {
        Game.s_button.Play();
        Session.EndStroke();
        Session.IsOpen = false;
        Session.Check.Cancel();
        Game.NewGame();
    }

    /// <summary>Plays the board as a level at once; its end comes back here.</summary>
    public void Try()
    {
        Game.s_button.Play();
        Session.AskTry();
        Session.Check.Cancel();
        Game.NewGame();
    }

    public override void OnFrame()
    {
        if (!Session.IsOpen || !Screen.IsShown)
        {
            return;
        }

        ReadPointer(Scene.Engine.Input);
        if (Session.Version != shownVersion)
        {
            ShowLevel();
        }

        bool arrived = false;
        while (Session.Check.TryTake(out var result))
        {
            if (check != null && result.Check == check.Number)
            {
                check.Add(result);
                arrived = true;
            }
        }

        if (arrived)
        {
            ShowResults();
        }

        if (!ReferenceEquals(Session.Message, shownMessage))
        {
            shownMessage = Session.Message;
            Screen.Message.Text = shownMessage ?? "";
        }

        if (Session.Brush != shownBrush)
        {
            ShowBrush();
        }
    }

    private void Show()
    {
        var screens = Game.Screens;
        screens.StartMenu.Hide();
        screens.TopBar.Level.Owner.SetActive(false);
        Game.CameraHolder.Position = PreviewCameraAt;
        themeColors = ThemeText.ThemeColors(Game.Themes.ThemeInfo);
        Screen.Show();
        shownVersion = -1;
        ShowBrush();
    }

    /// <summary>The pointer over the grid: a press paints the cell under it, and every cell it is dragged over.</summary>
    private void ReadPointer(TouchInput input)
    {
        int slot = SlotAt(input.Position);
        if (input.SecondaryDown)
        {
            if (!erasing && slot >= 0 && !Session.StrokeUnderWay)
            {
                erasing = true;
                Session.BeginStroke();
            }

            if (erasing && slot >= 0)
            {
                Session.StrokePaint(slot, EditedLevel.EmptyCode);
            }

            return;
        }

        if (erasing)
        {
            erasing = false;
            Session.EndStroke();
        }

        switch (input.RawPhase)
        {
            case TouchPhase.Began when slot >= 0:
                Session.BeginStroke();
                Session.StrokePaint(slot, Session.Brush.Code);
                break;
            case TouchPhase.Moved when slot >= 0 && Session.StrokeUnderWay:
                Session.StrokePaint(slot, Session.Brush.Code);
                break;
            case TouchPhase.Ended:
                Session.EndStroke();
                break;
        }
    }

    /// <summary>The grid's slot under a screen point, or -1 off the grid.</summary>
    private int SlotAt(Vector2 point)
    {
        var rect = Screen.Grid.Rect;
        float cell = EditorScreen.CellSize * Screen.Grid.Scale;
        float inset = 2f * Screen.Grid.Scale;
        int column = (int)MathF.Floor((point.X - rect.X - inset) / cell);
        int row = (int)MathF.Floor((point.Y - rect.Y - inset) / cell);
        return rect.Contains(point) && row is >= 0 and < BoardGeometry.Rows && column is >= 0 and < BoardGeometry.Columns ? BoardGeometry.Slot(row, column) : -1;
    }

    /// <summary>The level has changed: the grid, the values, the preview, the measurement and a new check.</summary>
    private void ShowLevel()
    {
        shownVersion = Session.Version;
        var level = Session.Level;
        for (int slot = 0; slot < Screen.Cells.Count; slot++)
        {
            string code = level.Code(slot);
            var cell = Screen.Cells[slot];
            cell.GetComponent<Image>()!.Color = EditorLook.CellFace(code, themeColors);
            cell.GetChild(0).GetComponent<Label>()!.Text = EditorLook.CellText(code);
        }

        Screen.LevelValue.Text = "LEVEL " + level.Level.ToString(CultureInfo.InvariantCulture);
        Screen.MultiplierValue.Text = "x" + level.Multiplier.ToString(CultureInfo.InvariantCulture);
        Screen.DifficultyValue.Text = Session.Difficulty.ToString(CultureInfo.InvariantCulture);
        int saved = Session.Saved.Lines.Count;
        Screen.Slot.Text = Session.Slot < 0 ? "NEW" : string.Create(CultureInfo.InvariantCulture, $"MY {Session.Slot + 1}/{saved}");

        string text = level.Line;
        LevelLine.TryParse(text, out var line, out _);
        Game.Board.ShowBoard(line!, level.Level, Session.Difficulty, Game.Themes.ThemeInfo);
        Screen.Measurement.Text = Wrapped(LevelMeasurement.Of(line!, level.Level).LogLine);
        check = new BoardCheck(Session.Check.Start(text, level.Level, Session.Difficulty), LevelFaults.Of(line!, level.Level));
        ShowResults();
    }

    private void ShowResults()
    {
        Screen.Results.Text = check!.ResultLines;
        Screen.Faults.Text = check.FaultLine;
    }

    /// <summary>Rings the brush's type and count in the palette.</summary>
    private void ShowBrush()
    {
        shownBrush = Session.Brush;
        var chosen = ScreenStyle.Accent;
        var plain = new Color(1f, 1f, 1f, 0.12f);
        for (int i = 0; i < Screen.Types.Count; i++)
        {
            Screen.Types[i].GetComponent<Image>()!.Outline = EditorScreen.PaletteTypes[i] == shownBrush.Type ? chosen : plain;
        }

        for (int i = 0; i < Screen.Counts.Count; i++)
        {
            Screen.Counts[i].GetComponent<Image>()!.Outline = !shownBrush.Erases && i + 1 == shownBrush.Count ? chosen : plain;
        }
    }

    private void Click(Action action)
    {
        Game.s_button.Play();
        action();
    }

    /// <summary>The measurement line in two lines, broken at the space nearest its middle.</summary>
    private static string Wrapped(string line)
    {
        int middle = line.Length / 2;
        int at = line.LastIndexOf(' ', middle);
        return at <= 0 ? line : string.Concat(line.AsSpan(0, at), "\n", line.AsSpan(at + 1));
    }
}
