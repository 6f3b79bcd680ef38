/*
 * Draws the check's results as charts and saves each one as a PNG. Write is the entry point: it
 * first builds a chart per player plus three for the whole run, all in memory, and only then saves
 * them in that order. Each chart starts from NewPlot, which sets titles, block marks and the level
 * axis, and gets its curves through Line. The numbers come from Report.AtLevel, so a chart and the
 * printed table count the same careers.
 */
using Salvobox.Game.Autoplay;
using ScottPlot;

namespace Salvobox.LevelCheck;

/// <summary>
/// The report's figures as PNG plots, level by level: each player's first-attempt share with its 95% Wilson
/// band and its means over each half of a block, the mean attempts, the median career difficulty at the first play, and the board's hits per ball at
/// difficulty 10000. Blocks of twenty are marked by faint lines.
/// </summary>
internal static class Plots
{
    /// <summary>
    /// Width and height in pixels, passed to SavePng for every chart.
    /// </summary>
    public const int Width = 1400;
    public const int Height = 520;

    /// <summary>Writes the plots into <paramref name="folder"/> and returns their paths.</summary>
    public static IReadOnlyList<string> Write(CheckResult result, string folder)
    {
        // Does nothing when the folder already exists, so a second run can use the same one.
        Directory.CreateDirectory(folder);
        var plots = new List<(string File, Plot Plot)>();
        foreach (var player in result.Players)
        {
            plots.Add(($"first-attempt-{LevelChecker.Name(player)}.png", FirstAttempt(result, player)));
        }

        // The cast makes Average work on doubles. Average throws on an empty list, but PerPlayer
        // only asks for levels that some career reached.
        plots.Add(("attempts.png", PerPlayer(result, "Mean attempts a level, over the careers that reached it", "attempts", at => at.Average(l => (double)l.Attempts.Count))));
        plots.Add(("difficulty.png", PerPlayer(result, "Median adaptive difficulty at the level's first play", "difficulty (10000: the level as written)", at => Statistics.Median(at.Select(l => (double)l.Difficulty).ToArray()))));
        plots.Add(("hits-per-ball.png", HitsPerBall(result)));
        var paths = new List<string>();
        foreach (var (file, plot) in plots)
        {
            string path = Path.Combine(folder, file);
            plot.SavePng(path, Width, Height);
            paths.Add(path);
        }

        return paths;
    }

    /// <summary>One player's first-attempt share level by level, its band, and the means of each block's two halves.</summary>
    private static Plot FirstAttempt(CheckResult result, AutoPlayerKind player)
    {
        var plot = NewPlot(result, Invariant($"{LevelChecker.Name(player)} player: won at the first attempt without the second chance ({result.Seeds} careers, 95% Wilson band)"), "share of careers (%)");
        var levels = Levels(result, player);
        var color = ColorOf(player);
        // A player without any played level still gets a chart, with title and axes but no curves.
        if (levels.Length > 0)
        {
            var xs = levels.Select(l => (double)l).ToArray();
            // The band is worked out from the careers that reached the level, not from all seeds,
            // so it can widen as careers drop out. Its bounds are shares from 0 to 1, hence the
            // factor 100 below.
            var bands = levels.Select(l =>
            {
                var at = Report.AtLevel(result, player, l);
                return Statistics.Wilson(at.Count(c => c.WonFirstAttempt), at.Count);
            }).ToArray();
            var band = plot.Add.FillY(xs, bands.Select(b => 100 * b.Low).ToArray(), bands.Select(b => 100 * b.High).ToArray());
            band.FillColor = color.WithAlpha(0.18);
            band.LineColor = Colors.Transparent;
            band.LegendText = "95% band";
            Line(plot, xs, levels.Select(l => 100 * Figures.FirstAttemptShare(Report.AtLevel(result, player, l))).ToArray(), color, "level");
            var halves = new List<(double X, double Y)>();
            // Integer division takes First back to the start of its block: for First 27, 26 / 20 *
            // 20 + 1 gives 21. The loop then moves on by half a block: 21, 31, 41.
            for (int start = ((result.First - 1) / Report.BlockSize * Report.BlockSize) + 1; start <= result.Last; start += Report.BlockSize / 2)
            {
                // The half may reach beyond the checked range; a level that no career played adds
                // nothing to the list.
                var at = Enumerable.Range(start, Report.BlockSize / 2).SelectMany(l => Report.AtLevel(result, player, l)).ToList();
                if (at.Count > 0)
                {
                    // Two points of equal height make one flat step. The half from 21 runs from
                    // 20.5 to 30.5, where the next half begins, so the joined line jumps upright
                    // between neighbours.
                    halves.Add((start - 0.5, 100 * Figures.FirstAttemptShare(at)));
                    halves.Add((start + (Report.BlockSize / 2) - 0.5, 100 * Figures.FirstAttemptShare(at)));
                }
            }

            var steps = plot.Add.Scatter(halves.Select(h => h.X).ToArray(), halves.Select(h => h.Y).ToArray());
            steps.Color = Colors.Black;
            steps.LineWidth = 2.5f;
            steps.MarkerSize = 0;
            steps.LegendText = "mean over each half block";
        }

        // The two points beyond 0 and 100 keep curves at either extreme off the frame.
        plot.Axes.SetLimitsY(-2, 102);
        plot.ShowLegend(Alignment.LowerLeft);
        return plot;
    }

    /// <summary>
    /// Draws one curve per player. The value callback turns a level's careers into the plotted
    /// figure and never receives an empty list, because Levels drops unreached levels.
    /// </summary>
    private static Plot PerPlayer(CheckResult result, string title, string yLabel, Func<List<CareerLevel>, double> value)
    {
        var plot = NewPlot(result, title, yLabel);
        foreach (var player in result.Players)
        {
            var levels = Levels(result, player);
            if (levels.Length > 0)
            {
                Line(plot, levels.Select(l => (double)l).ToArray(), levels.Select(l => value(Report.AtLevel(result, player, l))).ToArray(), ColorOf(player), LevelChecker.Name(player));
            }
        }

        // The lines rise to the right: the legend keeps clear of them at the upper left.
        plot.ShowLegend(Alignment.UpperLeft);

        return plot;
    }

    /// <summary>
    /// The curve comes from the board facts alone, so it covers each checked level whether or not a
    /// career got there.
    /// </summary>
    private static Plot HitsPerBall(CheckResult result)
    {
        var plot = NewPlot(result, "Hits each ball must land to clear the board built at difficulty 10000 (total strength / 50 balls)", "hits per ball");
        var xs = result.Facts.Select(f => (double)f.Level).ToArray();
        Line(plot, xs, result.Facts.Select(f => (double)f.HitsPerBall).ToArray(), Colors.SteelBlue, "level");
        plot.ShowLegend(Alignment.UpperLeft);
        // Subtracting one puts level 20 in block 0 and level 21 in block 1.
        var blocks = result.Facts.GroupBy(f => (f.Level - 1) / Report.BlockSize).ToList();
        // Each block gives two points at its mean height. Using its own lowest and highest level
        // ends the step at the checked range: levels 5 to 30 give 4.5 to 20.5 and 20.5 to 30.5.
        var mean = plot.Add.Scatter(
            blocks.SelectMany(g => new[] { g.Min(f => f.Level) - 0.5, g.Max(f => f.Level) + 0.5 }).ToArray(),
            blocks.SelectMany(g => Enumerable.Repeat(g.Average(f => (double)f.HitsPerBall), 2)).ToArray());
        mean.Color = Colors.DarkOrange;
        mean.LineWidth = 3;
        mean.MarkerSize = 0;
        mean.LegendText = "block of 20, mean";
        return plot;
    }

    /// <summary>A plot over the checked levels with the blocks marked; the legend goes below the lines.</summary>
    private static Plot NewPlot(CheckResult result, string title, string yLabel)
    {
        var plot = new Plot();
        plot.Title(title, 16);
        plot.XLabel("level", 14);
        plot.YLabel(yLabel, 14);
        // Marks stand half a level before each block start, for instance at 20.5, so they fall
        // between two data points.
        for (int start = ((result.First - 1) / Report.BlockSize * Report.BlockSize) + 1; start <= result.Last; start += Report.BlockSize)
        {
            var line = plot.Add.VerticalLine(start - 0.5);
            line.Color = Colors.Gray.WithAlpha(0.35);
            line.LineWidth = 1;
        }

        // Leaves one level of room on both sides. It also hides the first mark when the range
        // starts inside a block: for First 27 the mark is at 20.5 and the axis begins at 26.
        plot.Axes.SetLimitsX(result.First - 1, result.Last + 1);
        // Holds only until the calling method picks its own corner with a later ShowLegend.
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    /// <summary>
    /// Adds one curve in the shared style; xs and ys must be equally long, as they pair up by
    /// index.
    /// </summary>
    private static void Line(Plot plot, double[] xs, double[] ys, Color color, string label)
    {
        var line = plot.Add.Scatter(xs, ys);
        line.Color = color;
        line.LineWidth = 1.5f;
        line.MarkerSize = 3;
        line.LegendText = label;
    }

    private static string Invariant(FormattableString s) => s.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Levels in rising order that at least one career played. Leaving out the others keeps empty
    /// lists away from the means, medians and the Wilson band.
    /// </summary>
    private static int[] Levels(CheckResult result, AutoPlayerKind player) =>
        Enumerable.Range(result.First, result.Last - result.First + 1).Where(l => Report.AtLevel(result, player, l).Count > 0).ToArray();

    /// <summary>
    /// Any kind not named here falls through to blue, so a further player needs its own arm to be
    /// told apart.
    /// </summary>
    private static Color ColorOf(AutoPlayerKind player) => player switch
    {
        AutoPlayerKind.Strong => Colors.Crimson,
        AutoPlayerKind.Casual => Colors.ForestGreen,
        _ => Colors.RoyalBlue,
    };
}
