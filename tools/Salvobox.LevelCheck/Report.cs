using System.Globalization;
using System.Text;
using Salvobox.Game.Autoplay;

namespace Salvobox.LevelCheck;

/// <summary>The check's table: one line per level, then a summary line and the running time.</summary>
internal static class Report
{
    public static string Write(IReadOnlyList<LevelResult> results, int seeds, TimeSpan elapsed)
    {
        var text = new StringBuilder();
        text.AppendLine(Line("level", "factor", "simple won", "strong won", "simple moves", "strong moves", ""));
        foreach (var r in results)
        {
            string note = r.Strong.Any(g => g.Outcome == PlayOutcome.Error) || r.Simple.Any(g => g.Outcome == PlayOutcome.Error)
                ? "error"
                : r.Strong.Any(g => g.Outcome != PlayOutcome.Won) ? "strong player fails" : "";
            text.AppendLine(Line(
                Int(r.Level),
                r.StrengthFactor is float f ? f.ToString("0.000", CultureInfo.InvariantCulture) : "-",
                WinRate(r.Simple),
                WinRate(r.Strong),
                MedianMoves(r.Simple),
                MedianMoves(r.Strong),
                note));
        }

        int simpleWon = results.Sum(r => Wins(r.Simple));
        int strongWon = results.Sum(r => Wins(r.Strong));
        int games = results.Count * seeds;
        var failed = results.Where(r => r.Strong.Any(g => g.Outcome != PlayOutcome.Won)).Select(r => Int(r.Level)).ToList();
        string failures = failed.Count == 0 ? "no level" : (failed.Count == 1 ? "level " : "levels ") + string.Join(", ", failed);
        text.AppendLine(string.Create(
            CultureInfo.InvariantCulture,
            $"summary: {results.Count} level{(results.Count == 1 ? "" : "s")}, {seeds} seed{(seeds == 1 ? "" : "s")}; simple player won {Percent(simpleWon, games, "0.#")} ({simpleWon}/{games}), strong player won {Percent(strongWon, games, "0.#")} ({strongWon}/{games}); strong player fails at {failures}"));
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"time: {elapsed.TotalSeconds:0.0} s on {Environment.ProcessorCount} cores"));
        return text.ToString();
    }

    /// <summary>The median number of moves of the won games, or "-" when none was won.</summary>
    public static string MedianMoves(IReadOnlyList<PlayRecord> games)
    {
        var moves = games.Where(g => g.Outcome == PlayOutcome.Won).Select(g => g.Moves.Count).Order().ToArray();
        if (moves.Length == 0)
        {
            return "-";
        }

        int mid = moves.Length / 2;
        double median = moves.Length % 2 == 1 ? moves[mid] : (moves[mid - 1] + moves[mid]) / 2.0;
        return median.ToString("0.#", CultureInfo.InvariantCulture);
    }

    private static string WinRate(IReadOnlyList<PlayRecord> games) => Percent(Wins(games), games.Count);

    private static int Wins(IReadOnlyList<PlayRecord> games) => games.Count(g => g.Outcome == PlayOutcome.Won);

    private static string Percent(int part, int whole, string format = "0") =>
        whole == 0 ? "-" : (100.0 * part / whole).ToString(format, CultureInfo.InvariantCulture) + "%";

    private static string Line(string level, string factor, string simple, string strong, string simpleMoves, string strongMoves, string note) =>
        $"{level,5}  {factor,6}  {simple,10}  {strong,10}  {simpleMoves,12}  {strongMoves,12}  {note}".TrimEnd();

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
}
