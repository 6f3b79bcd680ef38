using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>The bar over every screen: the level, the gem balance and the (hidden) score.</summary>
public sealed class TopBar
{
    /// <summary>The balance the gem label shows; -1 before the first frame, since a balance is never negative.</summary>
    private int shownGems = -1;
    private int heldGems = -1;

    private TopBar(Label level, Label gems, Label score)
    {
        Level = level;
        Gems = gems;
        Score = score;
    }

    public Label Level { get; }

    public Label Gems { get; }

    public Label Score { get; }

    public static TopBar Build(UiBuilder ui, GameObject canvas)
    {
        // A little left of centre, leaving the gem pill room to grow to six digits.
        var levelPill = ui.Panel(canvas, "LevelPill", new Vector2(0.5f, 0f), new Vector2(-34f, 56f), new Vector2(204f, 56f), ButtonFace, 1f);
        var level = ui.Label(levelPill, "l_level", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(204f, 56f), "LEVEL 1", 36f);
        var gemPill = ui.Panel(canvas, "GemCounter", new Vector2(1f, 0f), new Vector2(-82f, 56f), new Vector2(136f, 50f), ButtonFace, 1f);
        ui.Icon(gemPill, "GemIcon", SpriteNames.Gem, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(34f, 34f), GemBlue);
        var gems = ui.Label(gemPill, "l_gem", new Vector2(0.5f, 0.5f), new Vector2(18f, 0f), new Vector2(90f, 44f), "0", 30f);
        gemPill.AddComponent(new PillFit { Number = gems, CharacterWidth = 0.6f });
        var score = ui.Caption(canvas, "l_score", new Vector2(0f, 0f), new Vector2(90f, 56f), new Vector2(120f, 44f), "0", 28f, PanelFace);
        score.Owner.SetActive(false);
        return new TopBar(level, gems, score);
    }

    /// <summary>Shows the balance (or the one held); the text is made again only when it changed.</summary>
    public void ShowGems(int gems)
    {
        int shown = heldGems >= 0 ? heldGems : gems;
        if (shown != shownGems)
        {
            shownGems = shown;
            Gems.Text = NumberText.Of(shown);
        }
    }

    /// <summary>Keeps showing this balance, whatever the wallet holds, until <see cref="ReleaseGems"/>: gems in flight are not counted yet.</summary>
    public void HoldGems(int shown)
    {
        heldGems = Math.Max(0, shown);
        ShowGems(shown);
    }

    public void ReleaseGems() => heldGems = -1;
}
