using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Ui;

/// <summary>
/// A soft backdrop over its object's rectangle: a vertical gradient with a few blurred glows, fading out
/// over the edge that faces the portrait column, so the view in the column blends into it.
/// </summary>
public sealed class Backdrop : Component
{
    public Color Top { get; set; } = new(0.1f, 0.1f, 0.16f);

    public Color Bottom { get; set; } = new(0.03f, 0.03f, 0.05f);

    /// <summary>The colours of the soft round glows, drawn at fixed places of the rectangle; may be empty.</summary>
    public Color[] Glows { get; set; } = [];

    /// <summary>How far, in reference pixels, the backdrop fades out past its edge toward the column.</summary>
    public float Fade { get; set; } = 48f;
}
