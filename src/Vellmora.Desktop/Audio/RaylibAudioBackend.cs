using Raylib_cs;
using Vellmora.Engine.Audio;
using Vellmora.Engine.Logging;

namespace Vellmora.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Every raylib audio call is made on one audio thread of its own
/// (<see cref="AudioThread"/>): raylib's audio functions are not all safe to call from two threads, and
/// feeding the music stream on the frame loop made each frame wait for raylib's mixing thread. The main
/// thread only hands over what to play, which never waits; the audio thread plays it at once and feeds
/// the music about every <see cref="FeedInterval"/>.
/// An effect is decoded the first time it is played (a level uses a handful of the game's clips) and
/// kept; each player plays its own alias of it, so one clip can sound several times at once. A looping
/// player streams its clip as music, which raylib loops without a gap. Whether a player is playing
/// comes from the clip's length on the host's real time, exactly as on the silent backend: raylib's own
/// answer is not reliable on every device.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>How often the audio thread refills the music stream (raylib's stream holds two buffers of a 30th of a second).</summary>
    public static readonly TimeSpan FeedInterval = TimeSpan.FromMilliseconds(10);

    private readonly AudioThread thread;

    // The audio thread's own: the clips decoded so far and the players whose music streams.
    private readonly List<RaylibClip> decoded = new();
    private readonly List<RaylibPlayer> streaming = new();

    // The main thread's own.
    private readonly List<RaylibPlayer> players = new();
    private double now;
    private bool disposed;

    private RaylibAudioBackend(AudioThread thread)
    {
        this.thread = thread;
    }

    /// <inheritdoc/>
    public string Name => "raylib";

    /// <summary>
    /// Opens the sound device on the audio thread; when there is none (a server, CI), answers the
    /// engine's silent backend, which keeps the same timing, and says so in one log line.
    /// </summary>
    public static IAudioBackend Open()
    {
        RaylibAudioBackend? backend = null;
        var thread = new AudioThread("vellmora-audio", FeedInterval, () => backend?.Feed());
        var ready = thread.Invoke(() =>
        {
            // ALSA's complaints while the device is looked for belong in the log file, not on the console;
            // ALSA hooks them per thread, so they are caught on the thread that opens the device.
            AlsaMessages.Catch();
            Raylib.InitAudioDevice();
            var ok = Raylib.IsAudioDeviceReady();
            AlsaMessages.Done(keepQuiet: !ok);
            return ok;
        });
        if (!ready)
        {
            thread.Dispose();
            Log.Info("audio: no sound device could be opened; the game runs silently");
            return new SilentAudioBackend();
        }

        backend = new RaylibAudioBackend(thread);
        Log.Info("audio: sound device ready (every sound call on the audio thread)");
        return backend;
    }

    /// <inheritdoc/>
    public AudioClip? LoadClip(string resourcePath, string filePath)
    {
        // Only measured here: the clip is decoded on the audio thread the first time it plays.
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

        return new RaylibClip(resourcePath, length.Value, filePath);
    }

    /// <inheritdoc/>
    public IAudioPlayer CreatePlayer()
    {
        var p = new RaylibPlayer(this);
        players.Add(p);
        return p;
    }

    /// <inheritdoc/>
    public void Update(double realTime) => now = realTime;

    /// <summary>Stops every player, unloads the clips and closes the device, on the audio thread; then ends it.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        var all = players.ToArray();
        players.Clear();
        thread.Post(() =>
        {
            foreach (var p in all)
            {
                p.ReleaseOnAudioThread();
            }

            streaming.Clear();
            Log.Info($"audio: {decoded.Count} clips were decoded in this run (each on its first play)");
            foreach (var c in decoded)
            {
                c.Unload();
            }

            decoded.Clear();
            Raylib.CloseAudioDevice();
        });
        thread.Dispose();
    }

    // Audio thread: refills the music streams.
    private void Feed()
    {
        foreach (var p in streaming)
        {
            p.FeedOnAudioThread();
        }
    }

    private sealed class RaylibClip(string name, float length, string filePath) : AudioClip(name, length)
    {
        // Audio thread only.
        private Sound? sound;
        private bool tried;

        public string FilePath { get; } = filePath;

        /// <summary>The decoded sound, decoded now if this is its first use; null when it cannot be decoded (logged once).</summary>
        public Sound? Decode(List<RaylibClip> decoded)
        {
            if (!tried)
            {
                tried = true;
                var s = Raylib.LoadSound(FilePath);
                if (Raylib.IsSoundValid(s))
                {
                    sound = s;
                    decoded.Add(this);
                }
                else
                {
                    Log.Error($"audio clip {Name} could not be decoded");
                }
            }

            return sound;
        }

        public void Unload()
        {
            if (sound is { } s)
            {
                Raylib.UnloadSound(s);
            }

            sound = null;
        }
    }

    private sealed class RaylibPlayer(RaylibAudioBackend backend) : IAudioPlayer
    {
        // Main thread: what the game sees.
        private double startedAt;
        private float volume = 1;
        private bool mute;

        // Audio thread: what raylib plays.
        private readonly Dictionary<RaylibClip, Sound> aliases = new();
        private Sound? playingSound;
        private Music? music;
        private RaylibClip? musicClip;
        private bool musicPlaying;

        public AudioClip? Clip { get; private set; }

        public bool IsPlaying => Clip != null && (Loop || backend.now - startedAt < Clip.Length);

        public bool Loop { get; set; }

        public float Volume
        {
            get => volume;
            set
            {
                volume = Math.Clamp(value, 0, 1);
                PostVolume();
            }
        }

        public bool Mute
        {
            get => mute;
            set
            {
                mute = value;
                PostVolume();
            }
        }

        private float Heard => mute ? 0 : volume;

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
            var loop = Loop;
            var heard = Heard;
            backend.thread.Post(() =>
            {
                if (loop)
                {
                    StartMusic(rc, heard);
                }
                else
                {
                    StartEffect(rc, heard);
                }
            });
        }

        public void Stop()
        {
            if (Clip == null)
            {
                return;
            }

            Clip = null;
            backend.thread.Post(StopOnAudioThread);
        }

        /// <summary>Audio thread: keeps the music stream filled.</summary>
        public void FeedOnAudioThread()
        {
            if (music is { } m && musicPlaying)
            {
                Raylib.UpdateMusicStream(m);
            }
        }

        /// <summary>Audio thread: stops and lets go of the aliases and the music.</summary>
        public void ReleaseOnAudioThread()
        {
            StopOnAudioThread();
            foreach (var a in aliases.Values)
            {
                Raylib.UnloadSoundAlias(a);
            }

            aliases.Clear();
            UnloadMusic();
        }

        private void PostVolume()
        {
            var heard = Heard;
            backend.thread.Post(() => ApplyVolume(heard));
        }

        private void StartMusic(RaylibClip rc, float heard)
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

            ApplyVolume(heard);
            Raylib.PlayMusicStream(music!.Value);
            musicPlaying = true;
            if (!backend.streaming.Contains(this))
            {
                backend.streaming.Add(this);
            }
        }

        private void StartEffect(RaylibClip rc, float heard)
        {
            if (!aliases.TryGetValue(rc, out var alias))
            {
                if (rc.Decode(backend.decoded) is not { } sound)
                {
                    return;
                }

                alias = Raylib.LoadSoundAlias(sound);
                aliases[rc] = alias;
            }

            playingSound = alias;
            ApplyVolume(heard);
            Raylib.PlaySound(alias);
        }

        private void StopOnAudioThread()
        {
            if (playingSound is { } s)
            {
                Raylib.StopSound(s);
            }

            if (music is { } m && musicPlaying)
            {
                Raylib.StopMusicStream(m);
            }

            playingSound = null;
            musicPlaying = false;
            backend.streaming.Remove(this);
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

        private void ApplyVolume(float heard)
        {
            if (playingSound is { } s)
            {
                Raylib.SetSoundVolume(s, heard);
            }

            if (music is { } m)
            {
                Raylib.SetMusicVolume(m, heard);
            }
        }
    }
}
