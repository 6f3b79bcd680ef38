using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Tests.Game.Content;

/// <summary>
/// Every caption and label reads: at least 4.5:1 against what lies behind it (the WCAG AA level for text),
/// in both palettes and every theme. A screen label is measured against its own and its parents' faces laid
/// over each colour the scene shows (walls, floor, panels, blocks, the sky); a 3D label against its rim, and a
/// block's number against the block it is printed on.
/// Prices out of reach are measured dimmed, in the runs without gems.
/// </summary>
public class ContrastTests
{
    private const double Needed = 4.5;

    /// <summary>A five-block stack, so that all five colours of the theme stand on the board.</summary>
    private static readonly string FullStack = GameHarness.Level(30, (3, 4, "19"), (5, 1, "15"));

    private static IEnumerable<GameObject> Everything(IEnumerable<GameObject> roots) =>
        roots.SelectMany(r => new[] { r }.Concat(Everything(r.Children)));

    public static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static Color Over(Color top, Color below) => new(
        top.R * top.A + below.R * (1f - top.A),
        top.G * top.A + below.G * (1f - top.A),
        top.B * top.A + below.B * (1f - top.A),
        1f);

    /// <summary>The faces (images without an icon) from the canvas down to the label's own object.</summary>
    private static List<Color> Faces(GameObject label)
    {
        var faces = new List<Color>();
        for (var o = label; o != null; o = o.Parent)
        {
            if (o.GetComponent<Image>() is { Sprite: null } face)
            {
                faces.Insert(0, face.Color);
            }
        }

        return faces;
    }

    /// <summary>
    /// The focus ring round every button and every slider that keys move, in both palettes: one of its two
    /// bands stands out 4.5:1 against whatever lies around the control, and its bright band 3:1 against the
    /// control's own face (a slider has none: what shows between it and the ring), so the ring reads on any
    /// screen and apart from what it circles.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void FocusRing_StandsOutRoundEveryButton_InThisPalette(int light)
    {
        using var h = GameHarness.Start(3, FullStack, seed: s => s.SetInt("light", light));
        h.Step();
        var ring = h.Engine.Ui.FocusRing;
        var objects = Everything(h.Engine.Scene.Roots).ToList();
        var sceneColours = objects.Where(o => o.ActiveInHierarchy)
            .SelectMany(o => o.Components.OfType<MeshRenderer>()).Select(r => r.Color with { A = 1f })
            .Append(h.Gm.CameraInner!.Background with { A = 1f })
            .Distinct().ToList();
        var buttons = objects.Where(o => o.GetComponent<Button>() != null || o.GetComponent<Slider>() is { Interactive: true }).ToList();
        Assert.Contains(h.Gm.b_play, buttons);
        Assert.Contains(h.Gm.Screens.Controls.Back, buttons);
        Assert.Contains(h.Gm.Screens.Settings.EffectsVolume.Slider.Owner, buttons);
        var problems = new List<string>();
        foreach (var button in buttons)
        {
            var faces = Faces(button);
            // A button is measured against the last face of its chain; a slider, drawn with no face, against all of them.
            bool hasFace = button.GetComponent<Button>() != null;
            var around = hasFace ? faces.Take(faces.Count - 1).ToList() : faces;
            foreach (var behind in sceneColours)
            {
                var backdrop = around.Aggregate(behind, (below, face) => Over(face, below));
                double outside = Math.Max(Ratio(ring.Bright, backdrop), Ratio(ring.Dark, backdrop));
                double inside = Ratio(ring.Bright, hasFace ? Over(faces[^1], backdrop) : backdrop);
                if (outside < Needed || inside < 3.0)
                {
                    problems.Add($"{button.Name}: {outside:0.00}:1 around, {inside:0.00}:1 on its face, over {behind}");
                    break;
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheMeasure_KnowsBlackOnWhiteAndGreyOnGrey()
    {
        Assert.Equal(21.0, Ratio(Color.Black, Color.White), 2);
        Assert.Equal(1.0, Ratio(new Color(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5f)), 3);
        // The fault this guards against: white captions straight on the bright palette's light grey.
        Assert.True(Ratio(Color.White, new Color(0.95f, 0.95f, 0.95f)) < Needed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void EveryLabel_ReadsInThisPalette_InEveryTheme(int light)
    {
        int themes;
        using (var first = GameHarness.Start(3, FullStack))
        {
            themes = first.Gm.theme_count;
        }

        Assert.True(themes >= 2);
        var problems = new List<string>();
        for (int theme = 1; theme <= themes; theme++)
        {
            int chosen = theme;
            using var h = GameHarness.Start(3, FullStack, seed: s =>
            {
                s.SetInt("light", light);
                s.SetInt("theme", chosen);
                if (chosen % 2 == 1)
                {
                    // Half the runs with no gems: the prices out of reach are dimmed, and must still read.
                    s.SetInt("session_count", 1);
                    s.SetInt("gem", 0);
                }
            });
            h.Step();
            var objects = Everything(h.Engine.Scene.Roots).ToList();
            var sceneColours = objects.Where(o => o.ActiveInHierarchy)
                .SelectMany(o => o.Components.OfType<MeshRenderer>()).Select(r => r.Color with { A = 1f })
                .Append(h.Gm.CameraInner!.Background with { A = 1f })
                .Distinct().ToList();
            Assert.Contains(h.Gm.BBack!.GetComponent<MeshRenderer>()!.Color with { A = 1f }, sceneColours);

            foreach (var label in objects.SelectMany(o => o.Components.OfType<Label>()))
            {
                var faces = Faces(label.Owner);
                foreach (var behind in sceneColours)
                {
                    var backdrop = faces.Aggregate(behind, (below, face) => Over(face, below));
                    double ratio = Ratio(Over(label.Color, backdrop), backdrop);
                    if (ratio < Needed)
                    {
                        problems.Add($"theme {theme}: {label.Owner.Name} \"{label.Text}\" {ratio:0.00}:1 over {behind}");
                        break;
                    }
                }
            }

            foreach (var text in objects.SelectMany(o => o.Components.OfType<Text3D>()))
            {
                // A number printed on a block is measured on the block's face; a label facing the camera on its rim.
                var behind = text.Face ?? text.Outline;
                double ratio = Ratio(text.Color, behind);
                if (ratio < Needed || behind.A < 1f)
                {
                    problems.Add($"theme {theme}: 3D {text.Owner.Name} \"{text.Text}\" {ratio:0.00}:1 on its {(text.Face.HasValue ? "face" : "rim")}");
                }
            }

            // Every standing block's number lies on its top block's colour.
            foreach (var stack in objects.SelectMany(o => o.Components.OfType<Salvobox.Game.Pieces.StackManager>()))
            {
                if (stack.LabelObject?.GetComponent<Text3D>() is { Text.Length: > 0 } number && number.Owner.ActiveInHierarchy)
                {
                    var top = stack.Owner.Children.Last(c => c != stack.LabelObject && c.ChildCount > 0);
                    Assert.Equal(top.GetChild(0).GetComponent<Salvobox.Game.Pieces.BlockManager>()!.initial_color, number.Face);
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
