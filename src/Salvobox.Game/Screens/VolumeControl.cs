using System.Globalization;
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>One volume row of the settings: its name, a slider from 0 to 100 percent that the mouse drags, and the percent.</summary>
public sealed class VolumeControl
{
    /// <summary>"0%" to "100%", made once, so a drag that moves the knob every frame makes no strings.</summary>
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private readonly Label percent;

    private VolumeControl(Slider slider, Label percent)
    {
        Slider = slider;
        this.percent = percent;
    }

    public Slider Slider { get; }

    /// <summary>The percent the slider stands at.</summary>
    public int Percent => (int)MathF.Round(Slider.Value);

    /// <summary>What the row says, as "80%".</summary>
    public string PercentText => percent.Text;

    /// <summary>Puts the knob at a percent and says it.</summary>
    public void Show(int value)
    {
        Slider.Value = value;
        ShowPercent();
    }

    /// <summary>Says the percent the knob stands at (after the pointer moved it).</summary>
    public void ShowPercent() => percent.Text = PercentTexts[Math.Clamp(Percent, 0, 100)];

    /// <summary>The width of the panel the rows are laid out for: it fits beside the settings column.</summary>
    public const float PanelWidth = 360f;

    /// <summary>A row of a panel <see cref="PanelWidth"/> wide at height <paramref name="y"/> from its top: the name, the slider, the percent.</summary>
    public static VolumeControl Build(UiBuilder ui, GameObject panel, string name, string caption, float y)
    {
        var label = ui.Label(panel, name + "_name", new Vector2(0f, 0f), new Vector2(62f, y), new Vector2(96f, 36f), caption, 20f);
        label.Align = TextAlign.Left;
        var element = ui.Element(ui.Object(panel, name));
        element.Anchor = new Vector2(0f, 0f);
        element.Offset = new Vector2(204f, y);
        element.Size = new Vector2(176f, 32f);
        var slider = element.Owner.AddComponent(new Slider
        {
            Min = 0f,
            Max = 100f,
            Step = 1f,
            Value = 100f,
            Interactive = true,
            Track = new Color(1f, 1f, 1f, 0.22f),
            Fill = Accent.WithAlpha(0.8f),
            Knob = Color.White,
        });
        var percent = ui.Label(panel, name + "_percent", new Vector2(0f, 0f), new Vector2(328f, y), new Vector2(56f, 36f), PercentTexts[100], 20f);
        percent.Align = TextAlign.Right;
        return new VolumeControl(slider, percent);
    }
}
