using Salvobox.Engine.Scene;
using Salvobox.Engine.Storage;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Game.Screens;
using Salvobox.Game.Stats;

namespace Salvobox.Game.Content;

/// <summary>
/// Keeps the side panels of a wide window fitted to it and their numbers up to date, once a real frame (also
/// under the pause). Each text is made again only when its number changed, so a frame allocates nothing.
/// </summary>
public sealed class WideSides : Behaviour
{
    private readonly int[] shownStats = [-1, -1, -1, -1, -1];
    private int shownLeft = -1;
    private int shownMoves = -1;
    private int shownAttempt = -1;
    private int shownBest = -1;
    private int shownLevel = -1;
    private int boardAtStart;
    private string attemptKey = "";
    private string bestKey = "";

    public required GameManager Game { get; init; }

    public required SidePanels Sides { get; init; }

    public override bool RunsWhenPaused => true;

    private PreferenceStore Store => Scene.Engine.Store;

    public override void OnFrame()
    {
        if (!Sides.Fit(Scene.Engine.ScreenSize, Scene.Engine.Ui.UiSize))
        {
            return;
        }

        if (attemptKey.Length == 0)
        {
            int level = Game.level_id;
            attemptKey = PlayerKeys.LevelAttempts(level);
            bestKey = PlayerKeys.LevelBest(level);
            Sides.Title.Text = (Game.Attempt.IsReplay ? "REPLAY " : "LEVEL ") + NumberText.Of(level);
        }

        int left = BoardValueLeft();
        boardAtStart = Math.Max(boardAtStart, left);
        if (Show(Sides.BoardLeft, left, ref shownLeft))
        {
            Sides.ShowProgress(boardAtStart > 0 ? (float)left / boardAtStart : 0f);
        }

        Show(Sides.Moves, Game.game_shot, ref shownMoves);
        // A replay is no attempt of its own: the panel shows the attempts the level was won in.
        Show(Sides.Attempt, Store.GetInt(attemptKey), ref shownAttempt);
        int best = Store.GetInt(bestKey);
        if (best != shownBest)
        {
            shownBest = best;
            Sides.Best.Text = best > 0 ? NumberText.Of(best) + (best == 1 ? " move" : " moves") : "none yet";
        }

        ShowStats();
        int current = Store.GetInt(PlayerKeys.Level);
        if (current != shownLevel)
        {
            shownLevel = current;
            ShowNextLevels(current);
        }
    }

    private int BoardValueLeft()
    {
        int sum = 0;
        var tiles = Game.tiles;
        for (int i = 0; i < tiles.Length; i++)
        {
            if (tiles[i] is { Exists: true } stack && stack.GetComponent<StackManager>() is { } manager && manager.value > 0)
            {
                sum += manager.value;
            }
        }

        return sum;
    }

    private void ShowStats()
    {
        for (int i = 0; i < StatsText.SideRows.Length; i++)
        {
            var (name, key) = StatsText.SideRows[i];
            int value = Store.GetInt(key);
            if (value != shownStats[i])
            {
                shownStats[i] = value;
                Sides.StatNames[i].Text = name;
                Sides.StatValues[i].Text = StatsText.Value(key, value);
            }
        }
    }

    /// <summary>The level before the current one, the current one and those after it, as the map has them.</summary>
    private void ShowNextLevels(int current)
    {
        int count = LevelText.LineCount(Game.levelData);
        for (int i = 0; i < Sides.NextNames.Count; i++)
        {
            int level = current - 1 + i;
            bool exists = level >= 1 && level <= count;
            Sides.NextNames[i].Text = exists ? "LEVEL " + NumberText.Of(level) : "";
            Sides.NextStates[i].Text = exists ? LevelRecord.Of(Store, level, current).Word : "";
        }
    }

    private static bool Show(Engine.Ui.Label label, int value, ref int shown)
    {
        if (value == shown)
        {
            return false;
        }

        shown = value;
        label.Text = NumberText.Of(value);
        return true;
    }
}
