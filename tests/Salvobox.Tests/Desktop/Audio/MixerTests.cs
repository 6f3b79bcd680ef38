/*
 * Plays clips through the mixer and checks what comes out, along with the state of its voices.
 * Some tests use the game's own mixer, others a mixer with a single made-up clip whose shape makes
 * positions and levels predictable. A request only shows in the output or in the voices once a
 * block is rendered, so the tests alternate requests with rendering, and the length rendered
 * between them sets how old each copy is.
 */
using Salvobox.Desktop.Audio;
using Salvobox.Game.Content;

namespace Salvobox.Tests.Desktop.Audio;

/// <summary>The mix as the host plays it: the same mixer, fed the same way, rendered in device-sized blocks.</summary>
public class MixerTests
{
    private const int Rate = Mixer.SampleRate;

    /// <summary>A one-clip mixer whose clip is <paramref name="shape"/> over <paramref name="seconds"/>.</summary>
    private static Mixer OneClip(Func<double, float> shape, double seconds, ClipPlan plan, string name = "x")
    {
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = shape((double)i / Rate);
        }

        return new Mixer([new MixClip(name, samples, plan, Rate)], Rate);
    }

    /// <summary>
    /// Fills the output block by block, the last one cut to what is left. Successive calls on one
    /// mixer carry on where the last stopped.
    /// </summary>
    private static float[] Render(Mixer mixer, int samples, int block = 441)
    {
        var output = new float[samples];
        for (int start = 0; start < samples; start += block)
        {
            mixer.Render(output.AsSpan(start, Math.Min(block, samples - start)));
        }

        return output;
    }

    [Theory]
    [InlineData(0.0, 441)]
    [InlineData(0.0, 1)]
    [InlineData(0.1, 441)]
    [InlineData(0.1, 1)]
    [InlineData(0.1, 4096)]
    public void FiftyHits_InOneFrameOrOver100ms_RattleWithinTheVoiceLimitUnderTheCeiling(double spread, int block)
    {
        var mixer = Mixer.ForGame(Rate);
        int hit = mixer.IndexOf(SoundNames.Hit);
        var output = new float[Rate];
        int asked = 0;
        for (int start = 0; start < output.Length; start += block)
        {
            // The host hands over what one 60 Hz frame asked for, all at once.
            double now = (double)start / Rate;
            // Hit number n is due at n * spread / 50 seconds, and time is rounded down to the last
            // 60 Hz frame. With a spread of 0.1 the hits are 2 ms apart, so the frame at 16.7 ms
            // brings hits 1 to 8 together; with a spread of 0 the first block brings all fifty.
            while (asked < 50 && asked * spread / 50 <= Math.Floor(now * 60) / 60)
            {
                mixer.Play(SoundNames.Hit);
                asked++;
            }

            mixer.Render(output.AsSpan(start, Math.Min(block, output.Length - start)));
        }

        Assert.Equal(50, asked);
        Assert.InRange(mixer.Voices.MostSounding(hit), 3, SoundPlan.Clips[SoundNames.Hit].VoiceLimit);
        Assert.True(LoudnessMeter.PeakDb(output) < SoundPlan.PeakCeiling, $"peak {LoudnessMeter.PeakDb(output):F2} dBFS");
        // The headroom is in the levels: the limiter had nothing to do.
        Assert.Equal(1f, mixer.LimiterLowestGain);
    }

    [Fact]
    public void EveryClipAtOnce_StaysUnderTheCeiling()
    {
        var mixer = Mixer.ForGame(Rate);
        foreach (string clip in SoundNames.All)
        {
            mixer.Play(clip);
            mixer.Play(clip);
        }

        var output = Render(mixer, 2 * Rate);

        Assert.True(LoudnessMeter.PeakDb(output) < SoundPlan.PeakCeiling, $"peak {LoudnessMeter.PeakDb(output):F2} dBFS");
        // Louder than one event's target, which shows that the clips really sounded together and
        // the peak check did not pass on a near-silent mix.
        Assert.True(LoudnessMeter.LoudestWindow(output, Rate) > SoundPlan.Target(ClipCategory.Event));
    }

    [Fact]
    public void ABurstOfRequests_StartsAtTheMinimumSpacingUntilTheLongestDelay()
    {
        var plan = new ClipPlan(ClipCategory.Frequent, VoiceLimit: 8, MinSpacing: 0.030, MaxDelay: 0.060);
        var voices = new VoiceAllocator([new MixClip("x", new float[Rate], plan, Rate)], Rate, Mixer.Seed);
        for (int i = 0; i < 50; i++)
        {
            voices.Request(0, now: 1000);
        }

        voices.StartDue(1000, Rate);

        var delays = voices.Voices.ToArray().Where(v => v.Active).Select(v => v.Delay).Order();
        // At 44100 samples a second, 30 ms is 1323 samples and 60 ms is 2646. A fourth start would
        // have to wait 3969, past the longest delay, so the other 47 requests get no voice,
        // although the limit of 8 is not reached.
        Assert.Equal([0, 1323, 2646], delays);
    }

    [Theory]
    // A fading clip: the oldest copy has died away most and makes room.
    [InlineData(true, 0.0, false)]
    // A steady clip whose later copies come in much lower: the new copy would be the quietest, so it is left out.
    [InlineData(false, 20.0, true)]
    public void AStartOverTheLimit_LeavesOutTheQuietestVoice(bool decaying, double crowdDb, bool newOneLeftOut)
    {
        var plan = new ClipPlan(ClipCategory.Frequent, VoiceLimit: 2, CrowdDb: crowdDb);
        var mixer = OneClip(t => (float)(0.3 * (decaying ? Math.Exp(-t / 0.02) : 1)), 0.5, plan);
        mixer.Play("x");
        Render(mixer, 2000);
        mixer.Play("x");
        Render(mixer, 2000);
        mixer.Play("x");
        // At the third request the copies are 4000 and 2000 samples old. The decaying clip falls
        // by a factor of e every 882 samples, so they stand at about 0.01 and 0.10 of their start,
        // and the oldest is the quietest.
        Render(mixer, 1000, block: 100);

        var positions = mixer.Voices.Voices.ToArray().Where(v => v.Active).Select(v => v.Position).Order().ToArray();
        Assert.Equal(2, positions.Length);
        Assert.Equal(2, mixer.Voices.MostSounding(0));
        if (newOneLeftOut)
        {
            // Both old copies ran on undisturbed: 2000 + 1000 and 2000 + 2000 + 1000 samples.
            Assert.Equal([3000.0, 5000.0], positions);
        }
        else
        {
            // The new copy waited for the oldest to fade out (a few ms) and then started.
            Assert.Equal(3000.0, positions[1]);
            // The new copy has played the 1000 samples less the fade it waited for, and up to two
            // blocks of 100 less than that.
            Assert.InRange(positions[0], 1000 - VoiceAllocator.StealFade * Rate - 200, 1000 - VoiceAllocator.StealFade * Rate);
        }
    }

    [Fact]
    public void Stop_FadesOutWithinAFewMilliseconds_InsteadOfCutting()
    {
        var mixer = OneClip(_ => 0.5f, 1.0, new ClipPlan(ClipCategory.Event));
        mixer.Play("x");
        Render(mixer, 4410);
        mixer.Stop("x");
        var after = Render(mixer, 2205);

        int silentFrom = (int)((VoiceAllocator.StopFade + 0.003) * Rate);
        Assert.All(after[silentFrom..], s => Assert.Equal(0f, s));
        Assert.InRange(after[0], 0.49f, 0.51f);
        for (int i = 1; i < after.Length; i++)
        {
            // A cut would show as a step of about 0.5. With steps under 0.005, the way down from
            // 0.5 takes at least 100 samples, a little over 2 ms.
            Assert.True(Math.Abs(after[i] - after[i - 1]) < 0.005f, $"a step of {after[i] - after[i - 1]} at {i}");
        }
    }

    /// <summary>
    /// The expected level is 0.25 * master * the volume of the clip's own bus, so 0.5 and 0.5 give
    /// 0.0625, and the other bus at 0 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, MixBus.Effects, 0.25f)]
    [InlineData(1f, 0.5f, 1f, MixBus.Effects, 0.125f)]
    [InlineData(1f, 1f, 0f, MixBus.Effects, 0.25f)]
    [InlineData(1f, 1f, 0.5f, MixBus.Music, 0.125f)]
    [InlineData(1f, 0f, 1f, MixBus.Music, 0.25f)]
    [InlineData(0.5f, 0.5f, 1f, MixBus.Effects, 0.0625f)]
    [InlineData(0f, 1f, 1f, MixBus.Music, 0f)]
    public void Volumes_ScaleTheMasterAndTheClipsOwnBus(float master, float effects, float music, MixBus bus, float expected)
    {
        var mixer = OneClip(_ => 0.25f, 1.0, new ClipPlan(ClipCategory.Event, Bus: bus));
        mixer.SetVolumes(master, effects, music);
        mixer.Play("x");

        var output = Render(mixer, Rate / 4);

        Assert.Equal(expected, output[^1], 1e-4);
    }

    [Fact]
    public void EachHit_VariesALittleInPitchAndVolume_TheSameWayEveryRun()
    {
        var first = Mixer.ForGame(Rate);
        var second = Mixer.ForGame(Rate);
        int hit = first.IndexOf(SoundNames.Hit);
        var plan = SoundPlan.Clips[SoundNames.Hit];
        var steps = new List<double>();
        var gains = new List<float>();
        var a = new float[Rate / 5];
        var b = new float[Rate / 5];
        for (int n = 0; n < 12; n++)
        {
            first.Play(SoundNames.Hit);
            second.Play(SoundNames.Hit);
            // One sample is enough to start the voice, so its step and gain can be read while it
            // sounds. Single also demands that the previous hit has ended within its fifth of a
            // second; a longer hit clip would make it throw.
            first.Render(a.AsSpan(0, 1));
            second.Render(b.AsSpan(0, 1));
            var voice = first.Voices.Voices.ToArray().Single(v => v.Active && v.Clip == hit);
            steps.Add(voice.Step);
            gains.Add(voice.Gain);
            first.Render(a.AsSpan(1));
            second.Render(b.AsSpan(1));
            // Both mixers got the same requests and block sizes, so their variations must match
            // sample for sample.
            Assert.Equal(a, b);
        }

        // Twelve times the base-2 logarithm turns a playback ratio into semitones, the unit of the
        // pitch spread.
        Assert.All(steps, s => Assert.InRange(Math.Abs(12 * Math.Log2(s)), 0, plan.PitchSpread));
        Assert.All(gains, g => Assert.InRange(Math.Abs(LoudnessMeter.Decibels(g)), 0, plan.VolumeSpread + 1e-4));
        // The bounds above would also pass with no variation at all, so the twelve hits must
        // differ by a minimum too: 0.005 in step, about 0.09 of a semitone, and 1 dB in volume.
        Assert.True(steps.Max() - steps.Min() > 0.005, "the pitch hardly varies");
        Assert.True(LoudnessMeter.Decibels(gains.Max() / gains.Min()) > 1.0, "the volume hardly varies");
    }
}
