/*
 * Checks the loudness meter from the inside out: first the coefficients of its two weighting
 * filters, then the readings for sines of known loudness, then how a clip shorter than the window
 * is averaged.
 */
using Salvobox.Desktop.Audio;

namespace Salvobox.Tests.Desktop.Audio;

public class LoudnessMeterTests
{
    [Fact]
    public void Weighting_At48kHz_HasTheBroadcastCoefficients()
    {
        var shelf = Biquad.LoudnessShelf(48000);
        var highPass = Biquad.LoudnessHighPass(48000);

        // Both arrays run in the same order, the shelf's five coefficients and then the
        // high-pass's two feedback ones; reordering one alone breaks the pairing.
        double[] expected = [1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585, -1.99004745483398, 0.99007225036621];
        double[] actual = [shelf.B0, shelf.B1, shelf.B2, shelf.A1, shelf.A2, highPass.A1, highPass.A2];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], actual[i], 1e-8);
        }
    }

    /// <summary>
    /// A full-scale sine has a mean square of 0.5, which is -3.01 dB; at 997 Hz the weighting
    /// leaves that as it is, and half the amplitude takes off another 6.02 dB, giving -9.03.
    /// </summary>
    [Theory]
    [InlineData(44100, 997, 1.0, -3.01)]
    [InlineData(48000, 997, 1.0, -3.01)]
    [InlineData(22050, 997, 0.5, -9.03)]
    // The published 48 kHz filter's response at these frequencies, worked out from its coefficients.
    [InlineData(48000, 8000, 1.0, 0.34)]
    [InlineData(44100, 8000, 1.0, 0.34)]
    [InlineData(48000, 100, 1.0, -4.83)]
    [InlineData(44100, 20, 1.0, -16.98)]
    public void Sine_ReadsItsKnownLoudness(int rate, double freq, double amplitude, double lufs)
    {
        var s = new float[rate];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = (float)(amplitude * Math.Sin(Math.Tau * freq * i / rate));
        }

        Assert.Equal(lufs, LoudnessMeter.LoudestWindow(s, rate), 0.05);
    }

    [Fact]
    public void ShortClick_IsAveragedOverTheWholeWindow()
    {
        const int rate = 48000;
        var tone = new float[rate / 10];
        var half = new float[rate / 20];
        for (int i = 0; i < tone.Length; i++)
        {
            tone[i] = (float)Math.Sin(Math.Tau * 997 * i / rate);
        }

        // The half clip is the tone's first 50 ms out of 100 ms, 2400 of 4800 samples.
        tone.AsSpan(0, half.Length).CopyTo(half);

        // Half the energy in the same window: 3 dB down, not the same loudness.
        Assert.Equal(LoudnessMeter.LoudestWindow(tone, rate) - 3.01, LoudnessMeter.LoudestWindow(half, rate), 0.1);
    }
}
