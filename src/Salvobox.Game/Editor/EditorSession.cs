using System.Globalization;
using Salvobox.Engine;
using Salvobox.Engine.Storage;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Editor;

/// <summary>
/// The level editor's state for the whole run: the level being drawn, its history, the brush, the difficulty
/// of the preview, the saved levels, the live check, and whether the editor is open or a try is being played.
/// It lives beside the play scene, which reloads for a try and again after it, so the editor comes back as it was.
/// </summary>
public sealed class EditorSession : IDisposable
{
    /// <summary>The difficulties the preview and the check can be built at: the floor, the start, and what careers reach.</summary>
    public static readonly int[] Difficulties = [Controller.Difficulty.DifficultyFloor, 5000, 7500, Controller.Difficulty.NeutralDifficulty, 15000, 20000, 30000, 40000, 50000, 64000];

    private EditorSnapshot? strokeStart;
    private PreferenceStore? playerData;
    private TryState tryState;

    public EditorSession(MyLevels saved, LiveCheck check)
    {
        Saved = saved;
        Check = check;
        Message = saved.LoadProblem;
    }

    private enum TryState
    {
        None,
        Asked,
        Playing,
    }

    public EditedLevel Level { get; } = new();

    public EditHistory History { get; } = new();

    public MyLevels Saved { get; }

    public LiveCheck Check { get; }

    public Brush Brush { get; set; } = new('1', 3);

    /// <summary>The adaptive difficulty the preview and the check build the board at.</summary>
    public int Difficulty { get; private set; } = Controller.Difficulty.NeutralDifficulty;

    /// <summary>Which saved level is open, or -1 for one not saved yet.</summary>
    public int Slot { get; private set; } = -1;

    public bool IsOpen { get; set; }

    /// <summary>True while the tried level is played.</summary>
    public bool Trying => tryState == TryState.Playing;

    /// <summary>Counts every change of what the preview and the check show.</summary>
    public int Version { get; private set; }

    /// <summary>The answer to the last save, copy or paste (or the saved file's problem), for the player.</summary>
    public string? Message { get; private set; }

    public EditorSnapshot Snapshot => new(Level.Line, Level.Level);

    /// <summary>The level text a try plays: the board as its only line.</summary>
    public string TryText => Level.Line;

    /// <summary>Paints one cell as one step of the history; false when it held that code already.</summary>
    public bool Paint(int slot, string code)
    {
        var before = Snapshot;
        if (!Level.Paint(slot, code))
        {
            return false;
        }

        Changed(before);
        return true;
    }

    /// <summary>A press on the grid begins a stroke: everything it paints until it lets go is one step.</summary>
    public void BeginStroke() => strokeStart ??= Snapshot;

    public void StrokePaint(int slot, string code)
    {
        if (Level.Paint(slot, code))
        {
            Version++;
        }
    }

    public void EndStroke()
    {
        if (strokeStart is { } before && before != Snapshot)
        {
            History.Record(before);
        }

        strokeStart = null;
    }

    public bool StrokeUnderWay => strokeStart != null;

    public void Undo()
    {
        EndStroke();
        if (History.Undo(Snapshot) is { } back)
        {
            Restore(back);
        }
    }

    public void Redo()
    {
        EndStroke();
        if (History.Redo(Snapshot) is { } next)
        {
            Restore(next);
        }
    }

    public void Mirror()
    {
        var before = Snapshot;
        Level.Mirror();
        if (before != Snapshot)
        {
            Changed(before);
        }
    }

    public void StepMultiplier(int by)
    {
        var before = Snapshot;
        Level.Multiplier = Math.Clamp(Level.Multiplier + by, EditedLevel.MinMultiplier, EditedLevel.MaxMultiplier);
        if (before != Snapshot)
        {
            Changed(before);
        }
    }

    public void StepLevel(int by)
    {
        var before = Snapshot;
        Level.Level = Math.Clamp(Level.Level + by, EditedLevel.MinLevel, EditedLevel.MaxLevel);
        if (before != Snapshot)
        {
            Changed(before);
        }
    }

    /// <summary>The next difficulty up or down the list; not a step of the history, as the level itself is unchanged.</summary>
    public void StepDifficulty(int by)
    {
        int at = Array.IndexOf(Difficulties, Difficulty);
        at = at < 0 ? Array.IndexOf(Difficulties, Controller.Difficulty.NeutralDifficulty) : at;
        int next = Difficulties[Math.Clamp(at + by, 0, Difficulties.Length - 1)];
        if (next != Difficulty)
        {
            Difficulty = next;
            Version++;
        }
    }

    /// <summary>Keeps the level in the saved file, in its own place (a new one gets the next).</summary>
    public void Save()
    {
        Slot = Saved.Save(Slot, Level.Line);
        Message = Saved.SaveProblem ?? string.Create(CultureInfo.InvariantCulture, $"Saved as level {Slot + 1} of {MyLevels.FileName}.");
    }

    /// <summary>Opens the saved level <paramref name="by"/> places on (past the last: a new, empty level).</summary>
    public void OpenSaved(int by)
    {
        int count = Saved.Lines.Count;
        int at = Slot < 0 ? count : Slot;
        at = ((at + by) % (count + 1) + count + 1) % (count + 1);
        var before = Snapshot;
        if (at == count)
        {
            Slot = -1;
            Level.Load(Empty());
        }
        else
        {
            LevelLine.TryParse(Saved.Lines[at], out var line, out _);
            Slot = at;
            Level.Load(line!);
        }

        Message = null;
        if (before != Snapshot)
        {
            Changed(before);
        }
    }

    /// <summary>Puts the level on the clipboard as its one line.</summary>
    public void CopyTo(Engine.Input.IClipboard clipboard)
    {
        clipboard.SetText(Level.Line);
        Message = "The level is on the clipboard as one line.";
    }

    /// <summary>Reads a level line from the clipboard; anything else leaves the board as it is and says why in one line.</summary>
    public bool PasteFrom(Engine.Input.IClipboard clipboard)
    {
        string text = (clipboard.GetText() ?? "").Trim();
        if (!LevelLine.TryParse(text, out var line, out var problem))
        {
            Message = text.Length == 0 ? "The clipboard holds no text; the board is unchanged." : $"The clipboard holds no level ({problem}); the board is unchanged.";
            return false;
        }

        var before = Snapshot;
        Level.Load(line!);
        Message = "Pasted from the clipboard.";
        if (before != Snapshot)
        {
            Changed(before);
        }

        return true;
    }

    /// <summary>Asks for the board to be played as a level at the next load of the play scene.</summary>
    public void AskTry()
    {
        EndStroke();
        tryState = TryState.Asked;
        IsOpen = false;
    }

    /// <summary>
    /// The play scene is being built: a try asked for starts, playing on a copy of the player data in memory (so
    /// a tried level moves no progress, gems or difficulty); the scene after a try comes back to the editor and
    /// to the player's own data, unless the pause's restart plays the try again. Says whether this load plays the try.
    /// </summary>
    public bool OnSceneLoad(GameEngine engine, bool restart)
    {
        if (tryState == TryState.Asked)
        {
            tryState = TryState.Playing;
            playerData = engine.ReplaceStore(TryData(engine.Store));
            return true;
        }

        if (tryState == TryState.Playing)
        {
            if (restart)
            {
                engine.ReplaceStore(TryData(playerData!));
                return true;
            }

            tryState = TryState.None;
            engine.ReplaceStore(playerData!);
            playerData = null;
            IsOpen = true;
        }

        return false;
    }

    public void Dispose() => Check.Dispose();

    /// <summary>The player's data with the tried level as the level to play, at the editor's difficulty.</summary>
    private PreferenceStore TryData(PreferenceStore player)
    {
        var copy = PreferenceStore.InMemory();
        foreach (var (key, value) in player.Values)
        {
            copy.SetInt(key, value);
        }

        copy.SetInt(PlayerKeys.Level, Level.Level);
        copy.SetInt(PlayerKeys.DifficultyAdjust, Difficulty);
        copy.SetInt(PlayerKeys.LevelDifficulty(Level.Level), Difficulty);
        return copy;
    }

    private void Restore(EditorSnapshot snapshot)
    {
        LevelLine.TryParse(snapshot.Line, out var line, out _);
        Level.Load(line!);
        Level.Level = snapshot.Level;
        Version++;
    }

    private void Changed(EditorSnapshot before)
    {
        History.Record(before);
        Version++;
    }

    private static LevelLine Empty()
    {
        LevelLine.TryParse(new EditedLevel().Line, out var line, out _);
        return line!;
    }
}
