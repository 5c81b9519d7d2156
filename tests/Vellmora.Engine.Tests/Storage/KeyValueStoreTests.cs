/*
 * Exercises KeyValueStore on real files in a temporary folder that each test gets for itself. The
 * usual path is to change one store and then open a second one on the same path, since only a new
 * instance shows what reached the disk. The damage tests write a bad file first and then check
 * three things: the bytes kept under a .corrupt name, the one error line in the log, and that the
 * store still takes writes. The second class puts the store under a GameHost, whose step delays
 * writes until the frame ends. Both classes share process-wide engine state, so they belong to one
 * test collection.
 */
using System.Text;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Storage;

namespace Vellmora.Engine.Tests.Storage;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the
/// constructor replaces the static Log.Sink, and a test running beside this one would log into the
/// wrong sink.
/// </summary>
[Collection("EngineState")]
public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid keeps one case from
    /// finding the files of another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vellmora-kv-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was in place
    /// before the constructor swaps in its own.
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
        // The sink goes back before the folder is deleted, so a delete that throws still leaves
        // the global log as it was.
        Log.Sink = previous;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_file_too_large_for_a_store_is_set_aside_whole_and_the_store_starts_empty_and_writable()
    {
        // One text value of 17 MiB: such a file once parsed, then failed at every later write.
        using (var w = new StreamWriter(FilePath))
        {
            // The text is valid JSON and holds a readable level of 10. When HasKey("level") comes
            // out false below, the size of the file is the reason and not its syntax.
            w.Write("{\"level\": 10, \"junk\": \"");
            w.Write(new string('x', 17 * 1024 * 1024));
            w.Write("\"}");
        }

        // Measured before the store opens, because opening moves the file away. The same length
        // under the .corrupt name shows that nothing was cut off.
        var length = new FileInfo(FilePath).Length;
        var store = new KeyValueStore(FilePath);

        Assert.False(store.HasKey("level"));
        Assert.Equal(length, new FileInfo(FilePath + ".corrupt").Length);
        Assert.Single(log.Lines, l => l.Line.Contains("could not be read", StringComparison.Ordinal));
        // Set aside is not enough: the store must also write again, and a second instance must
        // read the 3 back.
        store.SetInt("level", 3);
        Assert.Equal(3, new KeyValueStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void A_damaged_file_is_restored_from_the_copy_kept_at_the_last_start_that_read_it()
    {
        var store = new KeyValueStore(FilePath);
        store.SetInt("level", 10);
        store.SetString("stars", "27");

        // The next start reads the file whole and keeps it; then the file is cut short.
        _ = new KeyValueStore(FilePath);
        // Half of the text lacks the closing brace, so the file can no longer be parsed. The start
        // just above, which read both keys, is the one whose copy has to supply them.
        var text = File.ReadAllText(FilePath);
        File.WriteAllText(FilePath, text[..(text.Length / 2)]);

        var again = new KeyValueStore(FilePath);
        Assert.Equal((10, "27"), (again.GetInt("level"), again.GetString("stars")));
        Assert.True(File.Exists(FilePath + ".corrupt"));
        Assert.Single(log.Lines, l => l.Line.Contains("restored from its last good copy", StringComparison.Ordinal));
        // One more start finds the value too, so the recovery outlasts the instance that made it.
        Assert.Equal(10, new KeyValueStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void A_batch_writes_its_changes_once_at_its_end_and_nested_batches_wait_for_the_outer_one()
    {
        var store = new KeyValueStore(FilePath);
        store.SetInt("level", 1);
        // Taken after the first write. The later comparison uses >= and not >, because two quick
        // writes can carry the same file time.
        var before = File.GetLastWriteTimeUtc(FilePath);
        // Held in a variable without a using, so that the test decides when the outer batch ends
        // and can end it twice.
        var outer = store.Batch();
        // This inner batch ends at its closing brace while the outer one is still open. If the end
        // of an inner batch wrote the file, grade99 would be found on disk by the check that
        // follows.
        using (store.Batch())
        {
            for (var i = 0; i < 100; i++)
            {
                store.SetInt("grade" + i, i);
            }
        }

        // Nothing reached the file yet: a process killed now keeps the store as it was before the batch.
        Assert.Equal(1, new KeyValueStore(FilePath).GetInt("level"));
        Assert.False(new KeyValueStore(FilePath).HasKey("grade99"));
        // The second Dispose repeats the first on purpose: ending a batch again must do no harm,
        // and the immediate write of level 2 further down must still work.
        outer.Dispose();
        outer.Dispose();

        var again = new KeyValueStore(FilePath);
        Assert.Equal(99, again.GetInt("grade99"));
        Assert.True(File.GetLastWriteTimeUtc(FilePath) >= before);

        // After the batch every change is written at once again.
        store.SetInt("level", 2);
        Assert.Equal(2, new KeyValueStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_and_survives_a_restart()
    {
        var store = new KeyValueStore(FilePath);
        // Quotes and characters outside ASCII must survive both the JSON escaping and the file
        // encoding.
        store.SetString("name", "小明 \"Ming\"");
        store.SetInt("coins", -42);
        store.SetInt("level", int.MaxValue);
        // Set and then deleted, so the restart has to show the deletion on disk and not merely a
        // key that was never written.
        store.SetString("gone", "x");
        store.DeleteKey("gone");

        var again = new KeyValueStore(FilePath);
        Assert.Equal("小明 \"Ming\"", again.GetString("name"));
        Assert.Equal(-42, again.GetInt("coins"));
        Assert.Equal(int.MaxValue, again.GetInt("level"));
        Assert.False(again.HasKey("gone"));
        // The second argument is what a missing key returns, here 7.
        Assert.Equal(7, again.GetInt("missing", 7));
        // After five changes no file ending in .tmp may be left in the folder.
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
        // Setting the text replaced the number under the same key, so asking for a number now
        // gives the default of 0 and not the earlier 5.
        Assert.Equal(0, again.GetInt("k"));
    }

    /// <summary>
    /// The first two contents are refused as a whole: one is no JSON, the other is an array at the
    /// top. The last two are proper objects whose only value is of an unsupported kind, so dropping
    /// that one key also leaves the store empty. In each case the content must be found unchanged
    /// under the .corrupt name.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": {\"nested\": true}}")]
    [InlineData("{\"a\": 1.5}")]
    public void A_file_that_cannot_be_read_is_kept_aside_and_the_store_starts_empty(string content)
    {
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
        // A bare word is no JSON, and no start has read a good file here, so there is no copy to
        // restore from.
        File.WriteAllText(FilePath, "first");
        _ = new KeyValueStore(FilePath);
        File.WriteAllText(FilePath, "second");
        _ = new KeyValueStore(FilePath);

        // The two names are left open and only their ending is fixed. The contents are sorted
        // because the order in which a folder lists its files is not guaranteed.
        var kept = Directory.GetFiles(dir, "*.corrupt").Select(File.ReadAllText).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    /// <summary>Whole files the store cannot read, by the kind of damage.</summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "repeated member name", Utf8("{\"coin\": 1, \"coin\": 2}") },
        { "repeated member name, once escaped", Utf8("{\"coin\": 1, \"\\u0063oin\": 2}") },
        { "truncated", Utf8("{\"coin\": 1, \"name\": \"Mi") },
        { "top level is a text", Utf8("\"coin\"") },
        { "top level is null", Utf8("null") },
        { "top level is a number", Utf8("42") },
        { "empty file", [] },
        { "blanks only", Utf8(" \r\n\t") },
        { "binary garbage", [0x00, 0x9c, 0xff, 0x13, 0x7b, 0x22, 0xc3] },
        { "invalid UTF-8 inside a text", [.. Utf8("{\"coin\": 1, \"name\": \""), 0xff, 0xfe, .. Utf8("\"}")] },
        { "UTF-16 text", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("{\"coin\": 1}")] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Any_damage_to_the_file_sets_it_aside_whole_and_never_stops_the_store(string kind, byte[] damaged)
    {
        File.WriteAllBytes(FilePath, damaged);

        var store = new KeyValueStore(FilePath);

        Assert.False(store.HasKey("coin"), kind);
        Assert.False(store.HasKey("name"), kind);
        // The damaged file has been moved and not copied, so nothing is left at its path until the
        // next change writes a new one.
        Assert.False(File.Exists(FilePath), kind);
        Assert.Equal(damaged, File.ReadAllBytes(FilePath + ".corrupt"));
        var error = Assert.Single(log.Lines, l => l.Severity == LogSeverity.Error);
        Assert.Contains($"kept aside as {FilePath}.corrupt, starting empty", error.Line);

        store.SetInt("coin", 3);
        Assert.Equal(3, new KeyValueStore(FilePath).GetInt("coin"));
        // Checked again after the write, since a new file at the main path must not touch the one
        // kept aside.
        Assert.Equal(damaged, File.ReadAllBytes(FilePath + ".corrupt"));
    }

    /// <summary>
    /// The last two numbers lie just outside the 32-bit range: 4294967296 is 2 to the power 32, and
    /// -2147483649 is one below the smallest int. They must be refused and not wrapped round to
    /// some other number.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{\"nested\": true}")]
    [InlineData("[1]")]
    [InlineData("true")]
    [InlineData("1.5")]
    [InlineData("4294967296")]
    [InlineData("-2147483649")]
    public void A_value_of_the_wrong_kind_costs_only_its_own_key_and_the_file_as_it_was_is_kept(string value)
    {
        // The bad value stands between two good ones, so finding "name" shows that reading went on
        // past it. With 1.5 the file is {"coin": 5, "bad": 1.5, "name": "Mi"}.
        var original = $"{{\"coin\": 5, \"bad\": {value}, \"name\": \"Mi\"}}";
        File.WriteAllText(FilePath, original);

        var store = new KeyValueStore(FilePath);

        Assert.Equal((5, "Mi", false), (store.GetInt("coin"), store.GetString("name"), store.HasKey("bad")));
        Assert.Equal(original, File.ReadAllText(FilePath + ".corrupt"));
        var error = Assert.Single(log.Lines, l => l.Severity == LogSeverity.Error);
        Assert.Contains("\"bad\" held neither a text nor a 32-bit integer", error.Line);

        // The file was written again without the bad key, so the next start has nothing to report.
        log.Clear();
        var again = new KeyValueStore(FilePath);
        Assert.Equal((5, "Mi"), (again.GetInt("coin"), again.GetString("name")));
        Assert.Empty(log.Lines);
        // Still one file kept aside after the second start, so that start found nothing more to
        // reject.
        Assert.Single(Directory.GetFiles(dir, "*.corrupt"));
    }

    [Fact]
    public void A_byte_order_mark_at_the_head_of_the_file_is_no_damage()
    {
        // The mark is three bytes in front of the opening brace. It must be skipped before
        // parsing, and the empty log below shows that it was not reported as damage.
        File.WriteAllBytes(FilePath, [.. Encoding.UTF8.GetPreamble(), .. Utf8("{\"name\": \"小明\", \"coin\": 2}")]);

        var store = new KeyValueStore(FilePath);

        Assert.Equal(("小明", 2), (store.GetString("name"), store.GetInt("coin")));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so a test that wants one puts it in front itself.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}

/// <summary>The host holds the writes of each frame it steps and writes them once at its end, or at once on a pause, an exit or a flush.</summary>
[Collection("EngineState")]
public sealed class KeyValueStoreFrameTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vellmora-kvf-" + Guid.NewGuid().ToString("N"));

    public KeyValueStoreFrameTests() => Directory.CreateDirectory(dir);

    private string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Reads through a new store, so it sees the file and not what the store under test holds in
    /// memory. A missing file and a missing key both give -1, so the tests must not use -1 as a
    /// real value.
    /// </summary>
    private int OnDisk(string key) => File.Exists(FilePath) ? new KeyValueStore(FilePath).GetInt(key, -1) : -1;

    [Fact]
    public void The_changes_of_a_frame_reach_the_file_together_at_its_end_and_a_kill_before_it_keeps_the_file_as_it_was()
    {
        var store = new KeyValueStore(FilePath);
        // Written before the host exists, so it reaches the file at once and becomes the old value
        // that the frame must leave alone until its end.
        store.SetInt("level", 1);
        using var host = new GameHost();
        var seenDuringFrame = new List<int>();
        host.OnFrame(() =>
        {
            // Limits the changes to the first frame, so that any further frame would add nothing
            // to the list of values seen.
            if (host.FrameCount != 1)
            {
                return;
            }

            // A level restart: three values, one frame.
            store.SetInt("level", 2);
            store.SetInt("adHint", 1);
            using (store.Batch())
            {
                // This batch closes inside the frame. Its change has to wait for the end of the
                // frame like the others.
                store.SetInt("adRefresh", 1);
            }

            // The key was never set: deleting it must neither fail nor cause an early write.
            store.DeleteKey("gone");
            // Collected here and compared after the step. The expected pair is the old level 1 and
            // -1 for adHint, which is not in the file yet.
            seenDuringFrame.Add(OnDisk("level"));
            seenDuringFrame.Add(OnDisk("adHint"));
        });

        host.Step(1 / 30.0);

        // Until the frame ended the file held the store as it was before the frame.
        Assert.Equal(new[] { 1, -1 }, seenDuringFrame);
        Assert.Equal((2, 1, 1), (OnDisk("level"), OnDisk("adHint"), OnDisk("adRefresh")));
        Assert.False(store.HasPendingChanges);

        // Outside a frame (a tool, start-up) a change is written at once, as before.
        store.SetInt("level", 3);
        Assert.Equal(3, OnDisk("level"));
    }

    public static TheoryData<string> DurableSteps => new() { "flush", "pause", "exit" };

    [Theory]
    [MemberData(nameof(DurableSteps))]
    public void A_flush_a_pause_and_the_exit_write_at_once_even_in_the_middle_of_a_frame(string step)
    {
        var store = new KeyValueStore(FilePath);
        // Not in a using, because the exit case disposes the host from inside its own frame. The
        // Dispose after the step then runs a second time and must be harmless.
        var host = new GameHost();
        // Stays -1 if the callback does not run or if nothing was written, so either failure shows
        // in the first assertion.
        var onDisk = -1;
        host.OnFrame(() =>
        {
            store.SetInt("level", 8);
            switch (step)
            {
                case "flush":
                    store.Flush();
                    break;
                case "pause":
                    host.Pause();
                    break;
                default:
                    host.Dispose();
                    break;
            }

            // Read right after the durable step and still inside the frame, so the usual write at
            // the end of the frame cannot be what put the 8 there.
            onDisk = OnDisk("level");
        });

        host.Step(1 / 30.0);
        host.Dispose();

        Assert.Equal(8, onDisk);
        Assert.Equal(8, OnDisk("level"));
    }
}
