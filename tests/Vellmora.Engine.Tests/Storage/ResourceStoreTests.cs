/*
 * Checks lookup, JSON loading and folder listing of the shared ResourceStore, and the timing of
 * clips on the silent audio backend. TempAssets points ResourceStore.Shared at an empty temporary
 * folder before each test, and the tests fill it with the files they need. Failed lookups answer
 * null and leave a log line, so both are asserted.
 */
using Vellmora.Engine.Audio;
using Vellmora.Engine.Resources;

namespace Vellmora.Engine.Tests.Storage;

[Collection("EngineState")]
public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempAssets assets = new();

    public void Dispose() => assets.Dispose();

    [Fact]
    public void Resources_are_found_by_path_without_extension()
    {
        // One file has no extension and the other has one; both are asked for without it.
        assets.Write("Vellmora/Map/0", "1,2,3");
        assets.Write("Vellmora/Config/SoundConfig.json", "{\"a\":1}");
        var store = ResourceStore.Shared;

        Assert.Equal("1,2,3", store.LoadText("Vellmora/Map/0"));
        Assert.Equal(1, (int)store.LoadJson("Vellmora/Config/SoundConfig")!["a"]!);
    }

    [Theory]
    [InlineData("Vellmora/Map/missing")]
    [InlineData("../outside")]
    [InlineData("Vellmora/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_missing_or_escaping_path_answers_none_with_a_log_line(string path)
    {
        // This file really exists just above the root, so null for "../outside" means the path was
        // refused and not merely missing.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(assets.Root)!, "outside"), "secret");
        Assert.Null(ResourceStore.Shared.LoadText(path));
        Assert.Contains(assets.LogLines.Lines, l => l.Line.Contains("not found"));
    }

    [Fact]
    public void Malformed_json_answers_none_with_an_error_line()
    {
        assets.Write("Vellmora/Config/Bad.json", "{ oops");
        Assert.Null(ResourceStore.Shared.LoadJson("Vellmora/Config/Bad"));
        Assert.Contains(assets.LogLines.Lines, l => l.Line.Contains("Vellmora/Config/Bad") && l.Line.Contains("not valid JSON"));
    }

    [Fact]
    public void A_folder_lists_its_resources_by_name_without_reading_them()
    {
        assets.Write("Vellmora/Map/0", "a");
        assets.Write("Vellmora/Map/1", "b");
        assets.Write("Vellmora/Map/10.txt", "c");
        Assert.Equal(new[] { "0", "1", "10" }, ResourceStore.Shared.List("Vellmora/Map"));
        Assert.Empty(ResourceStore.Shared.List("Vellmora/Nothing"));
    }

    [Fact]
    public void Clip_length_is_measured_from_a_wav_header_so_silent_players_keep_time()
    {
        var wav = Wav(seconds: 0.5, rate: 22050);
        Assert.Equal(0.5f, ClipLength.Measure(wav)!.Value, 3);
        // Twelve bytes without a RIFF tag have no length to measure, and the answer is null
        // instead of an exception.
        Assert.Null(ClipLength.Measure(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }));

        var backend = new SilentAudioBackend();
        var player = backend.CreatePlayer();
        player.Play(SilentAudioBackend.MakeClip("click", 0.5f));
        backend.Update(0.49);
        Assert.True(player.IsPlaying);
        // The updates add up to 1.0 s, past the 0.5 s clip, while the first one stopped 0.01 s
        // short of its end.
        backend.Update(0.51);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Builds a silent mono 16-bit PCM file in memory. For 0.5 s at 22050 Hz that is 11025 samples,
    /// or 22050 data bytes after a 44-byte header.
    /// </summary>
    internal static byte[] Wav(double seconds, int rate)
    {
        var samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        // The RIFF size counts what follows this field: 36 header bytes and the samples.
        w.Write(36 + samples * 2);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second: one channel of two bytes per sample.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }
}
