namespace Salvobox.Engine.Ui;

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

/// <summary>A slider that shows a value between its limits; the game sets it, the player does not drag it.</summary>
public sealed class Slider : Component
{
    private float value;

    public float Min { get; set; } = -1f;

    public float Max { get; set; } = 1f;

    public float Value
    {
        get => value;
        set => this.value = Math.Clamp(value, Min, Max);
    }

    public Color Track { get; set; } = new(1f, 1f, 1f, 0.25f);

    public Color Knob { get; set; } = Color.White;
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
}
