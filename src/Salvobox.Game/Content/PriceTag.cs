using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

using Salvobox.Game.Wallet;

namespace Salvobox.Game.Content;

/// <summary>
/// Shows a price the player cannot pay as such: the button and everything on it dim while the gems fall
/// short, and come back when they do not. The button still takes a press; the game answers it.
/// </summary>
public sealed class PriceTag : Behaviour
{
    /// <summary>The face of a button the player cannot afford: opaque, so its dimmed text still reads.</summary>
    public static readonly Color DimFace = new(0.2f, 0.21f, 0.25f, 1f);

    public static readonly Color DimText = new(0.74f, 0.76f, 0.8f, 1f);

    private readonly List<(Image Image, Color Color)> images = new();
    private readonly List<(Label Label, Color Color)> labels = new();
    private bool? dimmed;

    /// <summary>What the press costs now, 0 when it is free.</summary>
    public required Func<int> Price { get; init; }

    public override void OnCreate()
    {
        Collect(Owner, isFace: true);
        Refresh();
    }

    /// <summary>Part of the UI: it keeps up while the game is paused.</summary>
    public override bool RunsWhenPaused => true;

    public override void OnFrame() => Refresh();

    private void Refresh()
    {
        bool dim = Price() > GemWallet.GemsIn(Scene.Engine.Store);
        if (dimmed == dim)
        {
            return;
        }

        dimmed = dim;
        for (int i = 0; i < images.Count; i++)
        {
            var (image, color) = images[i];
            image.Color = !dim ? color : i == 0 ? DimFace : color.WithAlpha(color.A * 0.45f);
        }

        foreach (var (label, color) in labels)
        {
            label.Color = dim ? DimText : color;
        }
    }

    private void Collect(GameObject obj, bool isFace)
    {
        if (obj.GetComponent<Image>() is { } image && (isFace || image.Sprite != null))
        {
            images.Add((image, image.Color));
        }

        if (obj.GetComponent<Label>() is { } label)
        {
            labels.Add((label, label.Color));
        }

        foreach (var child in obj.Children)
        {
            Collect(child, isFace: false);
        }
    }
}
