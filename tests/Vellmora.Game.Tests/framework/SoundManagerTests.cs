/*
 * Tests loading of the sound table and playback of music and effects, without audible output.
 * SoundScope builds a temporary asset folder and a host on RecordingAudio, which passes calls to
 * the silent backend and notes each started clip. A test writes clips and a table, starts the
 * manager, advances time with Host.StepSeconds, then inspects players, recorded starts and log
 * lines. Files must be written before Start, because that is when the table is loaded. User data
 * is static, so the scope resets it at both ends.
 */
using System.Text;
using GameData;
using GameSound;
using Vellmora.Engine.Audio;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;

namespace Vellmora.Game.Tests.Framework;

[Collection("GameState")]
public class SoundManagerTests
{
    private const string Tag = "Quendrel->tag:";

    [Fact]
    public void The_table_maps_ids_to_clips_skipping_missing_and_undecodable_files_and_keeping_the_first_of_a_repeated_id()
    {
        using var s = new SoundScope();
        s.Clip("a", 0.5);
        s.Clip("b", 0.25);
        s.File("broken.wav", "not a wave at all"u8.ToArray());
        var table = """
            {"sound":[
              {"id":1,"url":"a","isMusic":true},
              {"id":2,"url":"b","isMusic":false},
              {"id":2,"url":"a","isMusic":false},
              {"id":3,"url":"gone","isMusic":false},
              {"id":4,"url":"broken","isMusic":false}
            ]}
            """;
        s.Table(table);

        var sound = s.Start();

        Assert.Equal([1, 2], sound.mSounds.Keys.Order());
        // Clip b lasts 0.25 s and clip a 0.5 s, so this length proves that the first entry for id
        // 2 was kept.
        Assert.Equal(0.25f, sound.mSounds[2].Length, 3);
        // The order matters: one warning per unusable clip as the table is read, then the closing
        // line with the raw table text. The repeated id leaves no line of its own.
        Assert.Equal(
            [
                (LogSeverity.Warning, Tag + "warn!! 加载声音资源失败: id:3  source:gone"),
                (LogSeverity.Warning, Tag + "warn!! 加载声音资源失败: id:4  source:broken"),
                (LogSeverity.Information, Tag + "trace!! 加载声音配置完成 " + table),
            ],
            s.Scope.Logs.Lines);
        Assert.Same(sound, SoundManager.ins);
        Assert.Equal(SoundManager.EffectPlayerCount, sound.EffectSource.Count);
    }

    /// <summary>
    /// The rows stand for no file at all, JSON that is cut off, an array where an object is
    /// expected, and an id of the wrong type.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"sound\":[{\"id\":1,\"url\":")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"sound\":[{\"id\":\"one\",\"url\":\"a\"}]}")]
    public void A_missing_or_malformed_table_writes_one_error_and_every_id_stays_silent(string? table)
    {
        using var s = new SoundScope();
        s.Clip("a", 0.5);
        if (table != null)
        {
            s.Table(table);
        }

        var sound = s.Start();
        // These calls come before the log is checked, so the single expected error also shows that
        // playing an unknown id adds no line.
        sound.PlayMusic(1);
        sound.PlayEffect(1);

        Assert.Equal([(LogSeverity.Error, Tag + "error!! 加载声音配置失败")], s.Scope.Logs.Lines);
        Assert.Empty(sound.mSounds);
        Assert.False(sound.MusicSource!.IsPlaying);
        Assert.All(sound.EffectSource, p => Assert.False(p.IsPlaying));
    }

    [Fact]
    public void With_the_sound_switch_off_an_effect_plays_nothing_and_writes_nothing()
    {
        using var s = new SoundScope();
        var sound = s.StartWith((2, 0.2));
        UserData.data.MustUpdated.Sound = false;
        // Load makes the manager take the switch from the user data that was just changed.
        sound.Load();
        s.Scope.Logs.Clear();

        sound.ClickButton();
        sound.PlayEffect(2);

        Assert.All(sound.EffectSource, p => Assert.False(p.IsPlaying));
        Assert.Empty(s.Scope.Logs.Lines);

        sound.setSound(true);
        // Id 2 is the only clip in this scope, so the button's click must use that id for a player
        // to start.
        sound.ClickButton();
        Assert.True(sound.EffectSource[0].IsPlaying);
    }

    [Fact]
    public void A_sixteenth_effect_is_dropped_with_a_warning_until_a_player_finishes_and_then_takes_that_player()
    {
        using var s = new SoundScope();
        var sound = s.StartWith((5, 1.0), (6, 0.5));
        // Fourteen effects of 1 s and one of 0.5 s fill the fifteen players; the shorter one sits
        // in the last player, index 14.
        for (var i = 0; i < 14; i++)
        {
            sound.PlayEffect(5);
        }

        // The fifteenth is shorter, so it is the one that frees first.
        sound.PlayEffect(6);
        s.Scope.Logs.Clear();
        sound.PlayEffect(5);

        Assert.Equal([(LogSeverity.Warning, Tag + "warn!! 音效播放器不够用了 id:5 count:15")], s.Scope.Logs.Lines);
        Assert.All(sound.EffectSource, p => Assert.True(p.IsPlaying));
        // Still 14 starts of clip 5: the dropped effect neither started nor cut off a running one.
        Assert.Equal(14, s.Audio.Plays.Count(p => p.Clip == sound.mSounds[5]));

        // 0.6 s lies past the end of the 0.5 s clip but before that of the 1 s clips, so only
        // player 14 is free.
        s.Host.StepSeconds(0.6);
        s.Scope.Logs.Clear();
        sound.PlayEffect(5);

        Assert.Empty(s.Scope.Logs.Lines);
        Assert.Same(sound.mSounds[5], sound.EffectSource[14].Clip);
        Assert.True(sound.EffectSource[14].IsPlaying);
    }

    [Fact]
    public void A_sound_item_of_a_ui_timeline_plays_the_effect_of_its_id()
    {
        using var s = new SoundScope();
        var sound = s.StartWith((6, 0.3));

        Vellmora.Engine.UI.Transition.SoundPlayer!("6");
        // Timeline sounds arrive as text; one that is not a number must end in a warning, not in
        // an exception inside the UI.
        Vellmora.Engine.UI.Transition.SoundPlayer!("pop");

        Assert.Same(sound.mSounds[6], sound.EffectSource[0].Clip);
        Assert.Equal([(LogSeverity.Warning, Tag + "warn!! timeline sound is not a sound id: pop")], s.Scope.Logs.Lines);
    }

    [Fact]
    public void Music_for_an_id_without_a_clip_leaves_the_current_music_playing()
    {
        using var s = new SoundScope();
        var sound = s.StartWith((1, 3.0), (2, 0.2));
        sound.PlayMusic(1);
        var plays = s.Audio.Plays.Count;

        sound.PlayMusic(99);
        // Five seconds outlast the 3 s clip, so the music can still be playing only because it
        // loops. The unchanged count shows that looping is not a new start.
        s.Host.StepSeconds(5);

        Assert.Equal(plays, s.Audio.Plays.Count);
        Assert.Same(sound.mSounds[1], sound.MusicSource!.Clip);
        Assert.True(sound.MusicSource.IsPlaying);
        Assert.True(sound.MusicSource.Loop);
    }

    [Fact]
    public void With_music_off_the_music_starts_silent_and_switching_it_on_makes_it_audible_without_a_restart()
    {
        using var s = new SoundScope();
        var sound = s.StartWith((1, 3.0));
        UserData.data.MustUpdated.Music = false;
        sound.Load();

        // Muted music really starts, at volume 0, so that switching it on later needs only a
        // change of volume.
        sound.PlayMusic(1);
        s.Host.StepSeconds(1);
        var music = sound.MusicSource!;
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, music.Volume);

        sound.SetBGM(1);
        s.Host.StepSeconds(4);

        // The volume is read 4 s after the switch, so the test leaves open how quickly it rises.
        // The single recorded start below rules out a restart.
        Assert.Equal(1f, music.Volume);
        Assert.True(music.IsPlaying);
        Assert.Single(s.Audio.Plays, p => p.Player == music);
    }

    [Fact]
    public void Before_start_up_the_published_manager_is_silent_and_after_the_host_ends_the_clips_are_gone()
    {
        using var s = new SoundScope();
        // No manager has been started in this scope, yet callers may use the published instance:
        // the calls must neither throw nor log.
        SoundManager.ins.ClickButton();
        SoundManager.ins.PlayMusic(1);
        SoundManager.ins.SetBGM(1);
        Assert.Empty(s.Scope.Logs.Lines);

        var sound = s.StartWith((2, 0.2));
        // The scope disposes this host again at the end of the test, so disposing it twice has to
        // be harmless.
        s.Host.Dispose();

        Assert.Empty(sound.mSounds);
    }

    [Fact]
    public void Every_sound_id_of_the_game_has_a_clip_in_the_shipped_assets()
    {
        using var s = new SoundScope(shippedAssets: true);
        var sound = s.Start();

        // The list is compared exactly, gaps included (4, 11 to 13 and 27 are absent), so adding
        // or removing a shipped sound means changing it here too.
        int[] ids = [1, 2, 3, 5, 6, 7, 8, 9, 10, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 28, 29, 30, 31, 32, 33, 34];
        Assert.Equal(ids, sound.mSounds.Keys.Order());
        Assert.DoesNotContain(s.Scope.Logs.Lines, l => l.Severity != LogSeverity.Information);
        Assert.True(sound.mSounds[1].Length >= 60, "the music loop lasts at least a minute");

        // The roulette ticks every 0.1 s: its tick must be over before the next one.
        Assert.True(sound.mSounds[31].Length < 0.1);
        Assert.All(ids.Where(id => id != 1), id => Assert.InRange(sound.mSounds[id].Length, 0.03f, 2.5f));
    }

    /// <summary>A temporary asset folder, a host on the silent backend that records every start of a clip, and a fresh game.</summary>
    private sealed class SoundScope : IDisposable
    {
        private readonly string root = Path.Combine(Path.GetTempPath(), "vellmora-sound-" + Guid.NewGuid().ToString("N"));
        private readonly ResourceStore store;

        public SoundScope(bool shippedAssets = false)
        {
            // Runs before the memory log is installed, so nothing the reset might write can end up
            // in the lines a test compares.
            GameReset.ResetAll();
            Scope = new FrameworkScope();
            Directory.CreateDirectory(Path.Combine(root, "Vellmora", "Sound"));
            Directory.CreateDirectory(Path.Combine(root, "Vellmora", "Config"));
            store = shippedAssets ? new ResourceStore(ResourceStore.FindAssetsFolder()) : new ResourceStore(root);
            Audio = new RecordingAudio();
            Host = new GameHost(Audio);
        }

        public FrameworkScope Scope { get; }

        public GameHost Host { get; }

        public RecordingAudio Audio { get; }

        public void Clip(string name, double seconds) => File(name + ".wav", Wav(seconds));

        /// <summary>
        /// System.IO.File is spelled out because this method's own name hides the type.
        /// </summary>
        public void File(string name, byte[] bytes) => System.IO.File.WriteAllBytes(Path.Combine(root, "Vellmora", "Sound", name), bytes);

        public void Table(string json) => System.IO.File.WriteAllText(Path.Combine(root, "Vellmora", "Config", "SoundConfig.json"), json);

        public SoundManager Start()
        {
            var sound = new SoundManager(Host, store);
            sound.Start();
            return sound;
        }

        /// <summary>A table of one clip per id, with the given lengths; the log starts empty.</summary>
        public SoundManager StartWith(params (int Id, double Seconds)[] clips)
        {
            var entries = new List<string>();
            foreach (var (id, seconds) in clips)
            {
                Clip("clip" + id, seconds);
                // Doubled braces give literal ones in the interpolated text. The entry leaves out
                // isMusic, so the table must load without it.
                entries.Add($"{{\"id\":{id},\"url\":\"clip{id}\"}}");
            }

            Table("{\"sound\":[" + string.Join(",", entries) + "]}");
            var sound = Start();
            // Drops the line that reports the loaded table, so tests compare only what they cause
            // themselves.
            Scope.Logs.Clear();
            return sound;
        }

        public void Dispose()
        {
            // The host goes first, while the memory log and manual clock are still in place. Then
            // the scope restores the old ones, the reset undoes changed sound switches, and the
            // folder is deleted last.
            Host.Dispose();
            Scope.Dispose();
            GameReset.ResetAll();
            Directory.Delete(root, true);
        }

        /// <summary>A mono 8 kHz 16-bit WAV of silence.</summary>
        private static byte[] Wav(double seconds)
        {
            // Samples are counted before doubling, which keeps the byte count even: 0.25 s gives
            // 2000 samples and 4000 bytes.
            var data = (int)(seconds * 8000) * 2;
            var ms = new MemoryStream();
            var w = new BinaryWriter(ms, Encoding.ASCII);
            // The u8 literals are written as bare bytes, whereas BinaryWriter would put a length
            // in front of a string and spoil the header.
            w.Write("RIFF"u8);
            w.Write(36 + data);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(8000);
            // Bytes per second: 8000 samples of 2 bytes on one channel. It must change along with
            // the rate or sample size.
            w.Write(16000);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(data);
            w.Write(new byte[data]);
            return ms.ToArray();
        }
    }

    /// <summary>The silent backend, with a record of which player started which clip.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        private readonly SilentAudioBackend inner = new();

        public List<(IAudioPlayer Player, AudioClip Clip)> Plays { get; } = new();

        public string Name => "recording";

        public AudioClip? LoadClip(string resourcePath, string filePath) => inner.LoadClip(resourcePath, filePath);

        /// <summary>
        /// The manager receives the wrapper, and Plays stores that same object, so tests can
        /// compare a recorded player with MusicSource by reference.
        /// </summary>
        public IAudioPlayer CreatePlayer() => new Player(this, inner.CreatePlayer());

        public void Update(double realTime) => inner.Update(realTime);

        public void Dispose() => inner.Dispose();

        private sealed class Player(RecordingAudio owner, IAudioPlayer inner) : IAudioPlayer
        {
            public AudioClip? Clip => inner.Clip;

            public bool IsPlaying => inner.IsPlaying;

            public bool Loop { get => inner.Loop; set => inner.Loop = value; }

            public float Volume { get => inner.Volume; set => inner.Volume = value; }

            public bool Mute { get => inner.Mute; set => inner.Mute = value; }

            public void Play(AudioClip clip)
            {
                // Only calls to Play are recorded; a looping clip that begins again inside the
                // backend adds no entry.
                owner.Plays.Add((this, clip));
                inner.Play(clip);
            }

            public void Stop() => inner.Stop();
        }
    }
}
