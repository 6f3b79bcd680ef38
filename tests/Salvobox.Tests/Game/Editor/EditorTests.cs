/*
 * Tests the level editor from the outside: pointer strokes, clicks and keys go in through the
 * headless game, and the level line held by the editor session comes out. OpenEditor brings a test
 * to an empty board, Choose sets the brush, Stroke paints, and Line builds the text to compare
 * with. Input is noticed when a frame runs, so the helpers step the game after setting it. Tests
 * about saved levels pass in a data folder and flush the saves before reading files. The last
 * tests leave the editor, by a try of the level or by Escape, and check what the player gets back.
 */
using System.Numerics;
using Salvobox.Engine.Input;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Editor;
using Salvobox.Game.Screens;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Editor;

/// <summary>The level editor, driven through the headless game's pointer, keys and buttons.</summary>
public sealed class EditorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a folder. The
    /// folder itself appears just in the tests that use it, which is why Dispose checks for it
    /// first.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "salvobox-editor-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static EditorScreen Screen(GameHarness h) => h.Gm.Screens.Editor;

    private static EditorSession Session(GameHarness h) => h.Game.Editor;

    /// <summary>
    /// Opens the editor through the start menu's button. The board starts empty at level 1 with
    /// multiplier 30, and the brush paints "13" until Choose changes it; the expected lines below
    /// rely on this. The caller disposes the harness.
    /// </summary>
    private static GameHarness OpenEditor(string? dataDir = null)
    {
        var h = GameHarness.Start(1, dataDir: dataDir);
        h.Click(h.Gm.Screens.StartMenu.Editor);
        h.Step();
        Assert.True(Screen(h).IsShown);
        return h;
    }

    private static Vector2 CentreOf(GameObject control)
    {
        var rect = control.GetComponent<UiElement>()!.Rect;
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    private static GameObject Cell(GameHarness h, int row, int column) => Screen(h).Cells[BoardGeometry.Slot(row, column)];

    /// <summary>Presses on the first cell, drags over the others and lets go: one stroke.</summary>
    private static void Stroke(GameHarness h, params (int Row, int Column)[] cells)
    {
        foreach (var (row, column) in cells)
        {
            // One frame per cell, as a position set and replaced between two frames would not be
            // seen and its cell would stay unpainted.
            h.Engine.Input.SetPointer(true, CentreOf(Cell(h, row, column)));
            h.Step();
        }

        // Lets go at the last position. The release ends the stroke, which is what makes it a
        // single undo step.
        h.Engine.Input.SetPointer(false, h.Engine.Input.Position);
        h.Step();
    }

    /// <summary>
    /// The palette button is found by the type's place in PaletteTypes. Count buttons are stored
    /// from index 0, so count 5 is at index 4.
    /// </summary>
    private static void Choose(GameHarness h, char type, int count)
    {
        h.Click(Screen(h).Types[EditorScreen.PaletteTypes.ToList().IndexOf(type)]);
        h.Click(Screen(h).Counts[count - 1]);
        h.Step();
    }

    /// <summary>
    /// Uses multiplier 30, the one a new board has, so a test that changes the multiplier cannot
    /// compare with this.
    /// </summary>
    private static string Line(params (int Row, int Column, string Code)[] cells) => GameHarness.Level(30, cells);

    [Fact]
    public void Drag_PaintsEveryCellItCrosses_AndUndoTakesTheStrokeBackAsOneStep()
    {
        using var h = OpenEditor();
        Choose(h, '2', 5);
        Stroke(h, (2, 3), (2, 4), (2, 5));
        Assert.Equal(Line((2, 3, "25"), (2, 4, "25"), (2, 5, "25")), Session(h).Level.Line);
        // The cell's label shows a shape for type 2 followed by the count.
        Assert.Equal("◥5", Cell(h, 2, 4).GetChild(0).GetComponent<Label>()!.Text);

        h.Click(Screen(h).Undo);
        h.Step();
        Assert.Equal(GameHarness.EmptyLevel(30), Session(h).Level.Line);
        h.Click(Screen(h).Redo);
        h.Step();
        Assert.Equal(Line((2, 3, "25"), (2, 4, "25"), (2, 5, "25")), Session(h).Level.Line);
    }

    [Fact]
    public void RightButton_ClearsWhatItIsDraggedOver()
    {
        using var h = OpenEditor();
        Stroke(h, (4, 1), (4, 2), (4, 3));
        // Dragging over columns 1 and 2 leaves the third cell, and one undo must bring both
        // cleared cells back together.
        foreach (var column in new[] { 1, 2 })
        {
            h.Engine.Input.SetSecondary(true, CentreOf(Cell(h, 4, column)));
            h.Step();
        }

        h.Engine.Input.SetSecondary(false, h.Engine.Input.Position);
        h.Step();
        Assert.Equal(Line((4, 3, "13")), Session(h).Level.Line);
        h.Click(Screen(h).Undo);
        // No frame is needed here: the click changes the session's level at once.
        Assert.Equal(Line((4, 1, "13"), (4, 2, "13"), (4, 3, "13")), Session(h).Level.Line);
    }

    [Fact]
    public void Undo_ReachesBackAHundredSteps()
    {
        using var h = OpenEditor();
        // 120 clicks take the multiplier from 30 to 150, and 100 undos must bring it back to 50. A
        // shorter history would stop at a higher number.
        for (int i = 0; i < 120; i++)
        {
            h.Click(Screen(h).MultiplierUp);
        }

        h.Step();
        Assert.Equal(150, Session(h).Level.Multiplier);
        for (int i = 0; i < 100; i++)
        {
            h.Click(Screen(h).Undo);
        }

        h.Step();
        Assert.Equal(50, Session(h).Level.Multiplier);
        Assert.Equal("x50", Screen(h).MultiplierValue.Text);
    }

    [Fact]
    public void Mirror_SwapsColumnsAndTheSidesOfTrianglesAndSidewaysStacks()
    {
        using var h = OpenEditor();
        Choose(h, '2', 3);
        Stroke(h, (0, 0));
        Choose(h, 'h', 4);
        Stroke(h, (1, 2));
        Choose(h, '4', 2);
        Stroke(h, (5, 9));
        Choose(h, 'v', 2);
        Stroke(h, (6, 4));
        h.Click(Screen(h).Mirror);
        h.Step();
        // Column c moves to 9 - c, so 2 becomes 7 and 4 becomes 5. Type 2 turns into 3, 4 into 5
        // and h into H, while v has no side and stays. The counts do not change.
        Assert.Equal(Line((0, 9, "33"), (1, 7, "H4"), (5, 0, "52"), (6, 5, "v2")), Session(h).Level.Line);
    }

    [Fact]
    public void Preview_IsTheBoardTheGameBuilds_AndTheMeasurementLineIsTheCheckersOwn()
    {
        using var h = OpenEditor();
        // The editor opens at level 1, so 19 clicks reach level 20. The strengths and the
        // measurement depend on the level as well as on the line.
        for (int i = 0; i < 19; i++)
        {
            h.Click(Screen(h).LevelUp);
        }

        Choose(h, '9', 2);
        Stroke(h, (1, 0));
        Choose(h, '1', 3);
        Stroke(h, (0, 4));
        Choose(h, '2', 5);
        Stroke(h, (0, 5));
        Choose(h, 'h', 3);
        Stroke(h, (2, 9));
        h.Step();

        // The worked example of the level format: level 20, multiplier 30.
        string line = Line((0, 4, "13"), (0, 5, "25"), (1, 0, "92"), (2, 9, "h3"));
        Assert.Equal(line, Session(h).Level.Line);
        LevelLine.TryParse(line, out var parsed, out _);
        var measured = LevelMeasurement.Of(parsed!, 20);
        // The screen breaks the measurement over several lines; with the breaks turned into spaces
        // it must be the same text.
        Assert.Equal(measured.LogLine, Screen(h).Measurement.Text.Replace('\n', ' '));
        // The average is the total over the number of blocks: 18.5 / 4 = 4.625.
        Assert.Equal("Difficulty_analysis: #blocks: 4 TotalStrength: 18.5 Strength/block: 4.625 bomb: 0 metal: 1 ball: 0blast: 0 split: 0 net: 0", measured.LogLine);

        // The preview stacks carry the strengths the game gives the level.
        int Value(int slot) => h.Gm.tiles[slot]!.GetComponent<Salvobox.Game.Pieces.StackManager>()!.value;
        Assert.Equal(10, Value(4));
        Assert.Equal(17, Value(5));
        Assert.Equal(13, Value(10));
        Assert.Equal(10, Value(29));
        Assert.Contains("slides into the wall", Screen(h).Faults.Text);
    }

    [Fact]
    public void LiveCheck_PlaysEachPlayersGames_AndNamesAWinByTheFirstVolley()
    {
        using var h = OpenEditor();
        // A single stack of the lowest count makes a level that the simple player wins in one
        // move, so the results are known beforehand.
        Choose(h, '1', 1);
        Stroke(h, (0, 4));
        var editor = h.Engine.Scene.Roots.First(o => o.Name == "LevelEditor").GetComponent<LevelEditor>()!;
        // The check's games are not tied to the simulated frames, so the test waits in real time
        // and then steps once to let the screen take up the result.
        Assert.True(Session(h).Check.Wait(TimeSpan.FromMinutes(2)), "the check to end");
        h.Step();
        var check = editor.Check!;
        Assert.True(check.Complete);
        Assert.Equal(LiveCheck.GamesEach, check.Simple.Wins);
        Assert.Equal(LiveCheck.GamesEach, check.Casual.Games);
        // The text spells out 20 games, so a change to GamesEach breaks this line even if the
        // check is right.
        Assert.Contains("simple  won 20/20 100% (84-100%)  median 1 moves", Screen(h).Results.Text);
        Assert.Contains("won by its first volley", Screen(h).Faults.Text);
    }

    [Fact]
    public void Save_KeepsTheLevelInMyLevels_AndTheNextRunOpensIt()
    {
        string line;
        // The block ends the first run and disposes its game before a second one opens the same
        // folder.
        using (var h = OpenEditor(dataDir))
        {
            Stroke(h, (3, 3), (3, 4));
            h.Click(Screen(h).Save);
            line = Session(h).Level.Line;
            // Saving does not promise that the file is written yet; the flush makes it so before
            // the file is read.
            h.Game.Saves.Flush();
            Assert.Equal(line + "\n", File.ReadAllText(Path.Combine(dataDir, MyLevels.FileName)));
        }

        using var again = OpenEditor(dataDir);
        // Opening the editor shows a new board, and NextSaved moves from there to the first saved
        // level.
        again.Click(Screen(again).NextSaved);
        again.Step();
        Assert.Equal(line, Session(again).Level.Line);
        Assert.Equal("MY 1/1", Screen(again).Slot.Text);
    }

    [Fact]
    public void BadLineInMyLevels_IsReportedOnce_KeptAside_AndTheOthersKept()
    {
        Directory.CreateDirectory(dataDir);
        string good = Line((0, 0, "15"));
        File.WriteAllText(Path.Combine(dataDir, MyLevels.FileName), good + "\n00,00;30\n" + good.Replace(";30", ";40") + "\n");
        using var h = OpenEditor(dataDir);
        Assert.Equal(2, Session(h).Saved.Lines.Count);
        Assert.Contains("1 line is not a level (line 2: the matrix has 1 row, it needs 8)", Screen(h).Message.Text);
        h.Game.Saves.Flush();
        var aside = Directory.GetFiles(dataDir, MyLevels.FileName + ".corrupt-*");
        Assert.Single(aside);
        // The rejected line has to survive in the file set aside, since the rewritten file below
        // no longer holds it.
        Assert.Contains("00,00;30", File.ReadAllText(aside[0]));
        Assert.Equal(good + "\n" + good.Replace(";30", ";40") + "\n", File.ReadAllText(Path.Combine(dataDir, MyLevels.FileName)));
    }

    [Theory]
    [InlineData("", "The clipboard holds no text; the board is unchanged.")]
    [InlineData("00,00,00;30", "The clipboard holds no level (the matrix has 1 row, it needs 8); the board is unchanged.")]
    public void PasteOfABadLine_SaysWhy_AndLosesNothing(string clipboard, string message)
    {
        using var h = OpenEditor();
        // Puts something on the board first, so a paste that cleared it would be noticed.
        Stroke(h, (5, 5));
        string before = Session(h).Level.Line;
        h.Engine.Clipboard.SetText(clipboard);
        h.Click(Screen(h).Paste);
        h.Step();
        Assert.Equal(before, Session(h).Level.Line);
        Assert.Equal(message, Screen(h).Message.Text);
    }

    [Fact]
    public void CopyThenPaste_CarriesTheLevelAsOneLine()
    {
        using var h = OpenEditor();
        Stroke(h, (1, 1), (1, 2));
        h.Click(Screen(h).Copy);
        string copied = h.Engine.Clipboard.GetText()!;
        Assert.Equal(Session(h).Level.Line, copied);
        // Changes the board after the copy; otherwise a paste that did nothing would pass as well.
        Stroke(h, (6, 6));
        h.Click(Screen(h).Paste);
        Assert.Equal(copied, Session(h).Level.Line);
    }

    [Fact]
    public void Keys_MoveOverTheGridByRowsAndColumns_AndEnterPaints()
    {
        using var h = OpenEditor();
        // Pressed and released before the frame runs: a tap this short must still count.
        h.Engine.Keys.SetKey(Key.Down, true);
        h.Engine.Keys.SetKey(Key.Down, false);
        h.Step();
        h.Engine.Keys.SetKey(Key.Right, true);
        h.Engine.Keys.SetKey(Key.Right, false);
        h.Step();
        h.Engine.Keys.SetKey(Key.Enter, true);
        h.Engine.Keys.SetKey(Key.Enter, false);
        h.Step();
        // One Down and one Right end at row 4, column 5, where Enter paints with the starting
        // brush.
        Assert.Equal(Line((4, 5, "13")), Session(h).Level.Line);
    }

    [Fact]
    public void Try_PlaysTheBoard_OnACopyOfThePlayerData_AndComesBackToTheEditorAsItWas()
    {
        using var h = OpenEditor();
        // Raises the level from 1 to 5, so the try runs at a number other than the player's own
        // level.
        for (int i = 0; i < 4; i++)
        {
            h.Click(Screen(h).LevelUp);
        }

        Stroke(h, (3, 4));
        string line = Session(h).Level.Line;
        int gems = h.Store.GetInt(PlayerKeys.Gem);
        h.Click(Screen(h).Try);
        // Gm is looked up anew at each use, so the test follows the game even when the scene gets
        // another controller.
        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying, 300, "the try to start");
        Assert.False(Screen(h).IsShown);
        Assert.Equal(5, h.Gm.level_id);
        Assert.Equal(line, h.Gm.levelData);

        // Clears the board directly to reach the win without aiming.
        h.RemoveAllStacks();
        h.StepUntil(() => h.Gm.state == GameManager.StateWon, 120, "the win");
        h.StepUntil(() => h.Gm.b_next.ActiveInHierarchy, 300, "the next button");
        // After a try, this button leads back to the editor and not on to a next level.
        h.Click(h.Gm.b_next);
        h.Step(2);
        Assert.True(Screen(h).IsShown);
        Assert.Equal(line, Session(h).Level.Line);
        // The try was won, yet the player's own store still has level 1 and the same gems.
        Assert.Equal(1, h.Store.GetInt(PlayerKeys.Level));
        Assert.Equal(gems, h.Store.GetInt(PlayerKeys.Gem));
    }

    [Fact]
    public void Back_ClosesTheEditor_AndTheStartMenuComesBackOnThePlayersLevel()
    {
        using var h = OpenEditor();
        Stroke(h, (2, 2));
        // Escape serves as the Back button here.
        h.Engine.Keys.SetKey(Key.Escape, true);
        h.Engine.Keys.SetKey(Key.Escape, false);
        h.Step(2);
        Assert.False(Screen(h).IsShown);
        Assert.True(h.Gm.Screens.StartMenu.IsShown);
        Assert.Equal(1, h.Gm.level_id);
    }
}
