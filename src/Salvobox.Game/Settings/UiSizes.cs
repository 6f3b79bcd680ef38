using System.Globalization;

namespace Salvobox.Game.Settings;

/// <summary>The UI sizes a player can choose, in percent, and how the choice is stored.</summary>
public static class UiSizes
{
    public const int Normal = 100;

    private static readonly int[] Choices = [90, 100, 125, 150];

    private static readonly string[] Captions = [.. Choices.Select(c => c.ToString(CultureInfo.InvariantCulture) + "%")];

    public static IReadOnlyList<int> All => Choices;

    /// <summary>The size a stored value stands for: 0 (a file from before the setting) or anything unknown is 100%.</summary>
    public static int Stored(int value) => Array.IndexOf(Choices, value) >= 0 ? value : Normal;

    /// <summary>The size after this one, round to the smallest.</summary>
    public static int Next(int percent) => Choices[(Array.IndexOf(Choices, Stored(percent)) + 1) % Choices.Length];

    public static string Caption(int percent) => Captions[Array.IndexOf(Choices, Stored(percent))];
}
