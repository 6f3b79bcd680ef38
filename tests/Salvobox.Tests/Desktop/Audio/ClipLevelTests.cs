/*
 * Synthesizes the game's clips and measures them, so that a change to the synthesizer or the sound
 * plan that upsets their balance fails here. The theory holds one clip at one sample rate against
 * its plan, while the loudness fact compares clips with each other through a table filled once, at
 * the mixer's rate.
 */
using Salvobox.Desktop.Audio;
using Salvobox.Game.Content;

namespace Salvobox.Tests.Desktop.Audio;

/// <summary>Every clip as the game makes it: on its category's loudness, with room under full scale.</summary>
public class ClipLevelTests
{
    private static readonly Dictionary<string, double> Loudness = SoundNames.All.ToDictionary(c => c, c => LoudnessOf(c, Mixer.SampleRate));

    private static double LoudnessOf(string clip, int rate) =>
        LoudnessMeter.LoudestWindow(LoudnessMeter.ToFloat(SoundSynth.Synthesize(clip, rate)), rate);

    [Theory]
    [MemberData(nameof(ClipsAndRates))]
    public void EveryClip_SitsOnItsCategoryTargetUnderTheCeiling(string clip, int rate)
    {
        var samples = LoudnessMeter.ToFloat(SoundSynth.Synthesize(clip, rate));

        // A clip lasts from 10 ms to 3 s whatever the rate: at 22050 that is 220 to 66150 samples.
        Assert.InRange(samples.Length, rate / 100, rate * 3);
        Assert.InRange(LoudnessMeter.LoudestWindow(samples, rate),
            SoundPlan.Target(SoundPlan.Clips[clip].Category) - SoundPlan.Tolerance,
            SoundPlan.Target(SoundPlan.Clips[clip].Category) + SoundPlan.Tolerance);
        Assert.True(LoudnessMeter.PeakDb(samples) < SoundPlan.PeakCeiling, $"{clip} peaks at {LoudnessMeter.PeakDb(samples):F2} dBFS");
    }

    [Fact]
    public void TheReward_IsAtLeastAsLoudAsTheLoss_AndTheWarningNoLongerTowersOverAHit()
    {
        Assert.True(Loudness[SoundNames.Win] >= Loudness[SoundNames.Lose]);
        Assert.InRange(Loudness[SoundNames.Warning] - Loudness[SoundNames.Hit], 2.0, 7.0);
        // An implication written as "not an event, or louder than the hit": clips of other
        // categories pass without being compared.
        Assert.All(SoundNames.All, c => Assert.True(SoundPlan.Clips[c].Category != ClipCategory.Event || Loudness[c] > Loudness[SoundNames.Hit]));
    }

    [Fact]
    public void TheHit_KeepsLittleOfItsEnergyInTheHarshBand()
    {
        var hit = new FrequencyMeter(LoudnessMeter.ToFloat(SoundSynth.Synthesize(SoundNames.Hit, Mixer.SampleRate)), Mixer.SampleRate);

        // It had half its energy between 2 and 5 kHz and a centroid at 4.2 kHz; still bright, no longer harsh.
        Assert.InRange(hit.BandShare(2000, 5000), 0.15, 0.35);
        Assert.InRange(hit.Centroid(), 2000, 3500);
    }

    public static TheoryData<string, int> ClipsAndRates()
    {
        var data = new TheoryData<string, int>();
        foreach (string clip in SoundNames.All)
        {
            data.Add(clip, Mixer.SampleRate);
            // A second rate shows that level, peak and length hold when the synthesizer runs at
            // something other than the mixer's rate.
            data.Add(clip, 22050);
        }

        return data;
    }
}
