namespace Salvobox.Engine.Ui;

/// <summary>
/// The ring round the focused button: a bright band against the button with a dark band outside it, so that
/// one of the two stands out against any face and any background.
/// </summary>
public readonly record struct FocusRing(Color Bright, Color Dark)
{
    public static FocusRing Default => new(Color.White, Color.Black);

    /// <summary>The width of each band, in reference pixels.</summary>
    public const float BandWidth = 3f;

    /// <summary>The gap between the button's edge and the bright band, in reference pixels.</summary>
    public const float Gap = 2f;
}
