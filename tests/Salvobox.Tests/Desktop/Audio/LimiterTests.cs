/*
 * Feeds half-second sine tones through a limiter with a ceiling of -1.5 dBFS, once too loud and
 * once below it, and checks the buffer that it rewrites in place.
 */
using Salvobox.Desktop.Audio;

namespace Salvobox.Tests.Desktop.Audio;

public class LimiterTests
{
    private const int Rate = 44100;

    private static float[] Tone(double amplitudeDb, double freq = 440)
    {
        var s = new float[Rate / 2];
        double amplitude = LoudnessMeter.Amplitude(amplitudeDb);
        for (int i = 0; i < s.Length; i++)
        {
            // A sudden start is the hardest case for a limiter.
            s[i] = (float)(amplitude * Math.Sin(Math.Tau * freq * i / Rate + 1.3));
        }

        return s;
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(6.0)]
    [InlineData(20.0)]
    public void LoudInput_NeverPassesTheCeiling(double amplitudeDb)
    {
        var limiter = new Limiter(Rate, -1.5);
        var s = Tone(amplitudeDb);

        limiter.Process(s);

        Assert.True(LoudnessMeter.PeakDb(s) <= -1.5 + 1e-4, $"peak {LoudnessMeter.PeakDb(s):F3} dBFS");
        // It holds the level rather than crushing it.
        Assert.True(LoudnessMeter.PeakDb(s.AsSpan(Rate / 4)) > -3.0);
    }

    [Fact]
    public void QuietInput_PassesUnchanged_AfterTheLookAhead()
    {
        var limiter = new Limiter(Rate, -1.5);
        var input = Tone(-6.0);
        var s = (float[])input.Clone();

        limiter.Process(s);

        // The output lags the input by the latency, so the input without its last samples is
        // compared with the output without its first ones.
        Assert.Equal(input[..^limiter.Latency], s[limiter.Latency..]);
        Assert.Equal(1f, limiter.LowestGain);
    }
}
