using Vellmora.Engine.Logging;

namespace Vellmora.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time: a player reports <see cref="IAudioPlayer.IsPlaying"/> until its
/// clip's length has passed on the host's real time, exactly as a real device would.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private double now;

    public string Name => "silent";

    public AudioClip? LoadClip(string resourcePath, string filePath)
    {
        try
        {
            var length = ClipLength.Measure(File.ReadAllBytes(filePath));
            return length == null ? null : new SilentClip(resourcePath, length.Value);
        }
        catch (IOException e)
        {
            Log.Error($"audio clip {resourcePath} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A clip of a given length, for tests.</summary>
    public static AudioClip MakeClip(string name, float length) => new SilentClip(name, length);

    public IAudioPlayer CreatePlayer() => new SilentPlayer(this);

    public void Update(double realTime) => now = realTime;

    public void Dispose()
    {
    }

    private sealed class SilentClip(string name, float length) : AudioClip(name, length);

    private sealed class SilentPlayer(SilentAudioBackend backend) : IAudioPlayer
    {
        private double startedAt;

        public AudioClip? Clip { get; private set; }

        public bool IsPlaying => Clip != null && (Loop || backend.now - startedAt < Clip.Length);

        public bool Loop { get; set; }

        public float Volume { get; set; } = 1f;

        public bool Mute { get; set; }

        public void Play(AudioClip clip)
        {
            Clip = clip;
            startedAt = backend.now;
        }

        public void Stop() => Clip = null;
    }
}
