using BenchmarkDotNet.Attributes;
using Salvobox.Desktop.Audio;
using Salvobox.Game.Content;

namespace Salvobox.Bench;

/// <summary>
/// One 10 ms device period of the mix while hits rattle and a shot and the warning play: the work the audio
/// thread does about a hundred times a second. It must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private readonly float[] period = new float[441];
    private Mixer? mixer;
    private int n;

    [GlobalSetup]
    public void Setup() => mixer = Mixer.ForGame();

    [Benchmark]
    public float BusyPeriod()
    {
        // A new burst every 20 periods keeps four hit voices and the others sounding.
        if (n++ % 20 == 0)
        {
            for (int i = 0; i < 10; i++)
            {
                mixer!.Play(SoundNames.Hit);
            }

            mixer!.Play(SoundNames.Shoot);
            mixer.Play(SoundNames.Warning);
        }

        mixer!.Render(period);
        return period[^1];
    }
}
