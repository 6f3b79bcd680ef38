using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Game.Content;

/// <summary>Small helpers that lay out the play scene's controls.</summary>
public sealed class UiBuilder
{
    private readonly GameScene scene;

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
        if (icon != null)
        {
            var iconOffset = text == null ? Vector2.Zero : new Vector2(-size.X / 2 + iconSize * 0.5f + 18f, 0f);
            Icon(button, name + "_icon", icon, new Vector2(0.5f, 0.5f), iconOffset, new Vector2(iconSize, iconSize), Color.White);
        }

        if (text != null)
        {
            float left = icon == null ? 0f : iconSize * 0.5f + 8f;
            Label(button, name + "_text", new Vector2(0.5f, 0.5f), new Vector2(left, 0f), new Vector2(size.X - left * 2f, size.Y), text, size.Y * 0.4f);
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
