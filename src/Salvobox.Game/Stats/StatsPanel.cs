/*
 * Swaps the stats screen with the screen that asked for it and fills it from the store at each
 * opening, so the counts are those of that moment. Open keeps the asking screen in opener; Back
 * shows it again, or the start menu when none is kept.
 */
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;

namespace Salvobox.Game.Stats;

/// <summary>The stats screen, opened from the start menu or the level map; Back returns to where it was opened.</summary>
public sealed class StatsPanel
{
    private readonly PlayContext context;
    private readonly PlayScreens screens;
    private readonly PlaySounds sounds;
    private Screen? opener;

    public StatsPanel(PlayContext context, PlayScreens screens, PlaySounds sounds)
    {
        this.context = context;
        this.screens = screens;
        this.sounds = sounds;
    }

    public void Open(Screen from)
    {
        Click();
        opener = from;
        from.Hide();
        screens.Settings.Hide();
        var values = screens.Stats.Values;
        for (int i = 0; i < values.Count; i++)
        {
            // Texts and rows pair up by index, so the screen must not have more values than
            // StatsText.Rows has entries.
            var (_, key) = StatsText.Rows[i];
            values[i].Text = StatsText.Value(key, context.Store.GetInt(key));
        }

        screens.Stats.Show();
    }

    public void Back()
    {
        Click();
        screens.Stats.Hide();
        (opener ?? screens.StartMenu).Show();
        opener = null;
    }

    private void Click()
    {
        context.Services.Haptics.SelectionChange();
        sounds.Button.Play();
    }
}
