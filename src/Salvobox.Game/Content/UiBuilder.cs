using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Game.Content;

/// <summary>Small helpers that lay out the play scene's controls.</summary>
public sealed class UiBuilder
{
    private readonly GameScene scene;

    /// <summary>
    /// Gives a button with an icon and a caption a new caption, its icon and caption centred together so
    /// the caption keeps the same room to both edges.
    /// </summary>
    public static void Recaption(GameObject button, string text)
    {
        if (button.GetComponent<UiElement>() is not { } face || button.FindChild(button.Name + "_text") is not { } captionObject
            || captionObject.GetComponent<Label>() is not { } caption || captionObject.GetComponent<UiElement>() is not { } place)
        {
            return;
        }

        caption.Text = text;
        var iconPlace = button.FindChild(button.Name + "_icon")?.GetComponent<UiElement>();
        float iconSize = iconPlace?.Size.X ?? 0f;
        float gap = iconPlace == null ? 0f : IconGap;
        float room = face.Size.X - iconSize - gap - 2f * MinPadding;
        float textWidth = text.Length * caption.FontSize * CaptionCharacterWidth;
        if (textWidth > room && textWidth > 0f)
        {
            // A caption longer than its button's room is set smaller rather than run into the edge.
            caption.FontSize *= room / textWidth;
            textWidth = room;
        }

        float left = -(iconSize + gap + textWidth) / 2f;
        if (iconPlace != null)
        {
            iconPlace.Offset = new Vector2(left + iconSize / 2f, 0f);
        }

        place.Offset = new Vector2(left + iconSize + gap + textWidth / 2f, 0f);
        place.Size = new Vector2(textWidth, face.Size.Y);
    }

    /// <summary>A capital's mean width in the bold font (DejaVu Sans Bold), as a share of the font size: enough to centre a caption by.</summary>
    private const float CaptionCharacterWidth = 0.7f;

    private const float IconGap = 12f;

    /// <summary>Room kept between a caption and its button's edge.</summary>
    private const float MinPadding = 14f;

    public UiBuilder(GameScene scene) => this.scene = scene;

    public GameObject Root(string name)
    {
        var root = scene.CreateObject(name);
        root.AddComponent(new UiElement { Stretch = true });
        return root;
    }

    public GameObject Object(GameObject parent, string name) => scene.CreateObject(name, parent);

    public UiElement Element(GameObject obj) => obj.GetComponent<UiElement>() ?? obj.AddComponent(new UiElement());

    public GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float roundness)
    {
        var panel = Place(parent, name, anchor, offset, size);
        panel.AddComponent(new Image { Color = color, Roundness = roundness });
        return panel;
    }

    public Image Icon(GameObject parent, string name, string sprite, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var icon = Place(parent, name, anchor, offset, size);
        return icon.AddComponent(new Image { Sprite = sprite, Color = color });
    }

    public Label Label(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string text, float fontSize)
    {
        var label = Place(parent, name, anchor, offset, size);
        return label.AddComponent(new Label { Text = text, FontSize = fontSize });
    }

    /// <summary>
    /// A caption on its own opaque pill, so that it reads over the board in either palette and any theme.
    /// The pill is drawn by the label's own object, so showing or hiding the label shows or hides both.
    /// </summary>
    public Label Caption(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string text, float fontSize, Color pill)
    {
        var caption = Panel(parent, name, anchor, offset, size, pill, 1f);
        return caption.AddComponent(new Label { Text = text, FontSize = fontSize });
    }

    /// <summary>
    /// A button: a face in a colour, its icon as the first child (switches swap its sprite), and an optional
    /// caption beside the icon.
    /// </summary>
    public GameObject Button(
        GameObject parent,
        string name,
        Vector2 anchor,
        Vector2 offset,
        Vector2 size,
        Color face,
        string? icon = null,
        bool circle = false,
        string? text = null)
    {
        var button = Place(parent, name, anchor, offset, size);
        button.AddComponent(new Image
        {
            Color = face,
            Shape = circle ? ImageShape.Circle : ImageShape.RoundedRect,
            Roundness = 0.35f,
            Outline = new Color(1f, 1f, 1f, 0.12f),
        });
        button.AddComponent(new Button());
        float iconSize = MathF.Min(size.X, size.Y) * 0.6f;
        float fontSize = size.Y * 0.4f;
        if (icon != null && text != null)
        {
            Icon(button, name + "_icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize), Color.White);
            Label(button, name + "_text", new Vector2(0.5f, 0.5f), Vector2.Zero, size, text, fontSize).Align = TextAlign.Left;
            Recaption(button, text);
        }
        else if (icon != null)
        {
            Icon(button, name + "_icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize), Color.White);
        }
        else if (text != null)
        {
            Label(button, name + "_text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 2f * MinPadding, size.Y), text, fontSize);
        }

        return button;
    }

    private GameObject Place(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent(new UiElement { Anchor = anchor, Offset = offset, Size = size });
        return obj;
    }
}
