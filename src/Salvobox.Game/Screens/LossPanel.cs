using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Wallet;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>
/// The one panel both loss screens show: a dark backdrop that takes every press, the heading, then the
/// second-chance offer or the last word, then the try again button at the bottom.
/// </summary>
public sealed class LossPanel
{
    private LossPanel(UiBuilder ui, GameObject canvas)
    {
        Background = ui.Panel(canvas, "img_background", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.62f), 0f);
        ui.Element(Background).Stretch = true;
        ui.Element(Background).BlocksInput = true;
        Panel = ui.Panel(canvas, "LossPanel", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(460f, 440f), PanelFace, 0.14f);
        ui.Label(Panel, "LossTitle", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(420f, 52f), "LEVEL FAILED", 42f).Color = Failed;

        Offer = ui.Object(Panel, "img_secondchance");
        ui.Element(Offer).Stretch = true;
        ui.Label(Offer, "OfferTitle", new Vector2(0.5f, 0f), new Vector2(0f, 114f), new Vector2(400f, 40f), "SECOND CHANCE", 30f).Color = Accent;
        ui.Label(Offer, "OfferText", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(400f, 64f), "Push the blocks back\nthree rows and play on", 24f);
        SaveVideo = ui.Button(Offer, "b_savevideo", new Vector2(0.5f, 0f), new Vector2(-104f, 256f), new Vector2(196f, 76f), Video, SpriteNames.Video, text: "FREE");
        SaveGem = ui.Button(Offer, "b_savegem", new Vector2(0.5f, 0f), new Vector2(104f, 256f), new Vector2(196f, 76f), ScreenStyle.Play, SpriteNames.Gem, text: NumberText.Of(GemWallet.SecondChancePrice));
        SaveGem.AddComponent(new PriceTag { Price = () => GemWallet.SecondChancePrice });

        LastWord = ui.Label(Panel, "FinalText", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(400f, 120f), "The blocks reached the line\nand the second chance is used.\nTry the level again!", 26f).Owner;
        TryAgain = ui.Button(Panel, "b_taptoskip", new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(300f, 72f), Retry, SpriteNames.Reset, text: "TRY AGAIN");
    }

    public GameObject Background { get; }

    public GameObject Panel { get; }

    /// <summary>The offer's heading and text, and its two buttons.</summary>
    public GameObject Offer { get; }

    public GameObject SaveVideo { get; }

    public GameObject SaveGem { get; }

    /// <summary>The text of a loss after the second chance.</summary>
    public GameObject LastWord { get; }

    /// <summary>Starts the level afresh.</summary>
    public GameObject TryAgain { get; }

    public static LossPanel Build(UiBuilder ui, GameObject canvas) => new(ui, canvas);
}
