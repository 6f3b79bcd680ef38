namespace Salvobox.Game.Content;

/// <summary>
/// The names of the game's sound clips. The desktop's synthesiser builds one recipe per name; a test holds
/// the two lists together.
/// </summary>
public static class SoundNames
{
    public const string Shoot = "shoot";
    public const string Hit = "hit";
    public const string Warning = "warning";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string SecondChance = "secondchance";
    public const string Button = "button";
    public const string Feature = "feature";

    /// <summary>Every clip name, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } = Array.AsReadOnly([Shoot, Hit, Warning, Win, Lose, SecondChance, Button, Feature]);
}
