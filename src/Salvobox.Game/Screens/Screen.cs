using Salvobox.Engine.Scene;

namespace Salvobox.Game.Screens;

/// <summary>
/// One screen of the play scene: a named list of controls shown or hidden together. Some controls belong to
/// the screen but come and go with the play itself (the recall button during a volley): hiding the screen
/// hides them too, showing it leaves them to the rules that show them.
/// </summary>
public class Screen
{
    private readonly GameObject[] controls;
    private readonly GameObject[] shownByRules;

    protected Screen(string name, GameObject[] controls, GameObject[]? shownByRules = null)
    {
        Name = name;
        this.controls = controls;
        this.shownByRules = shownByRules ?? [];
    }

    public string Name { get; }

    /// <summary>The controls that showing the screen shows.</summary>
    public IReadOnlyList<GameObject> Controls => controls;

    /// <summary>The controls hidden with the screen that the rules show one by one.</summary>
    public IReadOnlyList<GameObject> ShownByRules => shownByRules;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    public void SetShown(bool shown)
    {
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

    /// <summary>A screen built hidden: every screen but the start menu waits for its moment.</summary>
    protected static T Hidden<T>(T screen)
        where T : Screen
    {
        screen.Hide();
        return screen;
    }
}
