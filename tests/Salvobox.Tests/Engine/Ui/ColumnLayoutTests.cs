/*
 * Checks where the UI puts its centred portrait column for different screen shapes, and which
 * elements keep to it. A small scene is built with one button directly on the canvas and one card
 * on a full-screen sheet, then a single frame runs the layout. The expected rectangles are worked
 * out from the column, scaled from the reference width to real pixels.
 */
using System.Numerics;
using Salvobox.Engine.Ui;

namespace Salvobox.Tests.Engine.Ui;

public class ColumnLayoutTests
{
    /// <summary>
    /// The column has the shape 540 by 960, or 9 to 16. At 1920 by 1080 its width is 1080 * 9 / 16
    /// = 607.5, leaving (1920 - 607.5) / 2 = 656.25 on each side. At 500 by 1000 its height is 500
    /// * 16 / 9 = 888.89, leaving 55.56 above and below.
    /// </summary>
    [Theory]
    // Portrait: the column is the screen.
    [InlineData(540, 960, 0, 0, 540, 960)]
    // Wider than portrait: a centred column of the screen's height.
    [InlineData(1920, 1080, 656.25f, 0, 607.5f, 1080)]
    // Taller than portrait: a centred band of the screen's width.
    [InlineData(500, 1000, 0, 55.5556f, 500, 888.8889f)]
    public void Layout_PutsCornerButtonsInTheCentredPortraitColumn_AndSheetsOverTheWholeScreen(
        float screenWidth, float screenHeight, float x, float y, float width, float height)
    {
        UiElement corner = null!, sheet = null!, onSheet = null!;
        var engine = EngineFixture.Create(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent(new UiElement { Stretch = true });
            var button = scene.CreateObject("BottomLeft", canvas);
            // The offset places the element's centre relative to the anchor, with y growing
            // downwards. Half the size inwards on both axes makes the box touch the column's
            // bottom left corner.
            corner = button.AddComponent(new UiElement { Anchor = new Vector2(0f, 1f), Offset = new Vector2(50f, -50f), Size = new Vector2(100f, 100f) });
            button.AddComponent(new Button());
            var dim = scene.CreateObject("Sheet", canvas);
            sheet = dim.AddComponent(new UiElement { Stretch = true, BlocksInput = true });
            var card = scene.CreateObject("Card", dim);
            // The mirror case at the top right: its parent covers the whole screen, yet the card
            // must still land in the column's corner.
            onSheet = card.AddComponent(new UiElement { Anchor = new Vector2(1f, 0f), Offset = new Vector2(-50f, 50f), Size = new Vector2(100f, 100f) });
        });
        engine.ScreenSize = new Vector2(screenWidth, screenHeight);

        engine.Frame(1f / 60f);

        var column = engine.Ui.Column;
        Assert.Equal(x, column.X, 2);
        Assert.Equal(y, column.Y, 2);
        Assert.Equal(width, column.Width, 2);
        Assert.Equal(height, column.Height, 2);
        float scale = width / UiSystem.ReferenceWidth;
        Assert.Equal(new ScreenRect(column.X, column.Y + column.Height - 100f * scale, 100f * scale, 100f * scale), corner.Rect, RectComparer.Instance);
        Assert.Equal(new ScreenRect(column.X + column.Width - 100f * scale, column.Y, 100f * scale, 100f * scale), onSheet.Rect, RectComparer.Instance);
        Assert.Equal(new ScreenRect(0, 0, screenWidth, screenHeight), sheet.Rect);
        // The sheet takes a press beside the column, so the game behind it never sees one.
        Assert.Same(sheet, engine.Ui.TopControlAt(new Vector2(1f, 1f)));
    }

    /// <summary>
    /// Allows a hundredth of a pixel on each side, since the expected values and the layout may
    /// round differently.
    /// </summary>
    private sealed class RectComparer : IEqualityComparer<ScreenRect>
    {
        public static readonly RectComparer Instance = new();

        public bool Equals(ScreenRect a, ScreenRect b) =>
            MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

        /// <summary>
        /// Rectangles that count as equal can differ slightly in their numbers, so only a constant
        /// hash is sure to agree for them.
        /// </summary>
        public int GetHashCode(ScreenRect r) => 0;
    }
}
