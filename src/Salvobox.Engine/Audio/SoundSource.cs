using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Audio;

/// <summary>A sound of the scene, by clip name. The host plays what the engine asks for.</summary>
public sealed class SoundSource : Component
{
    public SoundSource(string clip)
    {
        Clip = clip;
    }

    public string Clip { get; }

    /// <summary>How often it was started in this scene.</summary>
    public int PlayCount { get; private set; }

    public int StopCount { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Plays the clip from its start.</summary>
    public void Play() => Start(duckMusic: false);

    /// <summary>Plays the clip from its start with the music lowered under it while it sounds.</summary>
    public void PlayOverMusic() => Start(duckMusic: true);

    public void Stop()
    {
        StopCount++;
        IsPlaying = false;
        Scene.Engine.Audio.Request(new SoundCommand(Clip, Play: false));
    }

    private void Start(bool duckMusic)
    {
        PlayCount++;
        IsPlaying = true;
        Scene.Engine.Audio.Request(new SoundCommand(Clip, Play: true, duckMusic));
    }
}

/// <summary>Play or stop a clip; a play may ask for the music to be lowered while the clip sounds.</summary>
public readonly record struct SoundCommand(string Clip, bool Play, bool DuckMusic = false);
