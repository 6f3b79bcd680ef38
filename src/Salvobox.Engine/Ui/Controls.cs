namespace Salvobox.Engine.Ui;

using System.Numerics;
using Salvobox.Engine.Scene;

/// <summary>A button: fires when a press that began on it is released over it.</summary>
public sealed class Button : Component
{
    public Action? OnClick { get; set; }

    public bool Interactable { get; set; } = true;

    public bool Hovered { get; internal set; }

    public bool Pressed { get; internal set; }

    /// <summary>True while keys or a gamepad point at this button: the host draws the focus ring round it.</summary>
    public bool Focused { get; set; }

    public int ClickCount { get; private set; }

    /// <summary>Real time at which the button last came on screen.</summary>
    internal double ShownSince { get; set; }

    /// <summary>The layout that last found the button on screen.</summary>
    internal long LaidOutIn { get; set; } = -2;

    /// <summary>Presses the button as a click would, for keys and tests.</summary>
    public void Click()
    {
        if (!Interactable || !Owner.ActiveInHierarchy)
        {
            return;
        }

        ClickCount++;
        OnClick?.Invoke();
    }
}

public enum ImageShape
{
    RoundedRect,
    Circle,
}

/// <summary>An image: a sprite drawn by name, or a plain filled shape when it has none.</summary>
public sealed class Image : Component
{
    public string? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public ImageShape Shape { get; set; } = ImageShape.RoundedRect;

    /// <summary>Corner rounding, 0 to 1 of the shorter side.</summary>
    public float Roundness { get; set; } = 0.3f;

    public Color? Outline { get; set; }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public sealed class Label : Component
{
    public string Text { get; set; } = "";

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Shadow { get; set; } = true;
}

/// <summary>
/// A slider between its limits. The game may set it; an interactive one also follows a press that begins on
/// it, while the pointer is held, and tells when the value changes and when the press lets go.
/// </summary>
public sealed class Slider : Component
{
    private float value;

    public float Min { get; set; } = -1f;

    public float Max { get; set; } = 1f;

    /// <summary>The values lie this far apart from <see cref="Min"/>; 0 for any value.</summary>
    public float Step { get; set; }

    public float Value
    {
        get => value;
        set => this.value = Snap(value);
    }

    public Color Track { get; set; } = new(1f, 1f, 1f, 0.25f);

    /// <summary>The part of the track from its start to the knob, or none.</summary>
    public Color? Fill { get; set; }

    public Color Knob { get; set; } = Color.White;

    /// <summary>Only shows a value, nothing to drag: drawn as a hairline with a short mark at the value.</summary>
    public bool Indicator { get; set; }

    /// <summary>Takes presses: the knob goes where the pointer is.</summary>
    public bool Interactive { get; set; }

    /// <summary>True from a press on the slider until it lets go.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while keys or a gamepad point at this slider: the host draws the focus ring round it.</summary>
    public bool Focused { get; set; }

    /// <summary>The value moved under the pointer; called with the new value.</summary>
    public Action<float>? OnChanged { get; set; }

    /// <summary>The press let go; called with the value it left.</summary>
    public Action<float>? OnReleased { get; set; }

    /// <summary>Where the value lies between the limits, 0 to 1.</summary>
    public float Fraction
    {
        get
        {
            float span = Max - Min;
            return span > 0f ? Math.Clamp((value - Min) / span, 0f, 1f) : 0.5f;
        }
    }

    /// <summary>The knob's radius on a slider laid out in <paramref name="rect"/>: half the short side.</summary>
    public static float KnobRadius(ScreenRect rect) => MathF.Min(rect.Width, rect.Height) / 2f;

    /// <summary>
    /// The knob's centre in <paramref name="rect"/>: it travels inside the ends, so it never leaves the rectangle.
    /// A slider wider than tall runs left to right; an upright one grows upward.
    /// </summary>
    public Vector2 KnobCentre(ScreenRect rect)
    {
        float knob = KnobRadius(rect);
        float t = Fraction;
        return rect.Width >= rect.Height
            ? new(rect.X + knob + (rect.Width - 2f * knob) * t, rect.Y + rect.Height / 2f)
            : new(rect.X + rect.Width / 2f, rect.Y + rect.Height - knob - (rect.Height - 2f * knob) * t);
    }

    /// <summary>The value whose knob would stand nearest <paramref name="point"/>, the inverse of <see cref="KnobCentre"/>.</summary>
    public float ValueAt(ScreenRect rect, Vector2 point)
    {
        float knob = KnobRadius(rect);
        bool across = rect.Width >= rect.Height;
        float travel = (across ? rect.Width : rect.Height) - 2f * knob;
        float along = across ? point.X - rect.X - knob : rect.Y + rect.Height - knob - point.Y;
        float t = travel > 0f ? Math.Clamp(along / travel, 0f, 1f) : 0.5f;
        return Snap(Min + (Max - Min) * t);
    }

    /// <summary>
    /// Moves the value by <paramref name="amount"/> for keys or a gamepad, and tells when it changed as a drag
    /// would; false when it stood at a limit already (or under the pointer's drag, which has the slider).
    /// </summary>
    public bool MoveBy(float amount)
    {
        float next = Snap(value + amount);
        if (Dragging || next == value)
        {
            return false;
        }

        value = next;
        OnChanged?.Invoke(value);
        return true;
    }

    /// <summary>Ends a move by keys as letting go ends a drag: tells the value it left.</summary>
    public void Release() => OnReleased?.Invoke(value);

    /// <summary>Moves the value as the pointer does, and tells when it changed.</summary>
    internal void Follow(ScreenRect rect, Vector2 point)
    {
        float next = ValueAt(rect, point);
        if (next != value)
        {
            value = next;
            OnChanged?.Invoke(value);
        }
    }

    private float Snap(float v)
    {
        if (Step > 0f && !float.IsNaN(v))
        {
            v = Min + MathF.Round((v - Min) / Step) * Step;
        }

        return Math.Clamp(v, Min, Math.Max(Min, Max));
    }
}

/// <summary>Text standing in the 3D scene at its object's position, turned to face the camera.</summary>
public sealed class Text3D : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 0.4f;

    /// <summary>The rim drawn round every letter, so the text reads on whatever lies behind it.</summary>
    public Color Outline { get; set; } = Color.Black;

    /// <summary>Widest the text may be, in world units; longer numbers are drawn smaller. 0 for no limit.</summary>
    public float MaxWidth { get; set; }

    /// <summary>A sign rather than a label: drawn after every label, so nothing prints over it.</summary>
    public bool OnTop { get; set; }

    /// <summary>
    /// The colour of the flat face the text is printed on (lying on it, letters upright towards +z, without a
    /// rim); null for a label that faces the camera.
    /// </summary>
    public Color? Face { get; set; }

    /// <summary>A plate drawn behind a label that faces the camera, so it reads over whatever moves behind it; null for none.</summary>
    public Color? Plate { get; set; }

    /// <summary>
    /// For text printed on a face: how tall its letters may be stretched (in world units), so that a face
    /// seen at a slant still shows them in their proportions; 0 for never stretched.
    /// </summary>
    public float MaxHeight { get; set; }

    /// <summary>For text printed on a face: from the object's position to the middle of the text.</summary>
    public System.Numerics.Vector3 FaceOffset { get; set; }
}
