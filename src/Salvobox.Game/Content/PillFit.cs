using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Game.Content;

/// <summary>
/// Grows a pill with the number it shows, keeping its right edge where it is: a six-digit gem balance
/// stays clear of the icon on the pill's left.
/// </summary>
public sealed class PillFit : Behaviour
{
    private int fittedLength = -1;

    /// <summary>The number shown in the pill.</summary>
    public Label? Number { get; init; }

    /// <summary>Room kept on the left for the icon, in screen units.</summary>
    public float IconRoom { get; init; } = 46f;

    /// <summary>Room each character takes, as a share of the font size.</summary>
    public float CharacterWidth { get; init; } = 0.64f;

    public float Padding { get; init; } = 20f;

    /// <summary>How far the pill's right edge stays from the screen's right edge.</summary>
    public float RightMargin { get; init; } = 14f;

    public override void OnCreate() => Fit();

    /// <summary>Part of the UI: it keeps fitting while the game is paused.</summary>
    public override bool RunsWhenPaused => true;

    public override void OnFrame() => Fit();

    private void Fit()
    {
        if (Number == null || Number.Text.Length == fittedLength || Owner.GetComponent<UiElement>() is not { } pill
            || Number.Owner.GetComponent<UiElement>() is not { } text)
        {
            return;
        }

        fittedLength = Number.Text.Length;
        float textWidth = MathF.Max(2, fittedLength) * Number.FontSize * CharacterWidth;
        float width = IconRoom + textWidth + Padding;
        pill.Size = new Vector2(width, pill.Size.Y);
        pill.Offset = new Vector2(-width / 2f - RightMargin, pill.Offset.Y);
        text.Size = new Vector2(textWidth + Padding / 2f, text.Size.Y);
        text.Offset = new Vector2(IconRoom / 2f, text.Offset.Y);
    }
}
