namespace Salvobox.Game.Screens;

/// <summary>A loss after the second chance was used: try again.</summary>
public sealed class FinalLossScreen : Screen
{
    private FinalLossScreen(LossPanel panel)
        : base("final loss", [panel.Background, panel.Panel, panel.LastWord, panel.TryAgain])
    {
        Modal = true;
    }

    public static FinalLossScreen Build(LossPanel panel) => Hidden(new FinalLossScreen(panel));
}
