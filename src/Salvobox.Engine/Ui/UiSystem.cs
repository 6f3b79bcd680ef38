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

    /// <summary>
    /// The column widened by the UI size, as the last layout laid its elements out in: the side regions lie
    /// beside it, so a larger UI pushes the bands outward instead of into them.
    /// </summary>
    public ScreenRect Area { get; private set; } = new(0, 0, ReferenceWidth, ReferenceHeight);

    private ScreenRect screenRect = new(0, 0, ReferenceWidth, ReferenceHeight);
    private float uiSize = 1f;

    /// <summary>Steps by which a UI size too large for the window is brought back towards 100%.</summary>
    private const float SizeStep = 0.05f;

    /// <summary>
    /// The player's UI size (1 for 100%): every element grows or shrinks about its anchor. A larger UI widens
    /// the column it is laid out in into the room beside it; where the window has no such room, the size is
    /// brought back towards 100% until nothing shown leaves the window and no shown button overlaps another.
    /// </summary>
    public float UiSize
    {
        get => uiSize;
        set
        {
            float size = Math.Clamp(value, 0.5f, 2f);
            if (size != uiSize)
            {
                uiSize = size;
                laidOutScene = null;
            }
        }
    }

    /// <summary>The UI size the last layout used: the player's, or less where the window had no room for it.</summary>
    public float AppliedUiSize { get; private set; } = 1f;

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
        Scale = MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight);
        if (Scale <= 0f)
        {
            Scale = 1f;
        }

        screenRect = new ScreenRect(0, 0, screen.X, screen.Y);
        Column = ColumnOf(screen);
        float fitScale = Scale;
        float size = uiSize;
        while (true)
        {
            LayOut(scene, screen, fitScale, size);
            if (size <= 1f || Fits())
            {
                break;
            }

            size = MathF.Max(1f, size - SizeStep);
        }
    }

    /// <summary>One pass over the UI at a size: the column widened by it (never past the window), the scale grown by it.</summary>
    private void LayOut(GameScene scene, Vector2 screen, float fitScale, float size)
    {
        ordered.Clear();
        AppliedUiSize = size;
        Scale = fitScale * size;
        Area = AreaOf(screen, size);
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].HoldsUi)
            {
                Visit(roots[i], Area);
            }
        }
    }

    /// <summary>The portrait column of a screen widened by a UI size above 100%, never past the window.</summary>
    public static ScreenRect AreaOf(Vector2 screen, float size)
    {
        var column = ColumnOf(screen);
        if (size <= 1f)
        {
            return column;
        }

        float width = MathF.Min(screen.X, column.Width * size);
        return new ScreenRect((screen.X - width) / 2f, column.Y, width, column.Height);
    }

    /// <summary>True when everything shown is inside the window and every shown button apart from every other.</summary>
    private bool Fits()
    {
        const float slack = 0.5f;
        for (int i = 0; i < ordered.Count; i++)
        {
            var a = ordered[i].Rect;
            if (!ordered[i].Stretch
                && (a.X < -slack || a.Y < -slack || a.X + a.Width > screenRect.Width + slack || a.Y + a.Height > screenRect.Height + slack))
            {
                return false;
            }

            if (!IsShownButton(ordered[i]))
            {
                continue;
            }

            for (int j = i + 1; j < ordered.Count; j++)
            {
                if (!IsShownButton(ordered[j]))
                {
                    continue;
                }

                var b = ordered[j].Rect;
                if (a.X < b.X + b.Width - slack && b.X < a.X + a.Width - slack && a.Y < b.Y + b.Height - slack && b.Y < a.Y + a.Height - slack)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool IsShownButton(UiElement e) => e.Button is { Interactable: true } && e.Owner.ActiveInHierarchy;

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
                UiRegion.LeftOfColumn => new ScreenRect(0f, 0f, Area.X, screenRect.Height),
                UiRegion.RightOfColumn => new ScreenRect(Area.X + Area.Width, 0f, screenRect.Width - Area.X - Area.Width, screenRect.Height),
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
                if (button.LaidOutIn != layouts - 1 && button.LaidOutIn != layouts)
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
