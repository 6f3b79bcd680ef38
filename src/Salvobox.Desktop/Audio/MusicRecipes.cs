using Salvobox.Game.Content;

namespace Salvobox.Desktop.Audio;

/// <summary>
/// The game's three loops, eight bars each: a slow one in C major for the menus, and two for play, one in
/// A minor and one stepping down through F major. Each bar has its own chord and its own phrase, so nothing
/// repeats within a loop; the last chord of each leads back into the first.
/// </summary>
internal static class MusicRecipes
{
    public static IReadOnlyList<MusicScore> Scores { get; } =
    [
        new(MusicNames.Menu, 66,
            Chords: ["C4 E4 G4 B4", "A3 C4 E4 G4", "F3 A3 C4 E4", "G3 B3 D4 E4", "E3 G3 B3 D4", "A3 D4 E4 G4", "D3 F3 A3 C4", "G3 C4 D4 F4"],
            Bass: ["C3", "A2", "F2", "G2", "E2", "A2", "D2", "G2"],
            Melody:
            [
                "E5 - - G5 - - C6 -",
                "B5 - A5 - - - E5 -",
                "A5 - - G5 - - E5 -",
                "D5 - E5 - D5 - - -",
                "B4 - - D5 - - G5 -",
                "E5 - - A5 - - C6 -",
                "C6 - A5 - - F5 - -",
                "G5 - F5 - D5 - - .",
            ],
            Seed: 0x4D3Eu),
        new(MusicNames.Drift, 76,
            Chords: ["A3 C4 E4 G4", "F3 A3 C4 E4", "G3 C4 D4 E4", "G3 B3 D4 G4", "F3 A3 C4 D4", "G3 C4 E4 A4", "F3 A3 C4 E4", "E3 A3 B3 D4"],
            Bass: ["A2", "F2", "C3", "G2", "D3", "A2", "F2", "E2"],
            Melody:
            [
                "A4 C5 E5 - G5 - E5 -",
                "F5 - E5 C5 - - A4 -",
                "G4 C5 D5 - E5 - G5 -",
                "D5 - B4 - G4 - - .",
                "A4 - D5 F5 - E5 D5 -",
                "C5 - - E5 - A5 - G5",
                "E5 - C5 - A4 - C5 -",
                "B4 - A4 - B4 - - .",
            ],
            Seed: 0xD21Fu),
        new(MusicNames.Lantern, 70,
            Chords: ["F3 A3 C4 E4", "E3 G3 B3 D4", "F3 A3 C4 D4", "G3 B3 C4 E4", "Bb3 D4 F4 A4", "A3 C4 E4 G4", "G3 Bb3 D4 F4", "G3 Bb3 C4 F4"],
            Bass: ["F2", "E2", "D2", "C3", "Bb2", "A2", "G2", "C3"],
            Melody:
            [
                "A4 - C5 - E5 - - F5",
                ". - G5 - E5 - B4 -",
                "A4 - - - D5 - F5 -",
                "E5 - - - G5 - E5 -",
                "F5 - D5 - - - A4 -",
                "C5 - E5 - - G5 - -",
                "Bb4 - - D5 - - F5 -",
                "G5 - F5 - C5 - - .",
            ],
            Seed: 0x1A47u),
    ];
}
