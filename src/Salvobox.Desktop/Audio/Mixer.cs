namespace Salvobox.Desktop.Audio;

/// <summary>
/// The game's whole sound: every voice summed, the music loops (<see cref="Music"/>) on the music bus, the
/// effects and music buses and the master applied with short glides (a switch never clicks), and a limiter on
/// the sum so no combination of sounds can clip. The game
/// loop asks for sounds with <see cref="Play"/> and <see cref="Stop"/> from its own thread; the audio device's
/// thread pulls samples with <see cref="Render"/>; a lock guards the hand-over only. Tests render it the same
/// way, so what they measure is what the player hears.
/// </summary>
public sealed class Mixer
{
    public const int SampleRate = 44100;

    /// <summary>The seed of the mixer's own random numbers (pitch and volume spread), apart from the game's.</summary>
    public const uint Seed = 0x5A17B0u;

    private const int MaxBlock = 512;
    private const int CommandCapacity = 256;

    /// <summary>About 10 ms for a volume change to take effect.</summary>
    private const double GlideTime = 0.010;

    private readonly object gate = new();
    private readonly VoiceAllocator allocator;
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly Limiter limiter;
    private readonly float glide;
    private readonly MixCommand[] posted = new MixCommand[CommandCapacity];
    private readonly MixCommand[] taken = new MixCommand[CommandCapacity];
    private readonly float[] effectsBus = new float[MaxBlock];
    private readonly float[] musicBus = new float[MaxBlock];
    private int postedCount;
    private int musicWanted = -1;
    private float masterTarget = 1, effectsTarget = 1, musicTarget = 1;
    private float master = 1, effects = 1, music = 1;
    private long now;

    public Mixer(IReadOnlyList<MixClip> clips, int rate = SampleRate, uint seed = Seed, IReadOnlyList<string>? music = null)
    {
        ArgumentNullException.ThrowIfNull(clips);
        Rate = rate;
        Music = new MusicPlayer(music ?? [], rate, MaxBlock);
        allocator = new VoiceAllocator(clips, rate, seed);
        for (int i = 0; i < clips.Count; i++)
        {
            index.Add(clips[i].Name, i);
        }

        limiter = new Limiter(rate, SoundPlan.PeakCeiling - 0.3);
        glide = (float)(1 - Math.Exp(-1 / (GlideTime * rate)));
    }

    /// <summary>The mixer of the game's own clips, synthesised and levelled, with room for its loops (see <see cref="LoadMusic"/>).</summary>
    public static Mixer ForGame(int rate = SampleRate)
    {
        var clips = new List<MixClip>();
        foreach (string clip in SoundSynth.Clips)
        {
            clips.Add(new MixClip(clip, LoudnessMeter.ToFloat(SoundSynth.Synthesize(clip, rate)), SoundPlan.Clips[clip], rate));
        }

        return new Mixer(clips, rate, music: MusicSynth.Tracks);
    }

    public int Rate { get; }

    /// <summary>The music loops and their crossfade and duck.</summary>
    public MusicPlayer Music { get; }

    /// <summary>The voices and their rules, as the last <see cref="Render"/> left them.</summary>
    public VoiceAllocator Voices => allocator;

    /// <summary>The deepest the limiter has pulled the sum down, as a gain (1 when it never acted).</summary>
    public float LimiterLowestGain => limiter.LowestGain;

    /// <summary>The clip's number in <see cref="Voices"/>, or -1 for a name it does not have.</summary>
    public int IndexOf(string clip) => index.TryGetValue(clip, out int i) ? i : -1;

    /// <summary>Renders the game's loops and hands each to <see cref="Music"/> as it is done: slow, so the host calls it beside the game loop.</summary>
    public void LoadMusic()
    {
        for (int i = 0; i < Music.Tracks.Count; i++)
        {
            Music.Load(i, MusicSynth.Render(Music.Tracks[i], Rate));
        }
    }

    /// <summary>Asks for a clip, with the music lowered while it sounds if <paramref name="duckMusic"/>; unknown names are ignored.</summary>
    public void Play(string clip, bool duckMusic = false) => Post(clip, play: true, duckMusic);

    /// <summary>Fades every voice of the clip out within a few milliseconds.</summary>
    public void Stop(string clip) => Post(clip, play: false, duck: false);

    /// <summary>Crossfades to the named loop; null or an unknown name fades the music out.</summary>
    public void SetMusic(string? track)
    {
        int wanted = Music.IndexOf(track);
        lock (gate)
        {
            musicWanted = wanted;
        }
    }

    /// <summary>Sets the master and bus volumes, each from 0 to 1.</summary>
    public void SetVolumes(float masterVolume, float effectsVolume, float musicVolume)
    {
        lock (gate)
        {
            masterTarget = Level(masterVolume);
            effectsTarget = Level(effectsVolume);
            musicTarget = Level(musicVolume);
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix (mono, full scale 1).</summary>
    public void Render(Span<float> output)
    {
        while (output.Length > 0)
        {
            int length = Math.Min(MaxBlock, output.Length);
            RenderBlock(output[..length]);
            output = output[length..];
        }
    }

    private void RenderBlock(Span<float> output)
    {
        int count;
        float masterGoal, effectsGoal, musicGoal;
        int track;
        lock (gate)
        {
            track = musicWanted;
            count = postedCount;
            Array.Copy(posted, taken, count);
            postedCount = 0;
            masterGoal = masterTarget;
            effectsGoal = effectsTarget;
            musicGoal = musicTarget;
        }

        for (int i = 0; i < count; i++)
        {
            if (taken[i].Play)
            {
                allocator.Request(taken[i].Clip, now);
                if (taken[i].Duck)
                {
                    Music.Duck(now, now + allocator.Clip(taken[i].Clip).Samples.Length);
                }
            }
            else
            {
                allocator.Stop(taken[i].Clip);
            }
        }

        int length = output.Length;
        allocator.StartDue(now, length);
        Array.Clear(effectsBus, 0, length);
        Array.Clear(musicBus, 0, length);
        Music.Want(track);
        Music.Render(musicBus.AsSpan(0, length), now);
        foreach (ref var voice in allocator.Voices)
        {
            if (voice.Active)
            {
                var clip = allocator.Clip(voice.Clip);
                RenderVoice(ref voice, clip, clip.Plan.Bus == MixBus.Music ? musicBus : effectsBus, length);
            }
        }

        for (int i = 0; i < length; i++)
        {
            master += (masterGoal - master) * glide;
            effects += (effectsGoal - effects) * glide;
            music += (musicGoal - music) * glide;
            output[i] = master * (effects * effectsBus[i] + music * musicBus[i]);
        }

        limiter.Process(output);
        now += length;
    }

    private static void RenderVoice(ref Voice voice, MixClip clip, float[] bus, int length)
    {
        int end = clip.Samples.Length;
        for (int i = voice.Delay; i < length; i++)
        {
            if (voice.Position >= end)
            {
                voice.Active = false;
                break;
            }

            bus[i] += clip.SampleAt(voice.Position) * voice.Gain * voice.Fade;
            voice.Position += voice.Step;
            if (voice.FadeStep > 0)
            {
                voice.Fade -= voice.FadeStep;
                if (voice.Fade <= 0)
                {
                    voice.Active = false;
                    break;
                }
            }
        }

        voice.Delay = 0;
    }

    private void Post(string clip, bool play, bool duck)
    {
        if (!index.TryGetValue(clip, out int i))
        {
            return;
        }

        lock (gate)
        {
            // Should the audio thread stall, the newest requests are the ones let go.
            if (postedCount < CommandCapacity)
            {
                posted[postedCount++] = new MixCommand(i, play, duck);
            }
        }
    }

    private static float Level(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private readonly record struct MixCommand(int Clip, bool Play, bool Duck);
}
