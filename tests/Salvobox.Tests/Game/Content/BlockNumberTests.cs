using System.Numerics;
using Salvobox.Desktop.Rendering;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Game.Themes;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Content;

/// <summary>
/// A block's number is printed on its top face as large as the face allows: on every shape and at one to four
/// digits it spans at least half of its fitted width (the face's width where it lies, or, where that is wider,
/// the side of the largest square the face holds: one digit cannot fill a two-cell bar), stays inside the
/// face, and reads on the block's colour. Measured on numbers the game laid out on a real board, as the
/// renderer draws them.
/// </summary>
public class BlockNumberTests
{
    public static TheoryData<int, string, string> EveryShape() => new()
    {
        { 20, "19", "Square" },
        { 33, "19", "Circle" },
        { 38, "19", "Octagon" },
        { 20, "29", "TriangleTR" },
        { 20, "39", "TriangleTL" },
        { 20, "49", "TriangleBR" },
        { 20, "59", "TriangleBL" },
        { 20, "69", "Splitting" },
        { 20, "99", "Hexagon" },
        { 56, "h9", "RectangleH" },
        { 53, "v9", "RectangleV" },
    };

    [Theory]
    [MemberData(nameof(EveryShape))]
    public void ANumber_OfOneToFourDigits_FillsHalfItsFaceInsideIt_AndReads(int level, string code, string shape)
    {
        using var h = GameHarness.Start(level, GameHarness.Level(50, (2, 4, code)));
        h.Step();
        var stackObject = h.StackAt(2, 4);
        var stack = stackObject.GetComponent<StackManager>()!;
        var labelObject = stack.LabelObject!;
        var label = labelObject.GetComponent<Text3D>()!;
        var top = stackObject.Children.Last(c => c != labelObject && c.ChildCount > 0);
        var body = top.GetChild(0);
        var mesh = body.GetComponent<MeshRenderer>()!.Mesh;
        var block = body.GetComponent<BlockManager>()!;
        Assert.Equal(shape, mesh.Name);
        float square = LargestSquare(mesh.Outline);
        Assert.True(square > 0.3f, $"{shape}: the largest square inside is {square}");

        // Up and down again, through numbers of as many digits as the last (a hit that keeps the layout).
        foreach (int value in new[] { 7, 47, 347, 2347, 2346, 346, 345, 45, 5 })
        {
            stack.value = value;
            h.Step();
            Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
            var layout = NumberFace.Fit(mesh, block.rotate, label.Text.Length);
            Assert.Equal((layout.Size, layout.Width, layout.MostHeight), (label.Size, label.MaxWidth, label.MaxHeight));

            // Into the top piece's own x-z, where its outline is given.
            var corner = new Vector2(labelObject.Position.X, labelObject.Position.Z) + stack.PieceCornerFromLabel;
            if (!block.rotate)
            {
                Assert.Equal(new Vector2(top.Position.X, top.Position.Z), corner);
            }

            var centre = new Vector2(labelObject.Position.X + label.FaceOffset.X, labelObject.Position.Z + label.FaceOffset.Z) - corner;
            float width = NumberFace.TextWidth(label.Text.Length, label.Size);
            float inkHeight = label.Size * NumberFace.DigitHeight;
            float chord = NumberFace.ChordAt(mesh.Outline, centre.Y);
            float fitted = MathF.Min(chord, square);
            string at = $"{shape} \"{label.Text}\": {width:0.000} wide, {inkHeight:0.000} high at {centre}, face {chord:0.000} wide there, fitted {fitted:0.000}";

            Assert.True(width >= 0.5f * fitted, at);
            Assert.True(width <= label.MaxWidth + 1e-4f, at);
            Assert.True(NumberFace.Holds(mesh.Outline, centre, new Vector2(width, inkHeight) / 2f), at + " is not inside the face");
            Assert.True(label.MaxHeight >= inkHeight - 1e-4f, at);
            Assert.True(NumberFace.Holds(mesh.Outline, centre, new Vector2(width, label.MaxHeight) / 2f), at + $" stretched to {label.MaxHeight:0.000} is not inside the face");

            // On the face itself, just above it.
            float faceTop = top.Position.Y + Shapes.BlockHeight;
            float printedAt = labelObject.Position.Y + label.FaceOffset.Y;
            Assert.InRange(printedAt - faceTop, 0f, 0.02f);

            Assert.Equal(block.initial_color, label.Face);
            Assert.True(NumberFace.Contrast(label.Color, label.Face!.Value) >= 4.5, at + $" reads {NumberFace.Contrast(label.Color, label.Face!.Value):0.00}:1");
        }
    }

    /// <summary>The side of the largest upright square inside a face: by halving, over a grid of centres.</summary>
    private static float LargestSquare(IReadOnlyList<Vector2> outline)
    {
        float minX = outline.Min(p => p.X), maxX = outline.Max(p => p.X), minZ = outline.Min(p => p.Y), maxZ = outline.Max(p => p.Y);
        bool Fits(float side)
        {
            for (int i = 0; i <= 40; i++)
            {
                for (int j = 0; j <= 40; j++)
                {
                    var c = new Vector2(minX + (maxX - minX) * i / 40f, minZ + (maxZ - minZ) * j / 40f);
                    if (NumberFace.Holds(outline, c, new Vector2(side / 2f)))
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        float lo = 0f, hi = maxX - minX;
        for (int k = 0; k < 20; k++)
        {
            float mid = (lo + hi) / 2f;
            (lo, hi) = Fits(mid) ? (mid, hi) : (lo, mid);
        }

        return lo;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void TheInk_ReadsOnEveryThemeColour_InThisPalette(int light)
    {
        using var h = GameHarness.Start(3, GameHarness.Level(30, (3, 4, "19")), seed: s => s.SetInt("light", light));
        h.Step();
        var lines = ContentTexts.ShippedThemes().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var problems = new List<string>();
        for (int theme = 1; theme <= h.Gm.theme_count; theme++)
        {
            foreach (var colour in ThemeText.ThemeColors(ThemeText.Line(lines, theme)))
            {
                double ratio = NumberFace.Contrast(NumberFace.Ink(colour), colour);
                if (ratio < 4.5)
                {
                    problems.Add($"theme {theme}: {colour} {ratio:0.00}:1");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheInk_OnTheHardestGrey_StillReads()
    {
        // The grey where dark and white ink read alike: the worst case any block colour can be.
        var grey = new Color(0.46f, 0.46f, 0.46f);
        Assert.True(NumberFace.Contrast(NumberFace.Ink(grey), grey) >= 4.5);
        Assert.Equal(NumberFace.DarkInk, NumberFace.Ink(new Color(1f, 0.85f, 0.3f)));
        Assert.Equal(NumberFace.LightInk, NumberFace.Ink(new Color(0.2f, 0.1f, 0.5f)));
    }

    [Fact]
    public void TheLayoutsFontFigures_AreTheShippedFontsOwn()
    {
        var (advance, ink) = GameFont.ReadDigitMetrics(GameFont.DefaultPath, GameFont.BaseSize);
        Assert.Equal(NumberFace.DigitAdvance * GameFont.BaseSize, advance, 0.5f);
        // The ink may only be smaller than laid out for: a taller digit would reach past the face.
        Assert.InRange(ink / GameFont.BaseSize, NumberFace.DigitHeight - 0.03f, NumberFace.DigitHeight + 0.002f);
        Assert.Equal(NumberFace.LetterSpacing * 96f, GameFont.Spacing(96f), 4);
    }
}
