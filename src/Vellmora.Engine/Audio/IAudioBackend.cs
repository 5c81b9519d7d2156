namespace Vellmora.Engine.Audio;

/// <summary>A decoded (or at least measured) sound clip.</summary>
public abstract class AudioClip
{
    protected AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    /// <summary>The resource path the clip was loaded from.</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }
}

/// <summary>Plays one clip at a time. <see cref="IsPlaying"/> follows the clip's length on the engine's real time.</summary>
public interface IAudioPlayer
{
    AudioClip? Clip { get; }

    bool IsPlaying { get; }

    bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    float Volume { get; set; }

    bool Mute { get; set; }

    void Play(AudioClip clip);

    void Stop();
}

/// <summary>The machine's sound output.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for the log ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>Loads a clip from a WAV or OGG file; null when it cannot be decoded.</summary>
    AudioClip? LoadClip(string resourcePath, string filePath);

    /// <summary>A new player for effects or music.</summary>
    IAudioPlayer CreatePlayer();

    /// <summary>Called by the host every frame (streams music, advances timing).</summary>
    void Update(double realTime);
}
