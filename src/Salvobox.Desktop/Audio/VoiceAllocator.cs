namespace Salvobox.Desktop.Audio;

/// <summary>
/// The rules of who gets to sound. Each clip has a voice limit and a minimum spacing between starts: a request
/// starts at once or, when the clip started a moment ago, waits its turn behind the last start; a request that
/// would wait longer than the clip's longest delay is not made. A start that finds the clip at its limit fades
/// out the quietest voice first and starts once that is gone, or is dropped when it would itself be the
/// quietest. A copy that joins others of its clip starts lower by the clip's crowding step. The frequent clips vary each start a little in pitch and volume, from the mixer's own random
/// numbers. Time is counted in output samples; the mixer drives this class, and tests drive it the same way.
/// </summary>
public sealed class VoiceAllocator
{
    /// <summary>More than the voice limits add up to.</summary>
    public const int Capacity = 32;

    private const int PendingPerClip = 8;

    /// <summary>A voice that makes room for a new one fades out over this long.</summary>
    public const double StealFade = 0.004;

    /// <summary>A stopped clip fades out over this long instead of being cut.</summary>
    public const double StopFade = 0.008;

    private readonly MixClip[] clips;
    private readonly int rate;
    private readonly Voice[] voices = new Voice[Capacity];
    private readonly long[] pending;
    private readonly int[] pendingCount;
    private readonly long[] lastStart;
    private readonly int[] mostSounding;
    private Noise random;

    public VoiceAllocator(IReadOnlyList<MixClip> clips, int rate, uint seed)
    {
        this.clips = [.. clips];
        this.rate = rate;
        pending = new long[this.clips.Length * PendingPerClip];
        pendingCount = new int[this.clips.Length];
        lastStart = new long[this.clips.Length];
        Array.Fill(lastStart, long.MinValue / 2);
        mostSounding = new int[this.clips.Length];
        random = new Noise(seed);
    }

    public Span<Voice> Voices => voices;

    public MixClip Clip(int index) => clips[index];

    /// <summary>Voices of the clip that sound now, fading ones included.</summary>
    public int Sounding(int clip)
    {
        int count = 0;
        foreach (ref readonly var v in voices.AsSpan())
        {
            if (v.Active && v.Clip == clip)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The most voices of the clip that have sounded together, counted as each one starts.</summary>
    public int MostSounding(int clip) => mostSounding[clip];

    /// <summary>Asks for the clip at output sample <paramref name="now"/>.</summary>
    public void Request(int clip, long now)
    {
        var plan = clips[clip].Plan;
        long spacing = (long)Math.Round(plan.MinSpacing * rate);
        long at = Math.Max(now, lastStart[clip] + spacing);
        if (at - now > (long)Math.Round(plan.MaxDelay * rate) || pendingCount[clip] == PendingPerClip)
        {
            return;
        }

        pending[clip * PendingPerClip + pendingCount[clip]++] = at;
        lastStart[clip] = at;
    }

    /// <summary>Fades every voice of the clip out and forgets its waiting starts.</summary>
    public void Stop(int clip)
    {
        pendingCount[clip] = 0;
        lastStart[clip] = long.MinValue / 2;
        float step = FadeStepOver(StopFade);
        foreach (ref var v in voices.AsSpan())
        {
            if (v.Active && v.Clip == clip)
            {
                BeginFade(ref v, step);
            }
        }
    }

    /// <summary>Starts what is due before <paramref name="blockStart"/> + <paramref name="blockLength"/>.</summary>
    public void StartDue(long blockStart, int blockLength)
    {
        for (int clip = 0; clip < clips.Length; clip++)
        {
            while (pendingCount[clip] > 0)
            {
                long at = Math.Max(pending[clip * PendingPerClip], blockStart);
                if (at >= blockStart + blockLength || !TryStart(clip, (int)(at - blockStart)))
                {
                    break;
                }

                PopPending(clip);
            }
        }
    }

    /// <summary>Starts a voice, or makes room for one; false when the start has to wait for a later block.</summary>
    private bool TryStart(int clip, int delay)
    {
        var plan = clips[clip].Plan;
        float gain = (float)LoudnessMeter.Amplitude(plan.VolumeSpread * Spread());
        double step = Math.Pow(2, plan.PitchSpread * Spread() / 12);
        int sounding = Sounding(clip);
        // A copy that joins others comes in a little lower, so a burst grows denser more than louder.
        gain *= (float)LoudnessMeter.Amplitude(-plan.CrowdDb * sounding);
        if (sounding >= plan.VoiceLimit)
        {
            if (AnyFading(clip))
            {
                return false;
            }

            int quietest = Quietest(clip);
            if (quietest < 0 || gain * clips[clip].LevelAt(0) <= Level(voices[quietest]))
            {
                // The new copy would be the quietest of them: it is the one left out.
                return true;
            }

            BeginFade(ref voices[quietest], FadeStepOver(StealFade));
            return false;
        }

        int free = 0;
        while (free < voices.Length && voices[free].Active)
        {
            free++;
        }

        if (free == voices.Length)
        {
            return true;
        }

        voices[free] = new Voice { Active = true, Clip = clip, Position = 0, Step = step, Gain = gain, Delay = delay, Fade = 1 };
        mostSounding[clip] = Math.Max(mostSounding[clip], sounding + 1);
        return true;
    }

    private bool AnyFading(int clip)
    {
        foreach (ref readonly var v in voices.AsSpan())
        {
            if (v.Active && v.Clip == clip && v.Fading)
            {
                return true;
            }
        }

        return false;
    }

    private int Quietest(int clip)
    {
        int best = -1;
        float bestLevel = float.MaxValue;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Active && voices[i].Clip == clip && Level(voices[i]) < bestLevel)
            {
                best = i;
                bestLevel = Level(voices[i]);
            }
        }

        return best;
    }

    private float Level(in Voice v) => v.Gain * v.Fade * clips[v.Clip].LevelAt(v.Position);

    private void PopPending(int clip)
    {
        int first = clip * PendingPerClip;
        pendingCount[clip]--;
        Array.Copy(pending, first + 1, pending, first, pendingCount[clip]);
    }

    private static void BeginFade(ref Voice v, float step)
    {
        v.FadeStep = Math.Max(v.FadeStep, step);
    }

    private float FadeStepOver(double seconds) => 1f / Math.Max(1f, (float)(seconds * rate));

    /// <summary>Uniform in [-1, 1).</summary>
    private double Spread() => random.Next();
}
