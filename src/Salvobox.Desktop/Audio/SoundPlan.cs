using Salvobox.Game.Content;

namespace Salvobox.Desktop.Audio;

/// <summary>What a clip is to the player, which sets how loud it is.</summary>
public enum ClipCategory
{
    /// <summary>Win, loss, second chance, warning: rare and important, the loudest.</summary>
    Event,

    /// <summary>Button clicks and the booster zap: answers to the player's own taps.</summary>
    Ui,

    /// <summary>Shots and hits: many a second, so quieter and varied.</summary>
    Frequent,
}

/// <summary>The volume slider a clip answers to besides the master.</summary>
public enum MixBus
{
    Effects,
    Music,
}

/// <summary>
/// How one clip is levelled and voiced: its category (and a small trim within it), how many copies may sound
/// at once, how close together they may start, how long a start may wait for its turn, how much each copy
/// varies in pitch (semitones either way) and volume (dB either way), and how much lower (dB) a copy starts for
/// each copy already sounding.
/// </summary>
public sealed record ClipPlan(
    ClipCategory Category,
    double TrimLu = 0,
    int VoiceLimit = 1,
    double MinSpacing = 0,
    double MaxDelay = 0,
    double PitchSpread = 0,
    double VolumeSpread = 0,
    double CrowdDb = 0,
    MixBus Bus = MixBus.Effects);

/// <summary>The loudness targets of the categories and the plan of every clip.</summary>
public static class SoundPlan
{
    /// <summary>How far a clip may sit from its category's target, in LU.</summary>
    public const double Tolerance = 2.0;

    /// <summary>No clip's own peak may reach this (dBFS); the mix is limited to the same ceiling.</summary>
    public const double PeakCeiling = -1.0;

    /// <summary>
    /// Loudest 100 ms, in LUFS. Events stand 5 LU over the hits, so the warning is heard over a rattle without
    /// jumping out of it; the clicks sit just under the hits, which they never have to cover.
    /// </summary>
    public static double Target(ClipCategory category) => category switch
    {
        ClipCategory.Event => -15.0,
        ClipCategory.Ui => -21.0,
        _ => -20.0,
    };

    public static IReadOnlyDictionary<string, ClipPlan> Clips { get; } = new Dictionary<string, ClipPlan>(StringComparer.Ordinal)
    {
        // A burst of hits becomes a rattle of starts 30 ms apart, at most four at once; a start that would
        // wait longer than 60 ms is not made, so the rattle ends soon after the hits do.
        [SoundNames.Hit] = new(ClipCategory.Frequent, VoiceLimit: 4, MinSpacing: 0.030, MaxDelay: 0.060, PitchSpread: 0.35, VolumeSpread: 1.5, CrowdDb: 2.0),
        [SoundNames.Shoot] = new(ClipCategory.Frequent, VoiceLimit: 3, MinSpacing: 0.045, MaxDelay: 0.090, PitchSpread: 0.25, VolumeSpread: 1.0, CrowdDb: 2.0),
        [SoundNames.Button] = new(ClipCategory.Ui, VoiceLimit: 2, MinSpacing: 0.030),
        [SoundNames.Feature] = new(ClipCategory.Ui, VoiceLimit: 2, MinSpacing: 0.050),
        [SoundNames.Warning] = new(ClipCategory.Event),
        // The reward sits a little over the loss.
        [SoundNames.Win] = new(ClipCategory.Event, TrimLu: 1.0),
        [SoundNames.Lose] = new(ClipCategory.Event),
        [SoundNames.SecondChance] = new(ClipCategory.Event),
    };

    /// <summary>The loudness a clip is levelled to.</summary>
    public static double TargetOf(string clip)
    {
        var plan = Clips[clip];
        return Target(plan.Category) + plan.TrimLu;
    }
}
