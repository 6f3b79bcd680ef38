using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Salvobox.Desktop.Audio;

/// <summary>
/// The game's sound on the audio device: one raylib audio stream whose callback pulls every sample from the
/// game's <see cref="Mixer"/>, on the device's own thread. Without a device the bank is silent: every call
/// still works and does nothing.
/// </summary>
public sealed unsafe class SoundBank : IDisposable
{
    /// <summary>The mixer the device's callback reads; raylib's callback takes no user pointer.</summary>
    private static volatile Mixer? playing;

    /// <summary>Set when the mixer failed on the audio thread; the stream is silent from then on.</summary>
    private static volatile string? failure;

    private readonly Mixer? mixer;
    private readonly Action<string> log;
    private AudioStream stream;
    private bool deviceOpen;

    private SoundBank(Mixer? mixer, AudioStream stream, bool deviceOpen, Action<string> log)
    {
        this.mixer = mixer;
        this.stream = stream;
        this.deviceOpen = deviceOpen;
        this.log = log;
    }

    /// <summary>True when there is no audio device and nothing will ever be heard.</summary>
    public bool IsSilent => mixer == null;

    /// <summary>Opens the audio device, synthesises the clips and starts the mix.</summary>
    public static SoundBank Create(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log("No sound device; the game runs silently.");
            return new SoundBank(null, default, deviceOpen: false, log);
        }

        var mixer = Mixer.ForGame(Mixer.SampleRate);
        // 32-bit float samples, one channel: the mixer's own format, so raylib only resamples for the device.
        var stream = Raylib.LoadAudioStream(Mixer.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log("The sound stream could not be opened; the game runs silently.");
            Raylib.CloseAudioDevice();
            return new SoundBank(null, default, deviceOpen: false, log);
        }

        failure = null;
        playing = mixer;
        // The loops take a while to render; the game starts at once and the music fades in when they are done.
        var music = new Thread(() => LoadMusic(mixer, log)) { IsBackground = true, Name = "Music", Priority = ThreadPriority.BelowNormal };
        music.Start();
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return new SoundBank(mixer, stream, deviceOpen: true, log);
    }

    /// <summary>Plays a clip (with the music lowered under it if asked); it joins the copies already sounding as the clip's rules allow.</summary>
    public void Play(string clip, bool duckMusic = false) => mixer?.Play(clip, duckMusic);

    /// <summary>Crossfades to the named music loop; null fades the music out.</summary>
    public void SetMusic(string? track) => mixer?.SetMusic(track);

    /// <summary>Fades a clip out within a few milliseconds.</summary>
    public void Stop(string clip) => mixer?.Stop(clip);

    /// <summary>Sets the master, effects and music volumes, each from 0 (mute) to 1.</summary>
    public void SetVolumes(float master, float effects, float music)
    {
        mixer?.SetVolumes(master, effects, music);
        if (failure is string problem)
        {
            failure = null;
            log($"The sound stopped: {problem}");
        }
    }

    /// <summary>Stops the stream and closes the audio device.</summary>
    public void Dispose()
    {
        if (!deviceOpen)
        {
            return;
        }

        deviceOpen = false;
        if (mixer != null)
        {
            // Unloading takes raylib's audio lock, so no callback is running once it returns.
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            stream = default;
            playing = null;
        }

        Raylib.CloseAudioDevice();
    }

    private static void LoadMusic(Mixer mixer, Action<string> log)
    {
        try
        {
            mixer.LoadMusic();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Without its loops the game still has every sound but the music.
            log($"The music could not be made: {e.Message}");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mixer = playing;
        if (mixer == null)
        {
            output.Clear();
            return;
        }

        try
        {
            mixer.Render(output);
        }
        catch (Exception e)
        {
            // An exception must not cross into the native audio thread: the game goes on without sound.
            playing = null;
            failure = e.Message;
            output.Clear();
        }
    }
}
