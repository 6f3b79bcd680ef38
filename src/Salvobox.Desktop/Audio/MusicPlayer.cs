namespace Salvobox.Desktop.Audio;

/// <summary>
/// The music bus's loops: the one asked for plays round and round; a change of loop crossfades over
/// <see cref="CrossfadeTime"/> with equal-power curves (so the loudness holds through the change), and a loop
/// faded out starts from its beginning next time. A duck lowers the music by <see cref="DuckDb"/> within
/// <see cref="DuckAttack"/>, holds it there for as long as asked and lets it back over
/// <see cref="DuckRelease"/>. Loops may arrive after the music is asked for (they are rendered beside the
/// game); one asked for before it arrives fades in once it is there. Driven by the mixer on the audio thread;
/// nothing here allocates once the loops are in.
/// </summary>
public sealed class MusicPlayer
{
    public const double CrossfadeTime = 1.5;
    public const double DuckDb = -10.0;
    public const double DuckAttack = 0.040;
    public const double DuckRelease = 1.0;

    private readonly float[]?[] loops;
    private readonly int[] position;
    private readonly float[] fade;
    private readonly float[] duckGain;
    private readonly float fadeStep;
    private readonly float attackStep, releaseStep;
    private int wanted = -1;
    private long duckUntil = long.MinValue;
    private float duckDb;

    public MusicPlayer(IReadOnlyList<string> tracks, int rate, int maxBlock)
    {
        ArgumentNullException.ThrowIfNull(tracks);
        Tracks = tracks;
        loops = new float[tracks.Count][];
        position = new int[tracks.Count];
        fade = new float[tracks.Count];
        duckGain = new float[maxBlock];
        fadeStep = (float)(1 / (CrossfadeTime * rate));
        attackStep = (float)(-DuckDb / (DuckAttack * rate));
        releaseStep = (float)(-DuckDb / (DuckRelease * rate));
    }

    public IReadOnlyList<string> Tracks { get; }

    /// <summary>The loop's number in <see cref="Tracks"/>, or -1.</summary>
    public int IndexOf(string? track)
    {
        for (int i = 0; i < Tracks.Count; i++)
        {
            if (string.Equals(Tracks[i], track, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Hands over a rendered loop; safe from any thread.</summary>
    public void Load(int track, float[] samples) => Volatile.Write(ref loops[track], samples);

    /// <summary>True once the loop's samples are in.</summary>
    public bool IsLoaded(int track) => Volatile.Read(ref loops[track]) != null;

    /// <summary>How far the loop is faded in, as its gain (0 to 1), before the duck.</summary>
    public float Level(int track) => MathF.Sin(fade[track] * MathF.PI / 2);

    /// <summary>The duck's gain now (1 when the music is not lowered).</summary>
    public float DuckGain => (float)LoudnessMeter.Amplitude(duckDb);

    /// <summary>The loop to play (-1 for none), as the mixer takes it from the game.</summary>
    internal void Want(int track) => wanted = track;

    /// <summary>Lowers the music from <paramref name="now"/> until <paramref name="until"/> (output samples).</summary>
    internal void Duck(long now, long until) => duckUntil = Math.Max(duckUntil, Math.Max(now, until));

    /// <summary>Adds the next samples of the music into <paramref name="bus"/>, which starts at <paramref name="now"/>.</summary>
    internal void Render(Span<float> bus, long now)
    {
        int length = bus.Length;
        for (int i = 0; i < length; i++)
        {
            bool ducked = now + i < duckUntil;
            if (ducked && duckDb > DuckDb)
            {
                duckDb = Math.Max((float)DuckDb, duckDb - attackStep);
            }
            else if (!ducked && duckDb < 0)
            {
                duckDb = Math.Min(0f, duckDb + releaseStep);
            }

            duckGain[i] = duckDb == 0 ? 1f : MathF.Pow(10, duckDb / 20);
        }

        for (int t = 0; t < loops.Length; t++)
        {
            var loop = Volatile.Read(ref loops[t]);
            bool rising = t == wanted;
            if (loop == null || (!rising && fade[t] == 0))
            {
                continue;
            }

            int at = position[t];
            float f = fade[t];
            for (int i = 0; i < length; i++)
            {
                f = rising ? Math.Min(1f, f + fadeStep) : Math.Max(0f, f - fadeStep);
                float gain = f == 1f ? 1f : MathF.Sin(f * MathF.PI / 2);
                bus[i] += loop[at] * gain * duckGain[i];
                if (++at == loop.Length)
                {
                    at = 0;
                }
            }

            fade[t] = f;
            // Faded out, it starts from the beginning when it is next asked for.
            position[t] = f == 0 ? 0 : at;
        }
    }
}
