using System.Reflection;

namespace Salvobox.Game.Controller;

/// <summary>The level and theme texts built into the game, for the game and for the content tools.</summary>
public static class ContentTexts
{
    public static string ShippedLevels() => Read("levels.txt");

    public static string ShippedThemes() => Read("themes.txt");

    private static string Read(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Salvobox.Content." + name)
            ?? throw new SalvoboxStartupException($"The game's {name} is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
