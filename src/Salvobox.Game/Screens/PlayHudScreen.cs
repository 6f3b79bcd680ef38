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
    /// <summary>What the fast-forward's caption reads at each factor; index 0 unused.</summary>
    private static readonly string[] FactorTexts = ["", "1x", "2x", "3x"];

    private PlayHudScreen(Slider bar, GameObject angle, GameObject blast, Label blastCost, GameObject reset, GameObject pause, GameObject recall, RecallPulse recallPulse, GameObject fastForward, Image fastForwardIcon, Label fastForwardFactor, GameObject lessBlocks, GameObject moreBalls)
        : base("play HUD", [bar.Owner, angle, blast, reset, pause], shownByRules: [recall, fastForward, lessBlocks, moreBalls])
    {
        ControlBar = bar;
        Angle = angle;
        Blast = blast;
        BlastCost = blastCost;
        Reset = reset;
        Pause = pause;
        Recall = recall;
        RecallPulse = recallPulse;
        FastForward = fastForward;
        FastForwardIcon = fastForwardIcon;
        FastForwardFactor = fastForwardFactor;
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

    /// <summary>The recall's pulse, once a volley has been out long enough.</summary>
    public RecallPulse RecallPulse { get; }

    /// <summary>The fast-forward: shown while a volley is in flight, it cycles 1x, 2x, 3x.</summary>
    public GameObject FastForward { get; }

    public Image FastForwardIcon { get; }

    /// <summary>The fast-forward's caption: the factor it runs at now.</summary>
    public Label FastForwardFactor { get; }

    public GameObject LessBlocks { get; }

    public GameObject MoreBalls { get; }

    public static PlayHudScreen Build(UiBuilder ui, GameObject canvas, PreferenceStore store)
    {
        var reset = ui.Button(canvas, "b_reset", new Vector2(0f, 0f), new Vector2(52f, 56f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Reset);
        var angle = ui.Button(canvas, "b_angle", new Vector2(0f, 0f), new Vector2(52f, 132f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Angle);
        ui.Caption(angle, "AngleText", new Vector2(0.5f, 1f), new Vector2(0f, 12f), new Vector2(64f, 24f), "view", 18f, PanelFace);
        // Under the gem counter, clear of the board and of the buttons at the bottom.
        var pause = ui.Button(canvas, "b_pause", new Vector2(1f, 0f), new Vector2(-46f, 124f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Pause);
        var blast = ui.Button(canvas, "b_blast", new Vector2(1f, 1f), new Vector2(-66f, -84f), new Vector2(88f, 88f), new Color(0.85f, 0.35f, 0.2f), SpriteNames.Blast, circle: true);
        blast.AddComponent(new PriceTag { Price = () => BoosterShop.HasFreeBlast(store.GetInt(PlayerKeys.FreeBlast)) ? 0 : GemWallet.BlastPrice });
        var blastCost = ui.Caption(blast, "l_blastcost", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(92f, 28f), BoosterShop.BlastCost(store.GetInt(PlayerKeys.FreeBlast)), 22f, PanelFace);
        var recall = ui.Button(canvas, "b_recall", new Vector2(0f, 1f), new Vector2(66f, -84f), new Vector2(88f, 88f), ButtonFace, SpriteNames.Recall, circle: true);
        var recallPulse = recall.AddComponent(new RecallPulse { Face = recall.GetComponent<Image>()!, Rings = GlowRings(ui, recall, 88f), Glow = Accent });
        // After the rings, so that the caption's pill lies over their foot.
        ui.Caption(recall, "RecallText", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(84f, 28f), "recall", 22f, PanelFace);
        // In the middle of the bottom row, where the aim bar was: it only shows while the aim bar does not.
        var fastForward = ui.Button(canvas, "FastForwardButton", new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(88f, 88f), ButtonFace, SpriteNames.FastForward, circle: true);
        var fastForwardIcon = fastForward.GetChild(0).GetComponent<Image>()!;
        var fastForwardFactor = ui.Caption(fastForward, "l_fastforward", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(64f, 28f), FactorTexts[1], 22f, PanelFace);
        var lessBlocks = ui.Button(canvas, "b_lessblocks", new Vector2(0f, 1f), new Vector2(66f, -190f), new Vector2(72f, 72f), ButtonFace, SpriteNames.Blast);
        var moreBalls = ui.Button(canvas, "b_moreballs", new Vector2(1f, 1f), new Vector2(-66f, -190f), new Vector2(72f, 72f), ButtonFace, SpriteNames.Gem);
        var barElement = ui.Element(ui.Object(canvas, "control_bar"));
        barElement.Anchor = new Vector2(0.5f, 1f);
        barElement.Offset = new Vector2(0f, -26f);
        barElement.Size = new Vector2(280f, 14f);
        var bar = barElement.Owner.AddComponent(new Slider { Min = -9f, Max = 9f, Knob = Accent, Indicator = true });
        return Hidden(new PlayHudScreen(bar, angle, blast, blastCost, reset, pause, recall, recallPulse, fastForward, fastForwardIcon, fastForwardFactor, lessBlocks, moreBalls));
    }

    /// <summary>A volley leaves: the recall (its wait started afresh) and the fast-forward at 1x come on.</summary>
    public void ShowVolleyControls()
    {
        Recall.SetActive(true);
        RecallPulse.Restart();
        FastForward.SetActive(true);
        ShowFastForward(1);
    }

    /// <summary>The move has ended: the volley's controls go.</summary>
    public void HideVolleyControls()
    {
        Recall.SetActive(false);
        FastForward.SetActive(false);
    }

    /// <summary>Shows the factor the fast-forward runs at; above 1x its chevrons and caption light up.</summary>
    public void ShowFastForward(int factor)
    {
        FastForwardFactor.Text = FactorTexts[Math.Clamp(factor, 1, FactorTexts.Length - 1)];
        var colour = factor > 1 ? Accent : Color.White;
        FastForwardIcon.Color = colour;
        FastForwardFactor.Color = colour;
    }

    /// <summary>
    /// Thin rings just outside a round button of the given size, touching one another so that together they
    /// make a halo; the recall's pulse lights them. They take no presses.
    /// </summary>
    private static Image[] GlowRings(UiBuilder ui, GameObject button, float size)
    {
        const int count = 5;
        const float step = 4f;
        var rings = new Image[count];
        for (int i = 0; i < count; i++)
        {
            float diameter = size + step * (i + 1.5f);
            var ring = ui.Panel(button, "RecallGlow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter, diameter), Color.White with { A = 0f }, 1f);
            rings[i] = ring.GetComponent<Image>()!;
            rings[i].Shape = ImageShape.Circle;
        }

        return rings;
    }
}
