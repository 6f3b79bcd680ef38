using Salvobox.Engine.Input;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Screens;

namespace Salvobox.Game.Controls;

/// <summary>
/// The focus of keys and gamepads: which button Enter (or A) presses, or which slider left and right move.
/// Each frame it finds the screens the player sees, from the top down to the first modal one (or the service
/// screen on top), joins their focus orders and keeps the focus on a shown stop of them; the screens say
/// everything else (<see cref="Screen.FocusOrder"/>). The ring round the focused button or slider shows while
/// keys or a pad are in use and hides while the mouse is.
/// </summary>
public sealed class FocusNavigator
{
    private readonly PlayScreens screens;
    // Sized when the scene is built, for every screen and many stops: growing in play would leave garbage.
    private readonly List<GameObject> order = new(128);
    private readonly Dictionary<Screen, GameObject?> remembered;
    private object? scopeKey;
    private GameObject? focused;
    private GameObject? ringOn;

    public FocusNavigator(PlayScreens screens)
    {
        this.screens = screens;
        remembered = new Dictionary<Screen, GameObject?>(screens.All.Count);
        var all = screens.All;
        for (int i = 0; i < all.Count; i++)
        {
            // A screen's default order is made on first asking: ask now, with the scene, not when it first shows.
            _ = all[i].FocusOrder;
        }
    }

    /// <summary>The focused button or slider, or null (in play, before Tab asks for a button: the keys aim).</summary>
    public GameObject? Focused => focused;

    /// <summary>The focused slider, if the focus is on one that is shown and takes moves.</summary>
    public Slider? FocusedSlider => focused != null && Usable(focused) ? focused.GetComponent<Slider>() : null;

    /// <summary>The buttons and sliders the focus moves over now, hidden ones included (they are skipped).</summary>
    public IReadOnlyList<GameObject> Order => order;

    /// <summary>The screen on top of those seen, or null under a service screen or when none shows.</summary>
    public Screen? Top { get; private set; }

    /// <summary>The lowest screen of those seen: the modal one, or the screen the panels open over.</summary>
    public Screen? Base { get; private set; }

    /// <summary>Finds the screens seen now and keeps the focus on one of their shown stops.</summary>
    public void Refresh(InputDevice lastDevice)
    {
        object? key = Collect();
        if (!ReferenceEquals(key, scopeKey))
        {
            if (scopeKey is Screen left)
            {
                remembered[left] = focused;
            }

            scopeKey = key;
            focused = key is Screen entered && entered.IsShown && remembered.TryGetValue(entered, out var back) && back != null && Usable(back) ? back : Start();
        }
        else if (focused == null ? Base is not { FocusOnDemand: true } : !Usable(focused) || !order.Contains(focused))
        {
            // Gone from screen, or nothing was shown yet when the screen came: the start again (on the HUD, the board).
            focused = Base is { FocusOnDemand: true } ? null : Start();
        }

        ForgetHidden();
        ShowRing(lastDevice != InputDevice.Pointer);
    }

    /// <summary>Moves the focus one shown button along the order (forward for +1); on the play HUD, past the ends is the board.</summary>
    public void Move(int direction)
    {
        int n = order.Count;
        if (n == 0)
        {
            return;
        }

        int from = focused == null ? (direction > 0 ? -1 : n) : order.IndexOf(focused);
        for (int step = 1; step <= n; step++)
        {
            int i = from + direction * step;
            if (i < 0 || i >= n)
            {
                if (Base is { FocusOnDemand: true })
                {
                    focused = null;
                    return;
                }

                i = ((i % n) + n) % n;
            }

            if (Usable(order[i]))
            {
                focused = order[i];
                return;
            }
        }
    }

    /// <summary>Moves the focus by an arrow: to the button the screen on top names for it, else along the order.</summary>
    public void MoveByArrow(int dx, int dy)
    {
        if (focused != null && Top?.ArrowTarget(focused, dx, dy) is { } target && Usable(target))
        {
            focused = target;
            return;
        }

        Move(dx + dy > 0 ? 1 : -1);
    }

    /// <summary>Leaves no button focused: on the play HUD, the aim keys take the focus back to the board.</summary>
    public void Clear()
    {
        if (Base is { FocusOnDemand: true })
        {
            focused = null;
        }
    }

    /// <summary>Presses the focused button; false when none is focused and shown.</summary>
    public bool Press()
    {
        if (focused != null && Usable(focused) && focused.GetComponent<Button>() is { } button)
        {
            button.Click();
            return true;
        }

        return false;
    }

    /// <summary>A stop the focus may rest on: a shown button that takes presses, or a shown slider that takes moves.</summary>
    private static bool Usable(GameObject stop) =>
        stop.Exists && stop.ActiveInHierarchy && (stop.GetComponent<Button>() is { Interactable: true } || stop.GetComponent<Slider>() is { Interactive: true });

    /// <summary>Fills the order with what is seen now and returns what it belongs to: a service screen's buttons, or the base screen.</summary>
    private object? Collect()
    {
        order.Clear();
        Top = null;
        Base = null;
        var overlay = screens.Overlays.FocusOrder;
        if (overlay.Count > 0)
        {
            for (int i = 0; i < overlay.Count; i++)
            {
                order.Add(overlay[i]);
            }

            return overlay;
        }

        var all = screens.All;
        int lowest = -1;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (!all[i].IsShown)
            {
                continue;
            }

            Top ??= all[i];
            lowest = i;
            if (all[i].Modal)
            {
                break;
            }
        }

        if (lowest < 0)
        {
            return null;
        }

        Base = all[lowest];
        for (int i = lowest; i < all.Count; i++)
        {
            var screen = all[i];
            if (!screen.IsShown)
            {
                continue;
            }

            int at = screen.FocusAfter is { } after ? order.IndexOf(after) + 1 : 0;
            at = at > 0 ? at : order.Count;
            var own = screen.FocusOrder;
            for (int k = 0; k < own.Count; k++)
            {
                order.Insert(at + k, own[k]);
            }
        }

        return Base;
    }

    /// <summary>Where the focus starts on what is seen now: the base screen's start, or its first shown button.</summary>
    private GameObject? Start()
    {
        if (scopeKey is IReadOnlyList<GameObject> overlay)
        {
            // A service screen starts on its last button: close, or "not now".
            for (int i = overlay.Count - 1; i >= 0; i--)
            {
                if (Usable(overlay[i]))
                {
                    return overlay[i];
                }
            }

            return null;
        }

        if (Base == null || Base.FocusOnDemand)
        {
            return null;
        }

        if (Base.FocusStart is { } start && Usable(start))
        {
            return start;
        }

        for (int i = 0; i < order.Count; i++)
        {
            if (Usable(order[i]))
            {
                return order[i];
            }
        }

        return null;
    }

    /// <summary>A modal screen shown afresh (the pause opened again) starts on its own start again.</summary>
    private void ForgetHidden()
    {
        if (remembered.Count == 0)
        {
            return;
        }

        var all = screens.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Modal && !all[i].IsShown && remembered.ContainsKey(all[i]))
            {
                remembered.Remove(all[i]);
            }
        }
    }

    private void ShowRing(bool visible)
    {
        var stop = visible && focused != null && Usable(focused) ? focused : null;
        if (ReferenceEquals(stop, ringOn))
        {
            return;
        }

        if (ringOn != null)
        {
            SetRing(ringOn, false);
        }

        ringOn = stop;
        if (stop != null)
        {
            SetRing(stop, true);
        }
    }

    private static void SetRing(GameObject stop, bool on)
    {
        if (stop.GetComponent<Button>() is { } button)
        {
            button.Focused = on;
        }
        else if (stop.GetComponent<Slider>() is { } slider)
        {
            slider.Focused = on;
        }
    }
}
