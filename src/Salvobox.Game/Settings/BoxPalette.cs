/*
 * Fixed colours in dark and bright pairs, from which SettingsPanel.ToggleLight picks one set to
 * paint the far panels, the back and the four walls; dividing by 255 turns byte values into
 * channels from 0 to 1.
 */
using Salvobox.Engine;

namespace Salvobox.Game.Settings;

/// <summary>The box's two colour schemes: dark panels and walls, or bright ones.</summary>
public static class BoxPalette
{
    public static readonly Color DarkFarPanels = new(0f, 0f, 0f, 1f);
    public static readonly Color BrightFarPanels = new(0.95f, 0.95f, 0.95f, 1f);
    public static readonly Color DarkBack = new(46f / 255f, 46f / 255f, 46f / 255f, 1f);
    public static readonly Color BrightBack = new(96f / 255f, 96f / 255f, 96f / 255f, 1f);
    public static readonly Color DarkWalls = new(79f / 255f, 79f / 255f, 79f / 255f, 1f);
    public static readonly Color BrightWalls = new(1f, 1f, 1f, 1f);
}
