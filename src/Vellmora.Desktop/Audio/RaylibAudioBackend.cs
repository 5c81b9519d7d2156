using Raylib_cs;
using Vellmora.Engine.Audio;
using Vellmora.Engine.Logging;

namespace Vellmora.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Effects are loaded whole (LoadSound) and each player
/// plays its own alias of them, so one clip can sound several times at once; a looping player
/// streams its clip as music, which raylib loops without a gap. Whether a player is playing
/// comes from the clip's length on the host's real time, exactly as on the silent backend:
/// raylib's own answer is not reliable on every device.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<RaylibPlayer> players = new();
    private readonly List<RaylibClip> clips = new();
    private double now;
    private bool disposed;

    private RaylibAudioBackend()
    {
    }

    /// <inheritdoc/>
    public string Name => "raylib";

    /// <summary>
    /// Opens the sound device; when there is none (a server, CI), answers the engine's silent
    /// backend, which keeps the same timing, and says so in one log line.
    /// </summary>
    public static IAudioBackend Open()
    {
        // ALSA's complaints while the device is looked for belong in the log file, not on the console.
        AlsaMessages.Catch();
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        AlsaMessages.Done(keepQuiet: !ready);
        if (!ready)
        {
            Log.Info("audio: no sound device could be opened; the game runs silently");
            return new SilentAudioBackend();
        }

        Log.Info("audio: sound device ready");
        return new RaylibAudioBackend();
    }

    /// <inheritdoc/>
    public AudioClip? LoadClip(string resourcePath, string filePath)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(filePath);
        }
        catch (IOException e)
        {
            Log.Error($"audio clip {resourcePath} could not be read: {e.Message}");
            return null;
        }

        var length = ClipLength.Measure(data);
        if (length == null)
        {
            Log.Error($"audio clip {resourcePath} is neither WAV nor Ogg Vorbis");
            return null;
        }

        var sound = Raylib.LoadSound(filePath);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error($"audio clip {resourcePath} could not be decoded");
            return null;
        }

        var clip = new RaylibClip(resourcePath, length.Value, filePath, sound);
        clips.Add(clip);
        return clip;
    }

    /// <inheritdoc/>
    public IAudioPlayer CreatePlayer()
    {
        var p = new RaylibPlayer(this);
        players.Add(p);
        return p;
    }

    /// <inheritdoc/>
    public void Update(double realTime)
    {
        now = realTime;
        foreach (var p in players)
        {
            p.Stream();
        }
    }

    /// <summary>Stops every player, unloads the clips and closes the device.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var p in players)
        {
            p.Release();
        }

        foreach (var c in clips)
        {
            Raylib.UnloadSound(c.Sound);
        }

        players.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class RaylibClip(string name, float length, string filePath, Sound sound) : AudioClip(name, length)
    {
        public string FilePath { get; } = filePath;

        public Sound Sound { get; } = sound;
    }

    private sealed class RaylibPlayer(RaylibAudioBackend backend) : IAudioPlayer
    {
        private readonly Dictionary<RaylibClip, Sound> aliases = new();
        private Sound? playingSound;
        private Music? music;
        private RaylibClip? musicClip;
        private double startedAt;
        private float volume = 1;
        private bool mute;

        public AudioClip? Clip { get; private set; }

        public bool IsPlaying => Clip != null && (Loop || backend.now - startedAt < Clip.Length);

        public bool Loop { get; set; }

        public float Volume
        {
            get => volume;
            set
            {
                volume = Math.Clamp(value, 0, 1);
                ApplyVolume();
            }
        }

        public bool Mute
        {
            get => mute;
            set
            {
                mute = value;
                ApplyVolume();
            }
        }

        public void Play(AudioClip clip)
        {
            Stop();
            if (clip is not RaylibClip rc)
            {
                Log.Warn($"audio clip {clip.Name} was not loaded by the raylib backend; not played");
                return;
            }

            Clip = clip;
            startedAt = backend.now;
            if (Loop)
            {
                if (musicClip != rc)
                {
                    UnloadMusic();
                    var m = Raylib.LoadMusicStream(rc.FilePath);
                    if (!Raylib.IsMusicValid(m))
                    {
                        Log.Error($"music {rc.Name} could not be streamed");
                        return;
                    }

                    m.Looping = true;
                    music = m;
                    musicClip = rc;
                }

                ApplyVolume();
                Raylib.PlayMusicStream(music!.Value);
                return;
            }

            if (!aliases.TryGetValue(rc, out var alias))
            {
                alias = Raylib.LoadSoundAlias(rc.Sound);
                aliases[rc] = alias;
            }

            playingSound = alias;
            ApplyVolume();
            Raylib.PlaySound(alias);
        }

        public void Stop()
        {
            if (playingSound is { } s)
            {
                Raylib.StopSound(s);
            }

            if (music is { } m && Clip != null)
            {
                Raylib.StopMusicStream(m);
            }

            playingSound = null;
            Clip = null;
        }

        /// <summary>Feeds the music stream; called every frame.</summary>
        public void Stream()
        {
            if (music is { } m && Clip != null)
            {
                Raylib.UpdateMusicStream(m);
            }
        }

        public void Release()
        {
            Stop();
            foreach (var a in aliases.Values)
            {
                Raylib.UnloadSoundAlias(a);
            }

            aliases.Clear();
            UnloadMusic();
        }

        private void UnloadMusic()
        {
            if (music is { } m)
            {
                Raylib.UnloadMusicStream(m);
            }

            music = null;
            musicClip = null;
        }

        private void ApplyVolume()
        {
            var v = mute ? 0 : volume;
            if (playingSound is { } s)
            {
                Raylib.SetSoundVolume(s, v);
            }

            if (music is { } m)
            {
                Raylib.SetMusicVolume(m, v);
            }
        }
    }
}
