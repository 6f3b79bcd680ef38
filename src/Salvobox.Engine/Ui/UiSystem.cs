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

    /// <summary>
    /// Seconds in which a button that has just come on screen ignores presses: a quick double tap acts on the
    /// button it was meant for, not on the one that took its place under the finger.
    /// </summary>
    public const float SettleSeconds = 0.25f;

    private readonly List<UiElement> ordered = new();
    private UiElement? captured;
    private long layouts;
    private double now;
    private GameScene? laidOutScene;
    private int laidOutVersion;
    private Vector2 laidOutScreen;

    /// <summary>The UI elements in draw order, as of the last layout.</summary>
    public IReadOnlyList<UiElement> Elements => ordered;

    public float Scale { get; private set; } = 1f;

    /// <summary>The colours of the ring the host draws round the focused button.</summary>
    public FocusRing FocusRing { get; set; } = FocusRing.Default;

    /// <summary>The portrait column the UI was last laid out in, in screen pixels.</summary>
    public ScreenRect Column { get; private set; } = new(0, 0, ReferenceWidth, ReferenceHeight);

    private ScreenRect screenRect = new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>Lays the UI out again when the screen or something the layout reads has changed since the last time.</summary>
    internal void Layout(GameScene scene, Vector2 screen, double realTime)
    {
        now = realTime;
        if (ReferenceEquals(scene, laidOutScene) && scene.UiVersion == laidOutVersion && screen == laidOutScreen)
        {
            return;
        }

        laidOutScene = scene;
        laidOutVersion = scene.UiVersion;
        laidOutScreen = screen;
        layouts++;
        ordered.Clear();
        Scale = MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight);
        if (Scale <= 0f)
        {
            Scale = 1f;
        }

        screenRect = new ScreenRect(0, 0, screen.X, screen.Y);
        Column = ColumnOf(screen);
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].HoldsUi)
            {
                Visit(roots[i], Column);
            }
        }
    }

    /// <summary>
    /// The largest portrait (9:16) rectangle centred on the screen: the UI is laid out in it, so that a wide
    /// window keeps its buttons in a column over the view and a tall one keeps them beside the box.
    /// </summary>
    public static ScreenRect ColumnOf(Vector2 screen)
    {
        float width = MathF.Min(screen.X, screen.Y * ReferenceWidth / ReferenceHeight);
        float height = MathF.Min(screen.Y, screen.X * ReferenceHeight / ReferenceWidth);
        return new ScreenRect((screen.X - width) / 2f, (screen.Y - height) / 2f, width, height);
    }

    /// <summary>
    /// Routes this frame's pointer: a press on a shown control is captured, its release over it clicks. A press
    /// on an interactive slider drags its knob until the pointer lets go, wherever the pointer goes meanwhile.
    /// </summary>
    internal void HandlePointer(TouchInput input, double realTime)
    {
        now = realTime;
        var pos = input.Position;
        for (int i = 0; i < ordered.Count; i++)
        {
            var b = ordered[i].Button;
            if (b != null)
            {
                b.Hovered = false;
            }
        }

        var top = TopControlAt(pos);
        if (top?.Button is { } hover && input.RawPhase != TouchPhase.Moved)
        {
            hover.Hovered = true;
        }

        switch (input.RawPhase)
        {
            case TouchPhase.Began:
                // A press on a button that has only just appeared belongs to no button and reaches no game input.
                captured = top?.Button is { } settling && now - settling.ShownSince < SettleSeconds ? null : top;
                input.CapturedByUi = top != null;
                if (captured?.Button is { } pressed)
                {
                    pressed.Pressed = true;
                }

                if (captured?.Slider is { Interactive: true } grabbed)
                {
                    grabbed.Dragging = true;
                    grabbed.Follow(captured.Rect, pos);
                }

                break;

            case TouchPhase.Moved:
                if (captured?.Button is { } held)
                {
                    held.Pressed = held.Owner.ActiveInHierarchy && ReferenceEquals(top, captured);
                    held.Hovered = held.Pressed;
                }

                if (captured?.Slider is { Dragging: true } dragged)
                {
                    if (dragged.Owner.ActiveInHierarchy)
                    {
                        dragged.Follow(captured.Rect, pos);
                    }
                    else
                    {
                        // Hidden under the pointer: the drag ends where it was, as a release would end it.
                        Let(dragged);
                        captured = null;
                    }
                }

                break;

            case TouchPhase.Ended:
                if (captured?.Button is { } released)
                {
                    released.Pressed = false;
                    if (ReferenceEquals(top, captured) && released.Owner.ActiveInHierarchy)
                    {
                        released.Click();
                    }
                }

                if (captured?.Slider is { Dragging: true } let)
                {
                    if (let.Owner.ActiveInHierarchy)
                    {
                        let.Follow(captured.Rect, pos);
                    }

                    Let(let);
                }

                captured = null;
                break;
        }
    }

    private static void Let(Slider slider)
    {
        slider.Dragging = false;
        slider.OnReleased?.Invoke(slider.Value);
    }

    /// <summary>The topmost shown control (button, interactive slider or input-blocking element) under a screen point.</summary>
    public UiElement? TopControlAt(Vector2 point)
    {
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var e = ordered[i];
            if (!e.Rect.Contains(point))
            {
                continue;
            }

            var button = e.Button;
            if ((button != null && button.Interactable) || e.BlocksInput || e.Slider is { Interactive: true })
            {
                return e;
            }
        }

        return null;
    }

    private void Visit(GameObject obj, ScreenRect parent)
    {
        if (!obj.HoldsUi || !obj.Exists || !obj.ActiveSelf)
        {
            return;
        }

        var rect = parent;
        var e = obj.GetComponent<UiElement>();
        if (e != null)
        {
            parent = e.Region switch
            {
                UiRegion.LeftOfColumn => new ScreenRect(0f, 0f, Column.X, screenRect.Height),
                UiRegion.RightOfColumn => new ScreenRect(Column.X + Column.Width, 0f, screenRect.Width - Column.X - Column.Width, screenRect.Height),
                _ => parent,
            };
            if (e.Stretch)
            {
                rect = parent;
                // A sheet that takes presses covers the whole window, so nothing beside the column reaches
                // the game behind it; what it holds stays in the column.
                e.Rect = e.BlocksInput ? screenRect : rect;
            }
            else
            {
                float w = e.Size.X * Scale;
                float h = e.Size.Y * Scale;
                float cx = parent.X + parent.Width * e.Anchor.X + e.Offset.X * Scale;
                float cy = parent.Y + parent.Height * e.Anchor.Y + e.Offset.Y * Scale;
                rect = new ScreenRect(cx - w / 2, cy - h / 2, w, h);
                e.Rect = rect;
            }

            e.Scale = Scale;
            ordered.Add(e);
            e.Button = obj.GetComponent<Button>();
            e.Slider = obj.GetComponent<Slider>();
            if (e.Button is { } button)
            {
                if (button.LaidOutIn != layouts - 1)
                {
                    button.ShownSince = now;
                }

                button.LaidOutIn = layouts;
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], rect);
        }
    }
}
