using System.Globalization;
using System.Text.Json;
using GameData;
using GameUtils;
using Vellmora.Engine.Audio;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Resources;
using Vellmora.Engine.UI;

namespace GameSound;

/// <summary>
/// Plays the music and the sound effects by sound id. Effects share 15 players, so up to 15
/// sound at once; the music loops on a player of its own. The player's switches decide whether
/// the music is audible (its volume) and whether effects play at all. One manager lives for the
/// whole process and publishes itself as <see cref="ins"/> when it starts. Main thread only.
/// </summary>
public sealed class SoundManager
{
    /// <summary>How many effects can sound at once.</summary>
    public const int EffectPlayerCount = 15;

    /// <summary>Resource path of the sound table.</summary>
    public const string ConfigPath = "Vellmora/Config/SoundConfig";

    /// <summary>Resource path of a clip, from its table entry's file name.</summary>
    public const string SoundPathFormat = "Vellmora/Sound/{0}";

    /// <summary>The id of the button click.</summary>
    public const int ClickId = 2;

    // Before start-up has made the real manager, callers reach one that knows no clips, so an
    // early click is silent instead of a crash.
    private static SoundManager current = new();

    private readonly GameHost? host;
    private readonly ResourceStore? resources;
    private bool started;

    /// <summary>Creates the manager for <paramref name="host"/>'s sound output; nothing is loaded until <see cref="Start"/>.</summary>
    /// <param name="host">The host whose audio backend plays the clips.</param>
    /// <param name="resources">Where the table and the clips are found; the program's assets by default.</param>
    public SoundManager(GameHost host, ResourceStore? resources = null)
    {
        this.host = host;
        this.resources = resources;
    }

    private SoundManager()
    {
    }

    /// <summary>The running manager (a silent one that knows no clips until start-up has started the real one).</summary>
    public static SoundManager ins => current;

    /// <summary>The music player; null before <see cref="Start"/>.</summary>
    public IAudioPlayer? MusicSource { get; private set; }

    /// <summary>The effect players, in the order they are tried.</summary>
    public List<IAudioPlayer> EffectSource { get; } = new();

    /// <summary>The loaded clips by sound id.</summary>
    public readonly Dictionary<int, AudioClip> mSounds = new();

    /// <summary>The clip of the latest lookup.</summary>
    public AudioClip? mClip;

    /// <summary>The music and effect switches.</summary>
    public SoundData mSoundOpen = new();

    /// <summary>
    /// Loads the sound table and its clips, creates the players and publishes the manager as
    /// <see cref="ins"/>; the clips are let go when the host ends.
    /// </summary>
    public void Start()
    {
        if (started || host == null)
        {
            return;
        }

        started = true;
        LoadConfig();
        MusicSource = host.Audio.CreatePlayer();
        for (var i = 0; i < EffectPlayerCount; i++)
        {
            EffectSource.Add(host.Audio.CreatePlayer());
        }

        host.OnDestroy(OnDestroy);
        current = this;

        // Timelines of the UI packages name their sounds by id ("sound" items with value "6").
        Transition.SoundPlayer = PlayTimelineSound;
    }

    /// <summary>
    /// Reads the sound table and loads the clip of every entry. A missing or unreadable table
    /// leaves every id silent; a clip that is missing or cannot be decoded leaves its id silent;
    /// an id that comes twice keeps its first clip.
    /// </summary>
    public void LoadConfig()
    {
        var store = resources ?? ResourceStore.Shared;

        // Asked for by path first, so a missing table writes only the game's own line.
        var text = store.Resolve(ConfigPath, ResourceKind.Text) != null ? store.LoadText(ConfigPath) : null;
        if (text == null)
        {
            LogUtils.Error("加载声音配置失败");
            return;
        }

        SoundConfigList? list;
        try
        {
            list = JsonRecords.Deserialize<SoundConfigList>(text);
        }
        catch (JsonException)
        {
            list = null;
        }

        if (list == null)
        {
            LogUtils.Error("加载声音配置失败");
            return;
        }

        mSounds.Clear();
        foreach (var entry in list.sound)
        {
            if (entry == null)
            {
                continue;
            }

            var url = entry.url ?? "";
            var clip = LoadClip(store, string.Format(CultureInfo.InvariantCulture, SoundPathFormat, url));
            if (clip == null)
            {
                LogUtils.Warn("加载声音资源失败: id:{0}  source:{1}", entry.id, url);
                continue;
            }

            mSounds.TryAdd(entry.id, clip);
        }

        LogUtils.Trace("加载声音配置完成 {0}", text);
    }

    /// <summary>Takes the music and sound switches from the player record; the music's volume follows its switch.</summary>
    public void Load()
    {
        var settings = UserData.data.MustUpdated;
        mSoundOpen.music = settings.Music;
        mSoundOpen.effect = settings.Sound;
        SetBGM(mSoundOpen.music ? 1 : 0);
    }

    /// <summary>
    /// Starts the music of <paramref name="id"/> in a loop, replacing the current music. The music
    /// starts whether its switch is on or not: the volume carries the switch. An id without a clip
    /// leaves the current music playing.
    /// </summary>
    public void PlayMusic(int id)
    {
        if (MusicSource == null || !mSounds.TryGetValue(id, out var clip))
        {
            return;
        }

        mClip = clip;
        MusicSource.Stop();

        // Looping is set before the start: a backend chooses between streaming a loop and
        // playing a one-shot when the clip starts.
        MusicSource.Loop = true;
        MusicSource.Play(clip);
    }

    /// <summary>
    /// Plays effect <paramref name="id"/> on the first effect player that is free. Nothing plays
    /// when effects are switched off or the id has no clip; when all 15 players are busy the effect
    /// is dropped with a warning.
    /// </summary>
    public void PlayEffect(int id)
    {
        if (!mSoundOpen.effect)
        {
            return;
        }

        mSounds.TryGetValue(id, out mClip);
        if (mClip == null)
        {
            return;
        }

        foreach (var player in EffectSource)
        {
            if (!player.IsPlaying)
            {
                player.Play(mClip);
                return;
            }
        }

        LogUtils.Warn("音效播放器不够用了 id:{0} count:{1}", id, EffectPlayerCount);
    }

    /// <summary>The button click.</summary>
    public void ClickButton() => PlayEffect(ClickId);

    /// <summary>Sets the music volume: 1 audible, 0 silent (the music keeps playing).</summary>
    public void SetBGM(float ko)
    {
        if (MusicSource != null)
        {
            MusicSource.Volume = ko;
        }
    }

    /// <summary>Switches sound effects on or off.</summary>
    public void setSound(bool open) => mSoundOpen.effect = open;

    /// <summary>Forgets the published manager; for tests.</summary>
    internal static void ResetForTests()
    {
        current = new SoundManager();
        Transition.SoundPlayer = null;
    }

    private void PlayTimelineSound(string name)
    {
        if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            PlayEffect(id);
        }
        else
        {
            LogUtils.Warn("timeline sound is not a sound id: {0}", name);
        }
    }

    private AudioClip? LoadClip(ResourceStore store, string path)
    {
        var file = store.Resolve(path, ResourceKind.Audio);
        return file == null ? null : host!.Audio.LoadClip(path, file);
    }

    private void OnDestroy() => mSounds.Clear();
}
