using BenchmarkDotNet.Attributes;
using Salvobox.Desktop.Audio;
using Salvobox.Game.Content;

namespace Salvobox.Bench;

/// <summary>
/// One 10 ms device period of the mix while hits rattle and a shot and the warning play over the music, which
/// crossfades between two loops and ducks under the win: the work the audio thread does about a hundred
/// times a second. It must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private readonly float[] period = new float[441];
    private Mixer? mixer;
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        mixer = Mixer.ForGame();
        mixer.LoadMusic();
    }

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

        // A change of loop every 300 periods (3 s), so half the time is spent crossfading, and a win in between.
        if (n % 300 == 1)
        {
            mixer!.SetMusic(n % 600 == 1 ? MusicNames.Menu : MusicNames.Drift);
        }
        else if (n % 300 == 150)
        {
            mixer!.Play(SoundNames.Win, duckMusic: true);
        }

        mixer!.Render(period);
        return period[^1];
    }
}
