using Salvobox.Engine.Scene;

namespace Salvobox.Game.Screens;

/// <summary>
/// One screen of the play scene: a named list of controls shown or hidden together. Some controls belong to
/// the screen but come and go with the play itself (the recall button during a volley): hiding the screen
/// hides them too, showing it leaves them to the rules that show them.
/// <para>
/// Each screen also says how keys and a gamepad move over it: its <see cref="FocusOrder"/> (by default its
/// buttons in the order built), the button focused when it opens, whether it covers the screens below
/// (a modal screen takes the focus alone), and what Back presses. The focus engine
/// (<see cref="Controls.FocusNavigator"/>) does the rest.
/// </para>
/// </summary>
public class Screen
{
    private readonly GameObject[] controls;
    private readonly GameObject[] shownByRules;
    private GameObject[]? focusOrder;

    protected Screen(string name, GameObject[] controls, GameObject[]? shownByRules = null)
    {
        Name = name;
        this.controls = controls;
        this.shownByRules = shownByRules ?? [];
    }

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>
    /// The buttons (and sliders) keys move over, in order (Tab and the arrows go forward and back along it; on a
    /// slider, left and right move the slider instead); the hidden ones are skipped.
    /// </summary>
    public IReadOnlyList<GameObject> FocusOrder => focusOrder ??= DefaultFocusOrder();

    /// <summary>The button focused when the screen comes up; null for the first shown in the order.</summary>
    public GameObject? FocusStart { get; protected init; }

    /// <summary>A modal screen covers the ones below: while it shows, only its buttons take the focus.</summary>
    public bool Modal { get; protected init; }

    /// <summary>What Back (Escape, gamepad B) presses while this screen is on top; null for nothing.</summary>
    public GameObject? BackButton { get; protected init; }

    /// <summary>No button is focused until Tab asks for one (the play HUD: the keys aim first).</summary>
    public bool FocusOnDemand { get; protected init; }

    /// <summary>A panel opened from a button of the screen below joins that screen's order just after the button.</summary>
    public GameObject? FocusAfter { get; protected init; }

    /// <summary>
    /// The button an arrow key moves the focus to from <paramref name="from"/> (dx, dy: -1, 0 or 1), for a screen
    /// laid out as a grid; null moves along the focus order as on every other screen.
    /// </summary>
    public virtual GameObject? ArrowTarget(GameObject from, int dx, int dy) => null;

    /// <summary>Sets the focus order, for a screen whose order is not its buttons as built.</summary>
    protected void SetFocusOrder(params GameObject[] order) => focusOrder = order;

    public string Name { get; }

    /// <summary>The controls that showing the screen shows.</summary>
    public IReadOnlyList<GameObject> Controls => controls;

    /// <summary>The controls hidden with the screen that the rules show one by one.</summary>
    public IReadOnlyList<GameObject> ShownByRules => shownByRules;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    public void SetShown(bool shown)
    {
        IsShown = shown;
        foreach (var control in controls)
        {
            control.SetActive(shown);
        }

        if (!shown)
        {
            foreach (var control in shownByRules)
            {
                control.SetActive(false);
            }
        }
    }

    public override string ToString() => Name;

    private GameObject[] DefaultFocusOrder()
    {
        var order = new List<GameObject>();
        foreach (var control in controls)
        {
            if (control.GetComponent<Engine.Ui.Button>() != null)
            {
                order.Add(control);
            }
        }

        foreach (var control in shownByRules)
        {
            if (control.GetComponent<Engine.Ui.Button>() != null)
            {
                order.Add(control);
            }
        }

        return order.ToArray();
    }

    /// <summary>A screen built hidden: every screen but the start menu waits for its moment.</summary>
    protected static T Hidden<T>(T screen)
        where T : Screen
    {
        screen.Hide();
        return screen;
    }
}
