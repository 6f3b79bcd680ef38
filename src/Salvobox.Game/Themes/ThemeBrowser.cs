/*
 * Previews themes by repainting the side panels and the blocks on the board, and keeps a choice
 * only once it is owned or bought. ThemeId is the theme in use and NewThemeId the one previewed;
 * browsing moves only the second, and leaving sets it back to the first. ReadTheme must run before
 * the rest, since it splits the text that gives the lines and the count. Theme numbers run from 1
 * to ThemeCount, and NormaliseTheme restores that range before a browse, a selection or an
 * opening.
 */
using System.Numerics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Services;
using Salvobox.Engine.Timing;
using Salvobox.Game.Board;
using Salvobox.Game.Confirm;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Game.Screens;
using Salvobox.Game.Wallet;

namespace Salvobox.Game.Themes;

/// <summary>The theme in use and the theme browser: live previews on the board, owned themes, and buying others with gems.</summary>
public sealed class ThemeBrowser
{
    private readonly PlayContext context;
    private readonly PlayScreens screens;
    private readonly PlayField field;
    private readonly PlaySounds sounds;
    private readonly PlayBoard board;
    private readonly GemWallet wallet;
    private readonly Confirmation confirmation;
    private readonly Action buyShown;

    public ThemeBrowser(PlayContext context, PlayScreens screens, PlayField field, PlaySounds sounds, PlayBoard board, GemWallet wallet, Confirmation confirmation, string themeData)
    {
        this.confirmation = confirmation;
        buyShown = BuyShown;
        this.context = context;
        this.screens = screens;
        this.field = field;
        this.sounds = sounds;
        this.board = board;
        this.wallet = wallet;
        ThemeData = themeData;
    }

    public string ThemeData { get; }

    /// <summary>The theme in use.</summary>
    public int ThemeId { get; private set; } = -1;

    /// <summary>The theme shown while browsing.</summary>
    public int NewThemeId { get; private set; } = -1;

    public int ThemeCount { get; private set; } = -1;

    public string[] ThemeSplit { get; private set; } = Array.Empty<string>();

    /// <summary>The fields of the theme in use.</summary>
    public string[] ThemeInfo { get; private set; } = Array.Empty<string>();

    /// <summary>Reads the stored theme and the theme text, and shows the theme's name.</summary>
    public void ReadTheme()
    {
        // Taken as stored, even when no such theme exists; NormaliseTheme corrects it once the
        // browser is used.
        ThemeId = context.Store.GetInt(PlayerKeys.Theme);
        NewThemeId = ThemeId;
        ThemeSplit = Controller.TextLines.Split(ThemeData);
        ThemeCount = ThemeSplit.Length;
        ThemeInfo = ThemeLine(ThemeId);
        screens.ThemeBrowser.ThemeName.Text = ThemeText.Name(ThemeInfo);
    }

    public string[] ThemeLine(int number) => ThemeText.Line(ThemeSplit, number);

    /// <summary>
    /// Only paints: neither ThemeId nor the store changes, so a preview is undone by calling this
    /// again with the theme in use.
    /// </summary>
    public void ShowColors(int in_theme_id)
    {
        var fields = ThemeLine(in_theme_id);
        var colors = ThemeText.ThemeColors(fields);
        screens.Sides.ShowTheme(colors);
        foreach (var stack in board.Tiles)
        {
            if (stack == null || !stack.Exists)
            {
                continue;
            }

            // Counts only the children that get a colour. With l_num first and two blocks after
            // it, the blocks take positions 0 and 1, not 1 and 2.
            int position = 0;
            foreach (var child in stack.Children)
            {
                if (child.Name == "l_num" || child.ChildCount == 0)
                {
                    continue;
                }

                var color = colors[ThemeText.ColorIndexAt(position)];
                position++;
                var body = child.GetChild(0);
                if (body.GetComponent<BlockManager>() is { } block)
                {
                    // The block keeps the colour as well as its renderer, so the two agree after a
                    // change of theme.
                    block.initial_color = color;
                }

                if (body.GetComponent<MeshRenderer>() is { } renderer)
                {
                    renderer.Color = color;
                }
            }
        }

        screens.ThemeBrowser.ThemeName.Text = ThemeText.Name(fields);
    }

    public void ToggleThemeNext(bool next)
    {
        // Brings the number into range first, as the wrap below tests only one step past either
        // end: with 5 themes, next from 5 gives 6 and so 1, and back from 1 gives 0 and so 5.
        NormaliseTheme();
        int n = NewThemeId;
        if (next)
        {
            n++;
            if (n > ThemeCount)
            {
                n = 1;
            }
        }
        else
        {
            n--;
            if (n == 0)
            {
                n = ThemeCount;
            }
        }

        NewThemeId = n;
        screens.ThemeBrowser.ShowMark(MarkOf(n));
        ShowColors(n);
    }

    public void ToggleThemeSelect()
    {
        NormaliseTheme();
        Click();
        if (Owned(NewThemeId))
        {
            Use(NewThemeId);
            ToggleThemeBack();
            return;
        }

        // The question comes only when the gems cover the price; otherwise BuyShown runs at once
        // and TrySpendGems settles it.
        if (wallet.Gems >= GemWallet.ThemePrice && GemWallet.AsksFirst(GemWallet.ThemePrice))
        {
            int gems = wallet.Gems;
            // BuyShown reads NewThemeId when it runs, not when the question is asked, so the theme
            // shown has to stay the same until the answer.
            confirmation.Ask(
                new ConfirmQuestion("BUY THEME?", $"{ThemeText.Name(ThemeLine(NewThemeId))} for {NumberText.Of(GemWallet.ThemePrice)} gems.\nYou have {NumberText.Of(gems)}.", "BUY"),
                buyShown);
            return;
        }

        BuyShown();
    }

    /// <summary>Buys the theme shown, when the gems cover it, and puts it in use.</summary>
    private void BuyShown()
    {
        // Payment comes first: when it is refused, ownership, the theme in use and the screen stay
        // as they were.
        if (!wallet.TrySpendGems(GemWallet.ThemePrice))
        {
            return;
        }

        // Not saved here, because Use saves the store right after, with the ownership and the new
        // choice together.
        context.Store.SetInt(PlayerKeys.ThemeOwned(NewThemeId), 1);
        Use(NewThemeId);
        ToggleThemeBack();
        // Use has already set ThemeId to the bought theme, so the event carries that theme's key.
        context.Services.Progression.Progression(ProgressionStatus.Complete, "ThemePurchased", "Theme", PlayerKeys.ThemeOwned(ThemeId), 1);
    }

    public void ToggleTheme()
    {
        NormaliseTheme();
        screens.StartMenu.Hide();
        screens.ThemeBrowser.Show();
        // The palette switch stays: a theme is previewed in either palette.
        screens.StartMenu.Light.SetActive(true);
        screens.ThemeBrowser.ShowMark(ThemeMark.InUse);
        context.Start(ThemeCameraShift(1));
        Click();
    }

    public void ToggleThemeBack()
    {
        // After Use this is the theme just chosen, so its colours stay; on a plain exit it drops
        // the preview.
        NewThemeId = ThemeId;
        ShowColors(ThemeId);
        screens.ThemeBrowser.Hide();
        screens.StartMenu.Show();
        // Set after the menu is shown: the play button appears only when the board has no level
        // error.
        screens.StartMenu.Play.SetActive(board.LevelError == null);
        context.Start(ThemeCameraShift(-1));
        Click();
    }

    public IEnumerator<Wait> ThemeCameraShift(int direction)
    {
        var camera = field.CameraInner;
        for (int i = 0; i <= 20; i++)
        {
            // The tilt is absolute, from 0 to -20 degrees when opening and from -20 to 0 when
            // closing, over 21 steps.
            field.CameraHolder.EulerAngles = new Vector3(direction == 1 ? -i : i - 20, 0f, 0f);
            if (camera.Aspect > 0.5f && camera.Aspect < 0.7f)
            {
                var c = camera.Owner.Position;
                // The height moves relative to where it is: 21 steps of 0.15 lower it by 3.15 on
                // opening, and closing raises it by as much, so both runs must finish for the
                // camera to return to its height.
                camera.Owner.Position = new Vector3(0f, c.Y - 0.15f * direction, c.Z);
            }

            yield return Wait.ForSeconds(0.02f);
        }
    }

    private void Use(int theme)
    {
        ThemeId = theme;
        context.Store.SetInt(PlayerKeys.Theme, ThemeId);
        context.Store.Save();
    }

    /// <summary>
    /// A stored theme outside the theme text (old or edited data) is shown as theme 1; the browser and the shop
    /// make it theme 1 for good, so that they only ever reach themes that exist.
    /// </summary>
    private void NormaliseTheme()
    {
        if (ThemeId >= 1 && ThemeId <= ThemeCount && NewThemeId >= 1 && NewThemeId <= ThemeCount)
        {
            return;
        }

        // With 5 themes a stored 0 or 9 becomes 1 and is saved. When only the previewed number is
        // out of range, nothing is stored and the preview returns to the theme in use.
        if (ThemeId < 1 || ThemeId > ThemeCount)
        {
            Use(1);
        }

        NewThemeId = ThemeId;
    }

    /// <summary>
    /// Use is tested before ownership, so a theme in use with no ownership stored, such as theme 1
    /// after a correction, is not marked for sale.
    /// </summary>
    private ThemeMark MarkOf(int theme) => theme == ThemeId ? ThemeMark.InUse : Owned(theme) ? ThemeMark.Owned : ThemeMark.ForSale;

    private bool Owned(int theme) => context.Store.GetInt(PlayerKeys.ThemeOwned(theme)) == 1;

    private void Click()
    {
        context.Services.Haptics.SelectionChange();
        sounds.Button.Play();
    }
}
