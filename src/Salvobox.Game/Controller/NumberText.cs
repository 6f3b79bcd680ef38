using System.Globalization;

namespace Salvobox.Game.Controller;

/// <summary>Decimal texts of small numbers, made once: labels change many times a second during a volley.</summary>
public static class NumberText
{
    private const int Cached = 4096;

    // A stack's count can dip below 0 for the frame before it goes (two balls on its last block in one step).
    private const int CachedBelowZero = 64;
    private static readonly string?[] Plain = new string?[Cached + CachedBelowZero];
    private static readonly string?[] Times = new string?[Cached];

    public static string Of(int value) =>
        value >= -CachedBelowZero && value < Cached
            ? Plain[value + CachedBelowZero] ??= value.ToString(CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"x " and the number: the ball counter.</summary>
    public static string TimesOf(int value) =>
        value >= 0 && value < Cached
            ? Times[value] ??= "x " + value.ToString(CultureInfo.InvariantCulture)
            : "x " + value.ToString(CultureInfo.InvariantCulture);
}
