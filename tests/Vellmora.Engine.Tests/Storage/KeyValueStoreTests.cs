/*
 * Checks that KeyValueStore writes each change straight to its file and recovers from files it
 * cannot read. A restart is played by building a second store on the same path, which can know
 * only what is on disk. Every test gets its own folder and a memory log sink, and Dispose puts the
 * former sink back.
 */
using Vellmora.Engine.Logging;
using Vellmora.Engine.Storage;

namespace Vellmora.Engine.Tests.Storage;

[Collection("EngineState")]
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vellmora-kv-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink from before the
    /// swap.
    /// </summary>
    private readonly ILogSink previous = Log.Sink;

    public KeyValueStoreTests()
    {
        Directory.CreateDirectory(dir);
        Log.Sink = log;
    }

    private string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        Log.Sink = previous;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_and_survives_a_restart()
    {
        var store = new KeyValueStore(FilePath);
        store.SetString("name", "小明 \"Ming\"");
        store.SetInt("coins", -42);
        store.SetInt("level", int.MaxValue);
        store.SetString("gone", "x");
        store.DeleteKey("gone");

        // The first store is neither closed nor flushed, so these values can come only from writes
        // made at each change.
        var again = new KeyValueStore(FilePath);
        Assert.Equal("小明 \"Ming\"", again.GetString("name"));
        Assert.Equal(-42, again.GetInt("coins"));
        Assert.Equal(int.MaxValue, again.GetInt("level"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_key_changes_kind_when_set_as_the_other_kind()
    {
        var store = new KeyValueStore(FilePath);
        store.SetInt("k", 5);
        store.SetString("k", "five");
        var again = new KeyValueStore(FilePath);
        Assert.Equal("five", again.GetString("k"));
        // The number is gone, not kept beside the text, so GetInt answers its default of 0.
        Assert.Equal(0, again.GetInt("k"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": {\"nested\": true}}")]
    [InlineData("{\"a\": 1.5}")]
    public void A_file_that_cannot_be_read_is_kept_aside_and_the_store_starts_empty(string content)
    {
        // Only the first case is broken JSON. The others parse, but hold an array, a nested object
        // or a fraction, none of which the store accepts.
        File.WriteAllText(FilePath, content);
        var store = new KeyValueStore(FilePath);

        Assert.False(store.HasKey("a"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Single(log.Lines, l => l.Severity == LogSeverity.Error && l.Line.Contains(".corrupt"));

        // The first change writes a fresh file; the damaged one stays untouched beside it.
        store.SetInt("b", 1);
        Assert.Equal(1, new KeyValueStore(FilePath).GetInt("b"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_kept_aside()
    {
        File.WriteAllText(FilePath, "first");
        // Building the store is enough to move the damaged file aside, which frees the path for
        // the second one.
        _ = new KeyValueStore(FilePath);
        File.WriteAllText(FilePath, "second");
        _ = new KeyValueStore(FilePath);

        // Sorting by content makes the comparison independent of the file names and of the order
        // in which the folder is listed.
        var kept = Directory.GetFiles(dir, "*.corrupt").Select(File.ReadAllText).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }
}
