/*
 * Tests how the theme text is counted, how the stored theme number picks a line, and how one
 * colour field is parsed. Most cases start a headless game with a made-up theme text and read the
 * controller's theme fields, name label or block colour; the colour cases call ThemeText directly.
 * Theme numbers start at 1, and an unusable one falls back to theme 1.
 */
using Salvobox.Engine.Rendering;
using Salvobox.Game.Themes;

namespace Salvobox.Tests.Game.Controller;

public class ThemeTextTests
{
    /// <summary>
    /// A line has five colours and then the name at index 5. The digits carry the theme number, so
    /// theme 3 starts with 300000 and a colour on the board tells which theme it came from.
    /// </summary>
    private static readonly string[] Eight = Enumerable.Range(1, 8)
        .Select(i => $"{i}00000,00{i}000,0000{i}0,{i}{i}0000,00{i}{i}00,Theme{i}")
        .ToArray();

    [Theory]
    [InlineData("\n", 8)]
    [InlineData("\r\n", 8)]
    public void ThemeCount_CountsEntriesWhateverTheLineBreaks(string separator, int count)
    {
        using var h = GameHarness.Start(1, GameHarness.EmptyLevel(), themeText: string.Join(separator, Eight));
        Assert.Equal(count, h.Gm.theme_count);
    }

    /// <summary>
    /// The empty entry after the last break is counted, so eight themes give 9.
    /// </summary>
    [Fact]
    public void TrailingLineBreak_CountsAsOneMoreEntry()
    {
        using var h = GameHarness.Start(1, GameHarness.EmptyLevel(), themeText: string.Join("\n", Eight) + "\n");
        Assert.Equal(9, h.Gm.theme_count);
    }

    [Fact]
    public void StoredTheme_PicksItsLineAndShowsItsName()
    {
        using var h = GameHarness.Start(1, GameHarness.EmptyLevel(), themeText: string.Join("\n", Eight), seed: s => s.SetInt("theme", 3));
        Assert.Equal(3, h.Gm.theme_id);
        Assert.Equal(3, h.Gm.new_theme_id);
        Assert.Equal("Theme3", h.Gm.theme_info[5]);
        Assert.Equal("Theme3", h.Gm.l_theme_name!.Text);
    }

    /// <summary>
    /// 9 is past the eight lines, -2 is before them, and 4 picks the line cut down to three fields
    /// below. The fallback affects the display; the stored number stays as it was.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-2)]
    [InlineData(4)]
    public void ThemeOutsideTheTextOrTooShort_ColoursTheBoardWithTheFirstTheme(int stored)
    {
        // Works on a copy, because Eight is shared by the tests of this class.
        var lines = Eight.ToArray();
        lines[3] = "ff0000,00ff00,Short";
        using var h = GameHarness.Start(3, GameHarness.Level(10, (0, 0, "11")), themeText: string.Join("\n", lines), seed: s => s.SetInt("theme", stored));
        Assert.Equal("Theme1", h.Gm.l_theme_name!.Text);
        Assert.Equal(stored, h.Store.GetInt("theme"));
        Assert.Equal("#100000ff", h.Gm.tiles[0]!.GetChild(1).GetChild(0).GetComponent<MeshRenderer>()!.Color.ToHtml());
    }

    /// <summary>
    /// Short forms double each digit, so f008 becomes ff000088, and a colour without alpha is
    /// opaque. Five digits, an empty field or a digit that is not hexadecimal give grey.
    /// </summary>
    [Theory]
    [InlineData("ff0000", "#ff0000ff")]
    [InlineData("F00", "#ff0000ff")]
    [InlineData("ff000080", "#ff000080")]
    [InlineData("f008", "#ff000088")]
    [InlineData("zz0000", "#808080ff")]
    [InlineData("", "#808080ff")]
    [InlineData("12345", "#808080ff")]
    public void ColourField_ParsesHtmlColoursAndFallsBackToGrey(string field, string html)
    {
        Assert.Equal(html, ThemeText.ThemeColor(new[] { field }, 0).ToHtml());
    }
}
