namespace Salvobox.Desktop.Audio;

/// <summary>
/// One music loop as written: its tempo in beats a minute and, bar by bar (four beats each), the pad's
/// chord, the bass note and the plucked melody. A chord or bass is note names ("C4 E4 G4 B4"); a melody bar
/// is eight eighth-notes, each a note name, "-" to hold the one before or "." for a rest. The last bar leads
/// back into the first.
/// </summary>
public sealed record MusicScore(string Name, double Tempo, string[] Chords, string[] Bass, string[] Melody, uint Seed)
{
    public const int BeatsPerBar = 4;
    public const int StepsPerBar = 8;

    public int Bars => Chords.Length;

    /// <summary>The frequency of a note name: a letter, an optional # or b, an octave (A4 is 440 Hz).</summary>
    public static double Frequency(string note)
    {
        ArgumentException.ThrowIfNullOrEmpty(note);
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note name."),
        };
        int at = 1;
        if (at < note.Length && note[at] is '#' or 'b')
        {
            semitone += note[at] == '#' ? 1 : -1;
            at++;
        }

        if (!int.TryParse(note.AsSpan(at), out int octave))
        {
            throw new FormatException($"'{note}' has no octave.");
        }

        int midi = 12 * (octave + 1) + semitone;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }
}
