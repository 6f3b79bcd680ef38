using Salvobox.Engine.Scene;

namespace Salvobox.Game.Screens;

/// <summary>The first loss of a level: the offer of a second chance, by video or for gems, or try again.</summary>
public sealed class LossOfferScreen : Screen
{
    private LossOfferScreen(LossPanel panel)
        : base("loss offer", [panel.Background, panel.Panel, panel.Offer, panel.SaveVideo, panel.SaveGem, panel.TryAgain])
    {
        Background = panel.Background;
        Offer = panel.Offer;
        SaveVideo = panel.SaveVideo;
        SaveGem = panel.SaveGem;
        TryAgain = panel.TryAgain;
        Modal = true;

        // A quick Enter or A after the loss tries again, as it always did; the offer is one step away.
        FocusStart = panel.TryAgain;
    }

    public GameObject Background { get; }

    public GameObject Offer { get; }

    public GameObject SaveVideo { get; }

    public GameObject SaveGem { get; }

    public GameObject TryAgain { get; }

    public static LossOfferScreen Build(LossPanel panel) => Hidden(new LossOfferScreen(panel));
}
