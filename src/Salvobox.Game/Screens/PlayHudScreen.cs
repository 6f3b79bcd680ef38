using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Storage;
using Salvobox.Engine.Ui;
using Salvobox.Game.Boosters;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Wallet;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>The controls of play: the aim bar, the tilt, blast, reset and pause buttons, and the move's boosters.</summary>
public sealed class PlayHudScreen : Screen
{
    private PlayHudScreen(Slider bar, GameObject angle, GameObject blast, Label blastCost, GameObject reset, GameObject pause, GameObject recall, GameObject lessBlocks, GameObject moreBalls)
        : base("play HUD", [bar.Owner, angle, blast, reset, pause], shownByRules: [recall, lessBlocks, moreBalls])
    {
        ControlBar = bar;
        Angle = angle;
        Blast = blast;
        BlastCost = blastCost;
        Reset = reset;
        Pause = pause;
        Recall = recall;
        LessBlocks = lessBlocks;
        MoreBalls = moreBalls;
        SetFocusOrder(reset, angle, pause, recall, lessBlocks, moreBalls, blast);
        BackButton = pause;
        FocusOnDemand = true;
    }

    /// <summary>The aim bar: it follows a finger that steers from behind the launch line.</summary>
    public Slider ControlBar { get; }

    public GameObject Angle { get; }

    public GameObject Blast { get; }

    public Label BlastCost { get; }

    public GameObject Reset { get; }

    public GameObject Pause { get; }

    /// <summary>Shown while a volley is in flight.</summary>
    public GameObject Recall { get; }

    public GameObject LessBlocks { get; }

    public GameObject MoreBalls { get; }

    public static PlayHudScreen Build(UiBuilder ui, GameObject canvas, PreferenceStore store)
    {
        var reset = ui.Button(canvas, "b_reset", new Vector2(0f, 0f), new Vector2(52f, 56f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Reset);
        var angle = ui.Button(canvas, "b_angle", new Vector2(0f, 0f), new Vector2(52f, 132f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Angle);
        // Under the gem counter, clear of the board and of the buttons at the bottom.
        var pause = ui.Button(canvas, "b_pause", new Vector2(1f, 0f), new Vector2(-46f, 124f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Pause);
        var blast = ui.Button(canvas, "b_blast", new Vector2(1f, 1f), new Vector2(-66f, -84f), new Vector2(88f, 88f), new Color(0.85f, 0.35f, 0.2f), SpriteNames.Blast, circle: true);
        blast.AddComponent(new PriceTag { Price = () => BoosterShop.HasFreeBlast(store.GetInt(PlayerKeys.FreeBlast)) ? 0 : GemWallet.BlastPrice });
        var blastCost = ui.Caption(blast, "l_blastcost", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(92f, 28f), BoosterShop.BlastCost(store.GetInt(PlayerKeys.FreeBlast)), 22f, PanelFace);
        var recall = ui.Button(canvas, "b_recall", new Vector2(0f, 1f), new Vector2(66f, -84f), new Vector2(88f, 88f), ButtonFace, SpriteNames.Recall, circle: true);
        ui.Caption(recall, "RecallText", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(84f, 28f), "recall", 22f, PanelFace);
        var lessBlocks = ui.Button(canvas, "b_lessblocks", new Vector2(0f, 1f), new Vector2(66f, -190f), new Vector2(72f, 72f), ButtonFace, SpriteNames.Blast);
        var moreBalls = ui.Button(canvas, "b_moreballs", new Vector2(1f, 1f), new Vector2(-66f, -190f), new Vector2(72f, 72f), ButtonFace, SpriteNames.Gem);
        var barElement = ui.Element(ui.Object(canvas, "control_bar"));
        barElement.Anchor = new Vector2(0.5f, 1f);
        barElement.Offset = new Vector2(0f, -26f);
        barElement.Size = new Vector2(280f, 14f);
        var bar = barElement.Owner.AddComponent(new Slider { Min = -9f, Max = 9f, Knob = Accent });
        return Hidden(new PlayHudScreen(bar, angle, blast, blastCost, reset, pause, recall, lessBlocks, moreBalls));
    }
}
