using System.Globalization;
using Salvobox.Game.Content;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;
using Salvobox.Game.Recording;
using Salvobox.Game.Screens;
using Salvobox.Game.Stats;

namespace Salvobox.Game.Map;

/// <summary>
/// The level map over the start menu: pages of levels, the record of the one chosen, playing the current
/// level and replaying a won one. A replay is asked of the run (<see cref="ReplayRequest"/>) and starts at
/// once in a fresh scene; what it may record is the attempt's (<see cref="LevelAttempt.IsReplay"/>). The newest
/// won or lost attempt at the chosen level may be watched again (<see cref="ReplayWatch"/>).
/// </summary>
public sealed class LevelMap
{
    private readonly PlayContext context;
    private readonly PlayScreens screens;
    private readonly PlaySounds sounds;
    private readonly ReplayRequest replay;
    private readonly Action playAfterReload;
    private readonly Action play;
    private readonly int levelCount;
    private readonly string levelData;
    private readonly ReplayWatch? watch;

    /// <param name="watch">Where a recorded attempt is watched; null where none can be (a try of the editor's).</param>
    public LevelMap(PlayContext context, PlayScreens screens, PlaySounds sounds, ReplayRequest replay, Action playAfterReload, Action play, string levelData, ReplayWatch? watch)
    {
        this.levelData = levelData;
        this.watch = watch;
        this.context = context;
        this.screens = screens;
        this.sounds = sounds;
        this.replay = replay;
        this.playAfterReload = playAfterReload;
        this.play = play;
        levelCount = LevelText.LineCount(levelData);
    }

    /// <summary>The first level of the page shown.</summary>
    public int PageStart { get; private set; } = 1;

    /// <summary>The level whose record shows under the page.</summary>
    public int Chosen { get; private set; }

    public bool IsOpen => screens.LevelMap.Controls[0].ActiveSelf;

    private int Current => Math.Max(context.Store.GetInt(PlayerKeys.Level), 1);

    /// <summary>Opens on the page of the current level, with it chosen.</summary>
    public void Open()
    {
        Click();
        Show(Current);
    }

    /// <summary>Opens without a click on the page of a level, with it chosen: back from a replay watched from it.</summary>
    public void Reopen(int level) => Show(level);

    private void Show(int level)
    {
        screens.StartMenu.Hide();
        screens.Settings.Hide();
        screens.LevelMap.Show();
        Choose(Math.Clamp(level, 1, levelCount));
    }

    public void Back()
    {
        Click();
        screens.LevelMap.Hide();
        screens.StartMenu.Show();
    }

    /// <summary>Turns a page; the first level of the new page is chosen.</summary>
    public void TurnPage(bool next)
    {
        Click();
        int start = PageStart + (next ? LevelMapScreen.PerPage : -LevelMapScreen.PerPage);
        if (start >= 1 && start <= levelCount)
        {
            Choose(start);
        }
    }

    /// <summary>A press on a cell of the page.</summary>
    public void PressCell(int index)
    {
        int level = PageStart + index;
        if (level <= levelCount)
        {
            Click();
            Choose(level);
        }
    }

    /// <summary>The action button: the current level plays, a won one is replayed.</summary>
    public void PlayChosen()
    {
        var record = LevelRecord.Of(context.Store, Chosen, Current);
        if (record.State == LevelState.Current)
        {
            screens.LevelMap.Hide();
            play();
        }
        else if (record.State == LevelState.Won)
        {
            Click();
            Replay(Chosen);
        }
    }

    /// <summary>Plays a won level again at once, in a fresh scene built for it.</summary>
    public void Replay(int level)
    {
        if (level < 1 || level >= Current)
        {
            return;
        }

        replay.Ask(level);
        playAfterReload();
        context.Engine.ReloadScene();
    }

    /// <summary>The chosen level's newest won or lost attempt, recorded on its line as it is now; null if none.</summary>
    public AttemptRecord? Watchable()
    {
        if (watch?.NewestEnded(Chosen) is not { } record)
        {
            return null;
        }

        return AttemptRecord.HashOf(LevelText.LineFor(levelData, Chosen).Text) == record.LevelHash ? record : null;
    }

    /// <summary>The watch button: the newest attempt at the chosen level plays again at once, as it was played.</summary>
    public void WatchChosen()
    {
        if (Watchable() is not { } record)
        {
            return;
        }

        Click();
        screens.LevelMap.Hide();
        watch!.Ask(record);
        context.Engine.ReloadScene();
    }

    private void Choose(int level)
    {
        Chosen = level;
        PageStart = (level - 1) / LevelMapScreen.PerPage * LevelMapScreen.PerPage + 1;
        ShowPage();
    }

    private void ShowPage()
    {
        var map = screens.LevelMap;
        int current = Current;
        int last = Math.Min(PageStart + LevelMapScreen.PerPage - 1, levelCount);
        map.Page.Text = "LEVELS " + PageStart.ToString(CultureInfo.InvariantCulture) + " - " + last.ToString(CultureInfo.InvariantCulture);
        map.Previous.SetActive(PageStart > 1);
        map.Next.SetActive(last < levelCount);
        for (int i = 0; i < map.Cells.Count; i++)
        {
            var cell = map.Cells[i];
            int level = PageStart + i;
            cell.Level = level <= levelCount ? level : 0;
            cell.Button.SetActive(cell.Level > 0);
            if (cell.Level == 0)
            {
                continue;
            }

            var record = LevelRecord.Of(context.Store, level, current);
            cell.Number.Text = NumberText.Of(level);
            cell.Record.Text = record.Word;
            cell.Face.Color = record.State switch
            {
                LevelState.Won => LevelMapScreen.WonFace,
                LevelState.Current => LevelMapScreen.CurrentFace,
                _ => LevelMapScreen.LockedFace,
            };
            cell.Face.Outline = level == Chosen ? ScreenStyle.Accent : new Engine.Color(1f, 1f, 1f, 0.12f);
            var text = record.State == LevelState.Locked ? LevelMapScreen.LockedText : Engine.Color.White;
            cell.Number.Color = text;
            cell.Record.Color = text;
            cell.Star.SetActive(record.FirstTry);
        }

        var chosen = LevelRecord.Of(context.Store, Chosen, current);
        var watchable = Watchable();
        map.Detail.Text = watchable == null ? chosen.Detail : chosen.Detail + "\n" + WatchLine(watchable);
        map.Watch.SetActive(watchable != null);
        map.PlayLevel.SetActive(chosen.State != LevelState.Locked);
        map.PlayText.Text = chosen.State == LevelState.Current ? "PLAY" : "REPLAY";
        map.PlaceActions();
    }

    /// <summary>"watch: won in 4", "watch: lost": the attempt the watch button plays.</summary>
    public static string WatchLine(AttemptRecord record) => record.Outcome == PlayOutcome.Won
        ? "watch: won in " + record.Moves.Count.ToString(CultureInfo.InvariantCulture)
        : "watch: lost";

    private void Click()
    {
        context.Services.Haptics.SelectionChange();
        sounds.Button.Play();
    }
}
