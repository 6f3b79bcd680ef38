using Salvobox.Desktop.Audio;
using Salvobox.Game.Content;

namespace Salvobox.Tests.Desktop.Audio;

/// <summary>The music loops as the game makes them, and as the mixer plays them: crossfaded and ducked.</summary>
public class MusicTests
{
    private const int Rate = Mixer.SampleRate;

    /// <summary>Each loop rendered once for all the tests.</summary>
    private static readonly Lazy<Dictionary<string, float[]>> Loops =
        new(() => MusicSynth.Tracks.ToDictionary(t => t, t => MusicSynth.Render(t, Rate)));

    public static TheoryData<string> Tracks() => new(MusicNames.All);

    /// <summary>The game's mixer with its loops in, effects silent so the output is the music alone.</summary>
    private static Mixer MusicOnly()
    {
        var mixer = Mixer.ForGame(Rate);
        for (int i = 0; i < mixer.Music.Tracks.Count; i++)
        {
            mixer.Music.Load(i, Loops.Value[mixer.Music.Tracks[i]]);
        }

        mixer.SetVolumes(1f, 0f, 1f);
        return mixer;
    }

    private static float[] Render(Mixer mixer, double seconds)
    {
        var output = new float[(int)Math.Round(seconds * Rate)];
        for (int start = 0; start < output.Length; start += 441)
        {
            mixer.Render(output.AsSpan(start, Math.Min(441, output.Length - start)));
        }

        return output;
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s)
        {
            sum += x * x;
        }

        return Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void TheLoops_AreTheGamesMusicNames()
    {
        Assert.Equal(MusicNames.All, MusicSynth.Tracks);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void EveryLoop_LastsTwentyToFortySeconds_LevelledWellUnderTheEffects_WithNothingHarsh(string track)
    {
        var loop = Loops.Value[track];

        Assert.InRange((double)loop.Length / Rate, 20, 40);
        Assert.InRange(LoudnessMeter.Integrated(loop, Rate), MusicSynth.TargetLufs - 0.5, MusicSynth.TargetLufs + 0.5);
        // Even its loudest moment stays under the hits and the events.
        Assert.True(LoudnessMeter.LoudestWindow(loop, Rate) < SoundPlan.Target(ClipCategory.Frequent));
        Assert.True(LoudnessMeter.PeakDb(loop) < SoundPlan.PeakCeiling - 6);
        Assert.True(new FrequencyMeter(loop, Rate).BandShare(4000, Rate / 2.0) < 0.005, "bright partials");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void EveryLoop_RunsOnOverItsLoopPointWithoutASeam(string track)
    {
        var loop = Loops.Value[track];
        var steps = new float[loop.Length - 1];
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i] = Math.Abs(loop[i + 1] - loop[i]);
        }

        Array.Sort(steps);
        Assert.True(Math.Abs(loop[0] - loop[^1]) <= steps[steps.Length * 9 / 10], $"a step of {Math.Abs(loop[0] - loop[^1])} at the loop point");

        // Played through the mixer, the sample after the last is the first again.
        var mixer = MusicOnly();
        mixer.SetMusic(track);
        int latency = new Limiter(Rate, SoundPlan.PeakCeiling - 0.3).Latency;
        var output = new float[loop.Length + latency + 200];
        for (int start = 0; start < output.Length; start += 512)
        {
            mixer.Render(output.AsSpan(start, Math.Min(512, output.Length - start)));
        }

        for (int i = -100; i < 100; i++)
        {
            // The fade-in is long over by the loop's end: what plays is the loop itself.
            Assert.Equal(loop[(i + loop.Length) % loop.Length], output[loop.Length + latency + i], 1e-6);
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void EveryLoop_DoesNotRepeatItselfWithinTheLoop(string track)
    {
        // As written: every bar has a phrase of its own, and the chords change through the loop.
        var score = MusicSynth.Scores.Single(s => s.Name == track);
        Assert.Equal(score.Bars, score.Melody.Distinct().Count());
        Assert.InRange(score.Chords.Distinct().Count(), 6, score.Bars);

        // As heard: the second half is not the first half again (the same four bars twice correlate at about 0.7).
        var loop = Loops.Value[track];
        int half = loop.Length / 2;
        double sum = 0, a = 0, b = 0;
        for (int i = 0; i < half; i++)
        {
            sum += loop[i] * loop[i + half];
            a += loop[i] * loop[i];
            b += loop[i + half] * loop[i + half];
        }

        Assert.InRange(sum / Math.Sqrt(a * b), -0.5, 0.5);
    }

    [Fact]
    public void FromTheMenuToPlay_TheLoopsCrossfadeOverOneAndAHalfSeconds_UnderTheCeiling()
    {
        var mixer = MusicOnly();
        var music = mixer.Music;
        int menu = music.IndexOf(MusicNames.Menu), drift = music.IndexOf(MusicNames.Drift);
        mixer.SetMusic(MusicNames.Menu);
        var before = Render(mixer, 2.0);
        Assert.Equal(1f, music.Level(menu));

        mixer.SetMusic(MusicNames.Drift);
        var first = Render(mixer, MusicPlayer.CrossfadeTime / 2);
        float menuHalf = music.Level(menu), driftHalf = music.Level(drift);
        var second = Render(mixer, MusicPlayer.CrossfadeTime / 2 + 0.01);

        // Equal power halfway: each at about 0.71, their powers adding up to one.
        Assert.InRange(menuHalf, 0.65f, 0.76f);
        Assert.InRange(driftHalf, 0.65f, 0.76f);
        Assert.Equal(1.0, menuHalf * menuHalf + driftHalf * driftHalf, 0.02);
        Assert.Equal(0f, music.Level(menu));
        Assert.Equal(1f, music.Level(drift));
        float[] all = [.. before, .. first, .. second];
        Assert.True(LoudnessMeter.PeakDb(all) < SoundPlan.PeakCeiling, $"peak {LoudnessMeter.PeakDb(all):F2} dBFS");
        Assert.Equal(1f, mixer.LimiterLowestGain);
        // The change is heard at once, and it holds the loudness: no dip or swell of more than 2 dB.
        Assert.InRange(LoudnessMeter.Decibels(Rms(first) / Rms(before)), -2, 2);
    }

    [Fact]
    public void TheWinOverTheMusic_LowersItByTenDecibelsQuickly_ThenLetsItBackWithinASecond()
    {
        var ducked = MusicOnly();
        var plain = MusicOnly();
        foreach (var m in new[] { ducked, plain })
        {
            m.SetMusic(MusicNames.Lantern);
            Render(m, 2.0);
        }

        ducked.Play(SoundNames.Win, duckMusic: true);
        plain.Play(SoundNames.Win);
        double clip = (double)LoudnessMeter.ToFloat(SoundSynth.Synthesize(SoundNames.Win, Rate)).Length / Rate;
        var a = Render(ducked, clip + MusicPlayer.DuckRelease + 0.5);
        var b = Render(plain, clip + MusicPlayer.DuckRelease + 0.5);

        double Drop(double from, double to)
        {
            int i = (int)(from * Rate), j = (int)(to * Rate);
            return LoudnessMeter.Decibels(Rms(a.AsSpan(i, j - i)) / Rms(b.AsSpan(i, j - i)));
        }

        Assert.InRange(Drop(MusicPlayer.DuckAttack + 0.01, clip), MusicPlayer.DuckDb - 0.2, MusicPlayer.DuckDb + 0.2);
        Assert.InRange(Drop(0, MusicPlayer.DuckAttack), MusicPlayer.DuckDb + 1, -1);
        Assert.InRange(Drop(clip + 0.1, clip + 0.4), MusicPlayer.DuckDb + 1, -1);
        Assert.InRange(Drop(clip + MusicPlayer.DuckRelease + 0.05, clip + MusicPlayer.DuckRelease + 0.5), -0.01, 0.01);
        Assert.Equal(1f, ducked.Music.DuckGain);
    }
}
