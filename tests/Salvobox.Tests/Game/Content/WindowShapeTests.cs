/*
 * Lays out the menu, the settings and the play screen in windows of many shapes, and checks the
 * resulting screen rectangles of buttons, side panels, title and box. One theory varies the camera
 * tilt, another the UI size, and a single test follows the button that changes that size. Each
 * sets the window on a running game and steps it before reading a rectangle, so that the layout
 * can follow. The private helpers do the comparing; the screen name passed to them serves only the
 * failure messages.
 */
using System.Numerics;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Settings;
using Salvobox.Tests.Game.Menus;

namespace Salvobox.Tests.Game.Content;

/// <summary>
/// In a window of any shape the whole box and every button stay on screen, and no two buttons overlap: the
/// first-start windows of common monitors, full screens, a landscape, a tall and a square window.
/// </summary>
public class WindowShapeTests
{
    /// <summary>
    /// Ten windows with four tilts each make 40 cases.
    /// </summary>
    public static TheoryData<int, int, int> Shapes()
    {
        var data = new TheoryData<int, int, int>();
        (int W, int H)[] windows =
        [
            (388, 689), (546, 970), (729, 1296), // first start on 1366 x 768, 1920 x 1080, 2560 x 1440
            (1366, 768), (1920, 1080), (2560, 1440), // full screen
            (1600, 900), (600, 1300), (1000, 1000), (270, 480),
        ];
        foreach (var (w, h) in windows)
        {
            foreach (int tilt in new[] { 1, 20, 30, 45 })
            {
                data.Add(w, h, tilt);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void MenuAndPlay_ShowTheWholeBoxAndEveryButton_WithoutOverlaps(int width, int height, int tilt)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: store => store.SetInt(PlayerKeys.Angle, tilt));
        h.Engine.ScreenSize = new Vector2(width, height);
        h.Step();
        AssertButtonsOnScreenApart(h, width, height, "menu");
        AssertSidePanelsInTheirBands(h, width, height, "menu");

        h.Tap(Salvobox.Engine.Input.Key.Enter);
        // Play begins only after the camera has tilted, and the box is measured through that
        // camera, so the checks must wait for the playing state.
        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying, 200, "the tilt");
        AssertButtonsOnScreenApart(h, width, height, "play");
        AssertBoxOnScreen(h, width, height);
        AssertSidePanelsInTheirBands(h, width, height, "play");
    }

    /// <summary>
    /// The side panels show in every landscape window of 16:9 or wider and in no other (a larger UI, which
    /// takes some of their room, may hide them: <paramref name="mayHide"/>); a shown one lies on screen in
    /// its band, clear of the column as the UI size widened it (so of every button and of the box), of the
    /// other panel, and holds everything drawn on it.
    /// </summary>
    private static void AssertSidePanelsInTheirBands(GameHarness h, int width, int height, string screen, bool mayHide = false)
    {
        var sides = h.Gm.Screens.Sides;
        // This is width / height >= 16 / 9 in whole numbers, with one pixel of width to spare. At
        // a height of 768 the bound is 12279: a width of 1365 gives 12285 and counts as wide, 1364
        // gives 12276 and does not.
        bool wide = width * 9 >= height * 16 - 9;
        var column = h.Engine.Ui.Area;
        // A larger UI may only move the column's left edge outwards. The panels are then held
        // against this widened column, not the portrait one.
        Assert.True(column.X <= UiSystem.ColumnOf(new Vector2(width, height)).X + 0.5f, $"{screen}: the UI's column {column} is narrower than the portrait column");
        var buttons = h.Engine.Ui.Elements.Where(e => e.Owner.ActiveInHierarchy && e.Owner.GetComponent<Button>() != null).ToList();
        var box = BoxOnScreen(h);
        var rects = new List<ScreenRect>();
        foreach (var panel in sides.Panels)
        {
            // The allowance works one way: with mayHide a wide window may lack the panel, but a
            // panel shown in a narrower window still fails.
            Assert.True(panel.ActiveInHierarchy == wide || (mayHide && !panel.ActiveInHierarchy), $"{screen}: {panel.Name} shown {panel.ActiveInHierarchy} on {width} x {height}");
            if (!panel.ActiveInHierarchy)
            {
                continue;
            }

            var r = panel.GetComponent<UiElement>()!.Rect;
            rects.Add(r);
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"{screen}: {panel.Name} at {r} is off the {width} x {height} screen");
            Assert.False(Overlap(r, column), $"{screen}: {panel.Name} at {r} reaches into the column {column}");
            Assert.False(Overlap(r, box), $"{screen}: {panel.Name} at {r} covers the box at {box}");
            foreach (var b in buttons)
            {
                Assert.False(Overlap(r, b.Rect), $"{screen}: {panel.Name} at {r} overlaps {b.Owner.Name} at {b.Rect}");
            }

            // The parts are found through their parents, so one nested several levels deep is held
            // to the panel's rectangle too.
            foreach (var part in h.Engine.Ui.Elements.Where(e => e.Owner.ActiveInHierarchy && IsUnder(e.Owner, panel)))
            {
                var p = part.Rect;
                Assert.True(p.X >= r.X - 0.5f && p.Y >= r.Y - 0.5f && p.X + p.Width <= r.X + r.Width + 0.5f && p.Y + p.Height <= r.Y + r.Height + 0.5f,
                    $"{screen}: {part.Owner.Name} at {p} leaves its panel {panel.Name} at {r} on {width} x {height}");
            }
        }

        // With one panel shown or none there is no pair to compare.
        if (rects.Count == 2)
        {
            Assert.False(Overlap(rects[0], rects[1]), $"{screen}: the side panels overlap on {width} x {height}");
        }
    }

    /// <summary>
    /// The walk starts at the parent, so an object is not under itself. It ends with false at the
    /// root, whose parent is null.
    /// </summary>
    private static bool IsUnder(Salvobox.Engine.Scene.GameObject obj, Salvobox.Engine.Scene.GameObject panel)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            if (o == panel)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Rectangles must reach more than half a pixel into each other on both axes, which forgives
    /// rounding in the layout. If one ends at 100.4 and the other starts at 100, then 100 &lt; 99.9
    /// is false and they count as apart.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect c) =>
        a.X < c.X + c.Width - 0.5f && c.X < a.X + a.Width - 0.5f && a.Y < c.Y + c.Height - 0.5f && c.Y < a.Y + a.Height - 0.5f;

    /// <summary>The screen rectangle round the box's outer corners, floor to rim.</summary>
    private static ScreenRect BoxOnScreen(GameHarness h)
    {
        var camera = h.Gm.CameraInner!;
        // The extremes start inverted, so the first corner replaces all four. The eight corners
        // are enough, because the picture of a box in front of the camera lies within the outline
        // of its corners.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (float x in new[] { -5.5f, 5.5f })
        {
            foreach (float z in new[] { -7.5f, 7.5f })
            {
                foreach (float y in new[] { 0f, 1f })
                {
                    camera.WorldToScreenPoint(new Vector3(x, y, z), out var p);
                    (minX, minY, maxX, maxY) = (MathF.Min(minX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxX, p.X), MathF.Max(maxY, p.Y));
                }
            }
        }

        return new ScreenRect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Pairs two landscape and two portrait windows with each size in UiSizes.All, so a size added
    /// there is tested without a change here.
    /// </summary>
    public static TheoryData<int, int, int> SizedWindows()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1366, 768), (1920, 1080), (540, 960), (388, 689) })
        {
            foreach (int size in UiSizes.All)
            {
                data.Add(w, h, size);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SizedWindows))]
    public void EveryUiSize_KeepsTheMenuSettingsAndPlayOnScreenApart(int width, int height, int size)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: store => store.SetInt(PlayerKeys.UiSize, size));
        h.Engine.ScreenSize = new Vector2(width, height);
        h.Step();
        float applied = h.Engine.Ui.AppliedUiSize;
        // The settings show the size the player chose, even where a narrow window makes the
        // applied one smaller.
        Assert.Equal(size + "%", h.Gm.Screens.Settings.UiSizeText.Text);
        if (size <= 100 || width > height)
        {
            // Smaller always fits; larger has the room beside the portrait column in a landscape window.
            Assert.Equal(size / 100f, applied, 3);
        }
        else
        {
            // A portrait window may cut an enlargement down, but never below the normal size: 150%
            // may be applied as anything from 1 to 1.5.
            Assert.InRange(applied, 1f, size / 100f);
        }

        // Up to 125% the panels beside a wide window's column keep room enough; at 150% they may give way.
        bool mayHide = size > 125;
        AssertButtonsOnScreenApart(h, width, height, $"menu at {size}%");
        AssertShownOnScreen(h, width, height, $"menu at {size}%");
        AssertSidePanelsInTheirBands(h, width, height, $"menu at {size}%", mayHide);
        AssertClearOfButtons(h, h.Gm.Screens.StartMenu.Title, $"menu at {size}%");

        h.Click(h.Gm.b_setting);
        h.Step();
        AssertButtonsOnScreenApart(h, width, height, $"settings at {size}%");
        AssertShownOnScreen(h, width, height, $"settings at {size}%");
        AssertClearOfButtons(h, h.Gm.Screens.Settings.Volumes, $"settings at {size}%");
        // The second click on the same button leaves the settings again, so that Enter starts play
        // from the menu.
        h.Click(h.Gm.b_setting);
        h.Step();

        h.Tap(Salvobox.Engine.Input.Key.Enter);
        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying, 200, "the tilt");
        AssertButtonsOnScreenApart(h, width, height, $"play at {size}%");
        AssertShownOnScreen(h, width, height, $"play at {size}%");
        AssertSidePanelsInTheirBands(h, width, height, $"play at {size}%", mayHide);
    }

    [Fact]
    public void TheUiSizeButton_TakesTheNextSize_KeepsIt_AndGrowsTheUi()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Engine.ScreenSize = new Vector2(1920, 1080);
        h.Step();
        // Nothing is stored before the first choice. The 0 read here stands for the normal size,
        // since the step to 125% below widens the button by exactly 1.25.
        Assert.Equal(0, h.Store.GetInt(PlayerKeys.UiSize));
        // Measured before the change, as the same element is measured again afterwards for the
        // comparison.
        float play = h.Gm.Screens.StartMenu.Play.GetComponent<UiElement>()!.Rect.Width;
        h.Click(h.Gm.b_setting);
        h.Click(h.Gm.Screens.Settings.UiSize);
        h.Step();
        Assert.Equal(125, h.Store.GetInt(PlayerKeys.UiSize));
        Assert.Equal("125%", h.Gm.Screens.Settings.UiSizeText.Text);
        Assert.Equal(play * 1.25f, h.Gm.Screens.StartMenu.Play.GetComponent<UiElement>()!.Rect.Width, 1);
    }

    /// <summary>Every shown element but the sheets that stretch over the window lies inside it.</summary>
    private static void AssertShownOnScreen(GameHarness h, int width, int height, string screen)
    {
        // Takes in texts and panels as well as buttons. Stretched sheets are left out because
        // their rectangles may pass the window's edge.
        foreach (var e in h.Engine.Ui.Elements.Where(e => e.Owner.ActiveInHierarchy && !e.Stretch))
        {
            var r = e.Rect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"{screen}: {e.Owner.Name} at {r} is off the {width} x {height} screen");
        }
    }

    /// <summary>The box, to the outer edges of its walls, floor to rim, is on screen.</summary>
    private static void AssertBoxOnScreen(GameHarness h, int width, int height)
    {
        var camera = h.Gm.CameraInner!;
        foreach (float x in new[] { -5.5f, 5.5f })
        {
            foreach (float z in new[] { -7.5f, 7.5f })
            {
                foreach (float y in new[] { 0f, 1f })
                {
                    // The result must be true here, whereas BoxOnScreen ignores it: a corner the
                    // camera cannot project has no position worth comparing.
                    Assert.True(camera.WorldToScreenPoint(new Vector3(x, y, z), out var p));
                    // The box gets no half pixel of slack, unlike the UI rectangles.
                    Assert.True(p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height, $"box corner ({x}, {y}, {z}) at {p} is off the {width} x {height} screen");
                }
            }
        }
    }

    /// <summary>A shown panel covers no shown button but its own.</summary>
    private static void AssertClearOfButtons(GameHarness h, Salvobox.Engine.Scene.GameObject panel, string screen)
    {
        // A hidden panel covers nothing, so it passes without a check; the caller has to bring up
        // the right screen first.
        if (!panel.ActiveInHierarchy)
        {
            return;
        }

        var r = panel.GetComponent<UiElement>()!.Rect;
        foreach (var b in h.Engine.Ui.Elements.Where(e => e.Owner.ActiveInHierarchy && e.Owner.GetComponent<Button>() != null && !IsUnder(e.Owner, panel)))
        {
            Assert.False(Overlap(r, b.Rect), $"{screen}: {panel.Name} at {r} covers {b.Owner.Name} at {b.Rect}");
        }
    }

    private static void AssertButtonsOnScreenApart(GameHarness h, int width, int height, string screen)
    {
        // Only buttons that can be pressed count here, while the panel checks also take in the
        // disabled ones. An empty list fails, since both loops would otherwise pass without
        // comparing anything.
        var buttons = h.Engine.Ui.Elements
            .Where(e => e.Owner.ActiveInHierarchy && e.Owner.GetComponent<Button>() is { Interactable: true })
            .ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.Rect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"{screen}: {b.Owner.Name} at {r} is off the {width} x {height} screen");
        }

        for (int i = 0; i < buttons.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a button with itself.
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].Rect;
                var c = buttons[j].Rect;
                bool overlap = a.X < c.X + c.Width - 0.5f && c.X < a.X + a.Width - 0.5f && a.Y < c.Y + c.Height - 0.5f && c.Y < a.Y + a.Height - 0.5f;
                Assert.False(overlap, $"{screen}: {buttons[i].Owner.Name} at {a} overlaps {buttons[j].Owner.Name} at {c} on {width} x {height}");
            }
        }
    }
}
