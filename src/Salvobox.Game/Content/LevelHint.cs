using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Content;

/// <summary>
/// One short hint on each of the first levels, shown while the player aims the level's first shot. The
/// first level's hint is the help hand's own text; this shows the others.
/// </summary>
public sealed class LevelHint : Behaviour
{
    /// <summary>The hint of each level, by level number; null where there is none.</summary>
    public static readonly string?[] Hints =
    [
        null,
        "Drag to aim, release to fire",
        "Every hit takes one off a block",
        "Blocks step closer each turn:\ndon't let them reach the bottom",
    ];

    public required GameManager Game { get; init; }

    /// <summary>The hint's caption, a child of this behaviour's always-shown object.</summary>
    public Label? Text { get; init; }

    public override void OnCreate() => Text?.Owner.SetActive(false);

    /// <summary>Part of the UI: it keeps up while the game is paused.</summary>
    public override bool RunsWhenPaused => true;

    public override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (Text == null)
        {
            return;
        }

        bool show = Game.level_id >= 2 && Game.level_id < Hints.Length && Game.game_shot == 0
            && Game.state == GameManager.StatePlaying && !Game.touch_lock;
        if (Text.Owner.ActiveSelf != show)
        {
            // The level is known once the controller has started, after this behaviour was created.
            Text.Text = show ? Hints[Game.level_id]! : Text.Text;
            Text.Owner.SetActive(show);
        }
    }
}
