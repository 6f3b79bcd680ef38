/*
 * Lets the player preview, choose and buy themes on the live board. theme_id is the theme in use
 * and new_theme_id the one previewed; both are kept within 1 to theme_count by NormaliseTheme
 * before the browser acts on them. ToggleTheme opens the browser, ToggleThemeNext moves the
 * preview and recolours the tiles, and ToggleThemeSelect takes an owned theme or buys it. Both
 * ways of selecting end in ToggleThemeBack, which drops the preview and returns to the start menu.
 */
using System.Globalization;
using System.Numerics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Services;
using Salvobox.Engine.Timing;
using Salvobox.Game.Pieces;

namespace Salvobox.Game.Controller;

/// <summary>The theme browser: live previews on the board, owned themes, and buying others with gems.</summary>
public sealed partial class GameManager
{
    public const int ThemePrice = 500;

    public void theme_color_switch(int in_theme_id)
    {
        var fields = ThemeLine(in_theme_id);
        var colors = ThemeColors(fields);

        foreach (var stack in tiles)
        {
            if (stack == null || !stack.Exists)
            {
                continue;
            }

            // Counts coloured pieces only: with children l_num, A and B, A takes the colour for
            // position 0 and B for position 1.
            int position = 0;
            foreach (var child in stack.Children)
            {
                if (child.Name == "l_num" || child.ChildCount == 0)
                {
                    continue;
                }

                var color = colors[ColorIndexAt(position)];
                position++;
                var body = child.GetChild(0);
                if (body.GetComponent<BlockManager>() is { } block)
                {
                    // The block keeps its own base colour, so it has to change together with the
                    // renderer.
                    block.initial_color = color;
                }

                if (body.GetComponent<MeshRenderer>() is { } renderer)
                {
                    renderer.Color = color;
                }
            }
        }

        if (l_theme_name != null)
        {
            // The name is the sixth field; a shorter theme line gives an empty label.
            l_theme_name.Text = fields.Length > 5 ? fields[5] : "";
        }
    }

    public void ToggleThemeNext(bool next)
    {
        NormaliseTheme();
        int n = new_theme_id;
        if (next)
        {
            n++;
            // Wraps at both ends: with 8 themes, next from 8 gives 1 and previous from 1 gives 8.
            if (n > theme_count)
            {
                n = 1;
            }
        }
        else
        {
            n--;
            if (n == 0)
            {
                n = theme_count;
            }
        }

        // Only the preview moves here; nothing is stored until the theme is selected.
        new_theme_id = n;
        bool owned = Owned(n);
        img_theme_star?.SetActive(!owned);
        l_theme_value?.Owner.SetActive(!owned);
        img_theme_check?.SetActive(owned);
        theme_color_switch(n);
    }

    public void ToggleThemeSelect()
    {
        NormaliseTheme();
        Services.Haptics.SelectionChange();
        s_button?.Play();
        if (Owned(new_theme_id))
        {
            theme_id = new_theme_id;
            Store.SetInt(PlayerKeys.Theme, theme_id);
            Store.Save();
            ToggleThemeBack();
            return;
        }

        // Without enough gems the browser stays open on the preview.
        if (!TrySpendGems(ThemePrice))
        {
            return;
        }

        // theme_id must change before ToggleThemeBack, which repaints the board from it and would
        // otherwise bring back the old theme.
        theme_id = new_theme_id;
        Store.SetInt(PlayerKeys.ThemeOwned(theme_id), 1);
        Store.SetInt(PlayerKeys.Theme, theme_id);
        Store.Save();
        ToggleThemeBack();
        Services.Progression.Progression(ProgressionStatus.Complete, "ThemePurchased", "Theme", PlayerKeys.ThemeOwned(theme_id), 1);
    }

    public void ToggleTheme()
    {
        NormaliseTheme();
        screens?.StartMenu.Hide();
        screens?.ThemeBrowser.Show();
        // The palette switch stays: a theme is previewed in either palette.
        b_light?.SetActive(true);
        img_theme_star?.SetActive(false);
        l_theme_value?.Owner.SetActive(false);
        img_theme_check?.SetActive(true);
        StartSequence(ThemeCameraShift(1));
        Services.Haptics.SelectionChange();
        s_button?.Play();
    }

    public void ToggleThemeBack()
    {
        // Leaving without a selection undoes the preview: the tiles go back to the theme in use.
        new_theme_id = theme_id;
        theme_color_switch(theme_id);
        screens?.ThemeBrowser.Hide();
        screens?.StartMenu.Show();
        // Comes after the menu is shown, so play stays hidden while level_error is set.
        b_play?.SetActive(level_error == null);
        StartSequence(ThemeCameraShift(-1));
        Services.Haptics.SelectionChange();
        s_button?.Play();
    }

    public IEnumerator<Wait> ThemeCameraShift(int direction)
    {
        // Takes 21 steps, 0 to 20: opening tilts from 0 to -20 degrees and closing from -20 back
        // to 0.
        for (int i = 0; i <= 20; i++)
        {
            if (CameraHolder != null)
            {
                CameraHolder.EulerAngles = new Vector3(direction == 1 ? -i : i - 20, 0f, 0f);
            }

            if (CameraInner != null && CameraInner.Aspect > 0.5f && CameraInner.Aspect < 0.7f)
            {
                var c = CameraInner.Owner.Position;
                // The height is relative, unlike the tilt: a full opening lowers the camera by 21
                // × 0.15 = 3.15 and a full closing raises it by the same.
                CameraInner.Owner.Position = new Vector3(0f, c.Y - 0.15f * direction, c.Z);
            }

            yield return Wait.ForSeconds(0.02f);
        }
    }

    /// <summary>
    /// A stored theme outside the theme text (old or edited data) is shown as theme 1; the browser and the shop
    /// make it theme 1 for good, so that they only ever reach themes that exist.
    /// </summary>
    private void NormaliseTheme()
    {
        if (theme_id >= 1 && theme_id <= theme_count && new_theme_id >= 1 && new_theme_id <= theme_count)
        {
            return;
        }

        // The store is rewritten only when the theme in use is out of range; a bad preview alone
        // just falls back to theme_id.
        if (theme_id < 1 || theme_id > theme_count)
        {
            theme_id = 1;
            Store.SetInt(PlayerKeys.Theme, theme_id);
            Store.Save();
        }

        new_theme_id = theme_id;
    }

    private bool Owned(int theme) => Store.GetInt(PlayerKeys.ThemeOwned(theme)) == 1;

}
