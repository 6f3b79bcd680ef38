using Raylib_cs;

namespace Salvobox.Desktop.Audio;

/// <summary>
/// The game's sound effects, loaded into the audio device once. Without a device the bank is silent:
/// every call still works and does nothing.
/// </summary>
public sealed class SoundBank : IDisposable
{
    private const int SampleRate = 44100;

    private readonly Dictionary<string, Sound> sounds;
    private bool deviceOpen;

    private SoundBank(Dictionary<string, Sound> sounds, bool deviceOpen)
    {
        this.sounds = sounds;
        this.deviceOpen = deviceOpen;
    }

    /// <summary>True when there is no audio device and nothing will ever be heard.</summary>
    public bool IsSilent => !deviceOpen;

    /// <summary>Opens the audio device and loads every clip of <see cref="SoundSynth"/>.</summary>
    public static SoundBank Create(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log("No sound device; the game runs silently.");
            return new SoundBank(new Dictionary<string, Sound>(StringComparer.Ordinal), deviceOpen: false);
        }

        var sounds = new Dictionary<string, Sound>(StringComparer.Ordinal);
        foreach (string clip in SoundSynth.Clips)
        {
            Sound sound = Load(SoundSynth.Synthesize(clip, SampleRate));
            if (Raylib.IsSoundValid(sound))
            {
                sounds.Add(clip, sound);
            }
            else
            {
                log($"The sound '{clip}' could not be loaded; it will not be heard.");
            }
        }
        return new SoundBank(sounds, deviceOpen: true);
    }

    /// <summary>Plays a clip from its start, cutting it off first if it is already playing.</summary>
    public void Play(string clip)
    {
        if (sounds.TryGetValue(clip, out Sound sound))
        {
            Raylib.StopSound(sound);
            Raylib.PlaySound(sound);
        }
    }

    /// <summary>Stops a clip if it is playing.</summary>
    public void Stop(string clip)
    {
        if (sounds.TryGetValue(clip, out Sound sound))
        {
            Raylib.StopSound(sound);
        }
    }

    /// <summary>Sets the volume of everything the game plays, from 0 (mute) to 1.</summary>
    public void SetMasterVolume(float volume)
    {
        if (deviceOpen)
        {
            Raylib.SetMasterVolume(float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <summary>Unloads the sounds and closes the audio device.</summary>
    public void Dispose()
    {
        foreach (Sound sound in sounds.Values)
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSound(sound);
        }
        sounds.Clear();
        if (deviceOpen)
        {
            deviceOpen = false;
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>Hands mono 16-bit samples to raylib, which copies them into its own buffer.</summary>
    private static unsafe Sound Load(short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
