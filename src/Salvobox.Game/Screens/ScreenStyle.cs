using Salvobox.Engine;

namespace Salvobox.Game.Screens;

/// <summary>The colours every screen shares.</summary>
public static class ScreenStyle
{
    public static readonly Color Accent = new(1f, 0.78f, 0.2f);
    public static readonly Color ButtonFace = new(0.13f, 0.14f, 0.2f, 0.88f);

    /// <summary>The face of captions and panels: opaque, so their text reads over any board.</summary>
    public static readonly Color PanelFace = new(0.12f, 0.13f, 0.19f, 1f);

    // Faces dark enough for white text (at least 4.5:1).
    public static readonly Color Play = new(0.1f, 0.5f, 0.26f);
    public static readonly Color Video = new(0.13f, 0.36f, 0.75f);
    public static readonly Color Retry = new(0.3f, 0.32f, 0.42f);
    public static readonly Color Failed = new(1f, 0.45f, 0.45f);
    public static readonly Color GemBlue = new(0.4f, 0.85f, 1f);

    /// <summary>The focus ring's two bands: one of them stands out against every face and background.</summary>
    public static readonly Color FocusBright = new(1f, 0.85f, 0.3f);
    public static readonly Color FocusDark = new(0.04f, 0.04f, 0.07f);
}
