using System.Numerics;
using Salvobox.Engine.Input;
using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Ui;

/// <summary>
/// Lays out the UI objects of the scene for the screen and routes presses to buttons. Draw order is
/// scene order: parents before children, earlier siblings first; the last drawn is on top.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    private readonly List<UiElement> ordered = new();
    private UiElement? captured;

    /// <summary>The UI elements in draw order, as of the last layout.</summary>
    public IReadOnlyList<UiElement> Elements => ordered;

    public float Scale { get; private set; } = 1f;

    internal void Layout(Scene.GameScene scene, Vector2 screen)
    {
        ordered.Clear();
        Scale = MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight);
        if (Scale <= 0f)
        {
            Scale = 1f;
        }

        var full = new ScreenRect(0, 0, screen.X, screen.Y);
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], full);
        }
    }

    /// <summary>Routes this frame's pointer: a press on a shown control is captured, its release over it clicks.</summary>
    internal void HandlePointer(TouchInput input)
    {
        var pos = input.Position;
        for (int i = 0; i < ordered.Count; i++)
        {
            var b = ordered[i].Owner.GetComponent<Button>();
            if (b != null)
            {
                b.Hovered = false;
            }
        }

        var top = TopControlAt(pos);
        if (top?.Owner.GetComponent<Button>() is { } hover && input.RawPhase != TouchPhase.Moved)
        {
            hover.Hovered = true;
        }

        switch (input.RawPhase)
        {
            case TouchPhase.Began:
                captured = top;
                input.CapturedByUi = top != null;
                if (top?.Owner.GetComponent<Button>() is { } pressed)
                {
                    pressed.Pressed = true;
                }

                break;

            case TouchPhase.Moved:
                if (captured?.Owner.GetComponent<Button>() is { } held)
                {
                    held.Pressed = held.Owner.ActiveInHierarchy && ReferenceEquals(top, captured);
                    held.Hovered = held.Pressed;
                }

                break;

            case TouchPhase.Ended:
                if (captured?.Owner.GetComponent<Button>() is { } released)
                {
                    released.Pressed = false;
                    if (ReferenceEquals(top, captured) && released.Owner.ActiveInHierarchy)
                    {
                        released.Click();
                    }
                }

                captured = null;
                break;
        }
    }

    /// <summary>The topmost shown control (button or input-blocking element) under a screen point.</summary>
    public UiElement? TopControlAt(Vector2 point)
    {
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var e = ordered[i];
            if (!e.Rect.Contains(point))
            {
                continue;
            }

            var button = e.Owner.GetComponent<Button>();
            if ((button != null && button.Interactable) || e.BlocksInput)
            {
                return e;
            }
        }

        return null;
    }

    private void Visit(GameObject obj, ScreenRect parent)
    {
        if (!obj.Exists || !obj.ActiveSelf)
        {
            return;
        }

        var rect = parent;
        var e = obj.GetComponent<UiElement>();
        if (e != null)
        {
            if (e.Stretch)
            {
                rect = parent;
            }
            else
            {
                float w = e.Size.X * Scale;
                float h = e.Size.Y * Scale;
                float cx = parent.X + parent.Width * e.Anchor.X + e.Offset.X * Scale;
                float cy = parent.Y + parent.Height * e.Anchor.Y + e.Offset.Y * Scale;
                rect = new ScreenRect(cx - w / 2, cy - h / 2, w, h);
            }

            e.Rect = rect;
            e.Scale = Scale;
            ordered.Add(e);
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], rect);
        }
    }
}
