using System.Numerics;
using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Ui;

/// <summary>
/// Placement of a UI object, laid out for a portrait screen of 540 x 960 reference pixels and scaled to fit
/// any window: an anchor on the parent's rectangle (0,0 top left to 1,1 bottom right), an offset from it
/// and a size, both in reference pixels.
/// </summary>
public sealed class UiElement : Component
{
    private Vector2 anchor = new(0.5f, 0.5f);
    private Vector2 offset;
    private Vector2 size = new(100f, 100f);
    private bool stretch;
    private bool blocksInput;
    private UiRegion region;

    public Vector2 Anchor
    {
        get => anchor;
        set => Change(ref anchor, value);
    }

    public Vector2 Offset
    {
        get => offset;
        set => Change(ref offset, value);
    }

    public Vector2 Size
    {
        get => size;
        set => Change(ref size, value);
    }

    /// <summary>Stretch to the parent's rectangle instead of using the size.</summary>
    public bool Stretch
    {
        get => stretch;
        set => Change(ref stretch, value);
    }

    /// <summary>Takes presses that begin on it, like a control, without doing anything with them.</summary>
    public bool BlocksInput
    {
        get => blocksInput;
        set => Change(ref blocksInput, value);
    }

    /// <summary>Laid out in its parent's rectangle, or in a band of the window beside the portrait column.</summary>
    public UiRegion Region
    {
        get => region;
        set
        {
            if (region != value)
            {
                region = value;
                OwnerOrNull?.Scene.UiChanged();
            }
        }
    }

    /// <summary>Where it was laid out on screen at the end of the last frame, in pixels.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>Pixels per reference pixel at the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The button on the same object, found at layout.</summary>
    internal Button? Button { get; set; }

    /// <summary>The slider on the same object, found at layout.</summary>
    internal Slider? Slider { get; set; }

    /// <summary>Stores a placement value and, when it differs, asks for a new layout.</summary>
    private void Change<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        OwnerOrNull?.Scene.UiChanged();
    }
}

public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
