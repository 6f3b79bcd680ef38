/*
 * Checks that the three volumes read back limited to 0 to 1, and that NaN, which slips through
 * ordinary range comparisons, becomes silence.
 */
using Salvobox.Engine.Audio;

namespace Salvobox.Tests.Engine.Audio;

public class AudioSystemTests
{
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void EveryVolume_StaysFromSilentToFull(float set, float read)
    {
        var audio = new AudioSystem { MasterVolume = set, EffectsVolume = set, MusicVolume = set };

        Assert.Equal(read, audio.MasterVolume);
        Assert.Equal(read, audio.EffectsVolume);
        Assert.Equal(read, audio.MusicVolume);
    }
}
