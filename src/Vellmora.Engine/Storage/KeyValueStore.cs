using System.Text.Json;
using System.Text.Json.Nodes;
using Vellmora.Engine.Logging;

namespace Vellmora.Engine.Storage;

/// <summary>
/// Texts and 32-bit integers by key, kept in one JSON file and written atomically (temporary file,
/// flush, rename). A change made outside a frame is written at once. While the game host steps a frame
/// (<see cref="HoldWrites"/>) the changes of the whole frame are written together once, at its end:
/// a level restart that sets three values costs one write, and a process killed mid-frame loses at
/// most that frame's changes, never the file. Where a change must be on disk before the game goes on
/// (a level won), the game calls <see cref="Flush"/>; the host flushes on pause and exit too.
/// A file that cannot be read is set aside with a ".corrupt" suffix and the store starts empty; a key
/// whose value is neither a text nor a 32-bit integer starts over alone, and a copy of the file as it
/// was is kept beside it the same way.
/// Main thread only.
/// </summary>
public sealed class KeyValueStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly string path;
    /// <summary>
    /// A key sits in at most one of the two dictionaries: each setter removes it from the other, so
    /// Save never writes it twice.
    /// </summary>
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);

    public KeyValueStore(string path)
    {
        this.path = path;
        Load();
    }

    /// <summary>The store of the current data folder, created on first use.</summary>
    public static KeyValueStore Shared
    {
        // Built on first read, so DataFolder.Use must run before that to decide where the shared
        // file lives; a store already built keeps its path.
        get => shared ??= new KeyValueStore(DataFolder.File(DefaultFileName));
        set => shared = value;
    }

    private static KeyValueStore? shared;

    public string FilePath => path;

    public bool HasKey(string key) => texts.ContainsKey(key) || ints.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// Nothing is converted: a key that holds the text "7" yields defaultValue here.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        // Null is stored as an empty text, so HasKey is true afterwards.
        texts[key] = value ?? string.Empty;
        Save();
    }

    public void SetInt(string key, int value)
    {
        texts.Remove(key);
        ints[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        // The single | runs both removals, and the file is rewritten only if one of them found the
        // key.
        if (texts.Remove(key) | ints.Remove(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        texts.Clear();
        ints.Clear();
        Save();
    }

    /// <summary>Whether changes wait for the end of a frame or a batch.</summary>
    public bool HasPendingChanges => dirty;

    /// <summary>Writes the changes held so far at once, inside a frame or a batch too; nothing when there are none.</summary>
    public void Flush()
    {
        if (dirty)
        {
            Write();
        }
    }

    /// <summary>
    /// Holds the writes of every store changed on this thread until the returned object is disposed,
    /// then writes each changed store once. The game host holds them for each frame it steps. Holds nest.
    /// </summary>
    public static IDisposable HoldWrites()
    {
        holdDepth++;
        return new HoldScope();
    }

    /// <summary>Writes every store of this thread that holds changes (at a pause, at exit).</summary>
    public static void FlushAll()
    {
        if (held == null)
        {
            return;
        }

        // A store may be changed again while another is written (a logged failure does not), so the list is taken first.
        var stores = held.ToArray();
        held.Clear();
        foreach (var store in stores)
        {
            store.Flush();
        }
    }

    [ThreadStatic]
    private static int holdDepth;

    [ThreadStatic]
    private static List<KeyValueStore>? held;

    private sealed class HoldScope : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done)
            {
                return;
            }

            done = true;
            if (--holdDepth == 0)
            {
                FlushAll();
            }
        }
    }

    private void Load()
    {
        if (!File.Exists(path))
        {
            return;
        }

        if (!TryRead(path, out var root, out var error))
        {
            var aside = StoredFile.SetAside(path, out var failure);
            var where = aside != null ? $"kept aside as {aside}" : $"not set aside ({failure})";

            // The copy kept at the last start that read the file whole brings back what it held then.
            var backupError = string.Empty;
            if (File.Exists(BackupPath) && TryRead(BackupPath, out var kept, out backupError))
            {
                Log.Error($"key-value store {path} could not be read ({error}); {where}, restored from its last good copy {BackupPath}");
                Take(kept);
                Save();
                return;
            }

            var none = File.Exists(BackupPath) ? $" (its last good copy could not be read either: {backupError})" : string.Empty;
            Log.Error($"key-value store {path} could not be read ({error}); {where}, starting empty{none}");
            return;
        }

        // Read whole: this is the last good copy until the next start.
        try
        {
            File.Copy(path, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"key-value store {path}: no last good copy kept ({e.Message})");
        }

        Take(root);
    }

    /// <summary>The last good copy of the file, made at each start that read it whole.</summary>
    public string BackupPath => path + ".bak";

    private static bool TryRead(string file, out JsonObject root, out string error)
    {
        try
        {
            root = StoredFile.ParseJson(StoredFile.ReadText(file)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (StoredFile.IsDamage(e))
        {
            root = new JsonObject();
            error = e.Message;
            return false;
        }
    }

    private void Take(JsonObject root)
    {
        List<string>? unreadable = null;
        foreach (var (key, node) in root)
        {
            if (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<int>(out var i))
            {
                ints[key] = i;
            }
            else if (node is JsonValue s && s.GetValueKind() == JsonValueKind.String && s.TryGetValue<string>(out var text))
            {
                texts[key] = text;
            }
            else
            {
                (unreadable ??= new List<string>()).Add(key);
            }
        }

        if (unreadable != null)
        {
            // One bad value costs only its own key. A copy of the file as it was is kept first; then the
            // file is written without those keys, so the same damage is not reported on every start.
            var names = string.Join(", ", unreadable.Select(k => $"\"{k}\""));
            var aside = StoredFile.SetAside(path, out var failure, copy: true);
            if (aside != null)
            {
                Log.Error($"key-value store {path}: {names} held neither a text nor a 32-bit integer and start over; the file as it was is kept as {aside}");
                Save();
            }
            else
            {
                Log.Error($"key-value store {path}: {names} held neither a text nor a 32-bit integer and start over; the file could not be copied aside ({failure})");
            }
        }
    }

    /// <summary>
    /// Holds the writes of a run of changes until the returned object is disposed, then writes the file
    /// once if anything changed: applying a whole record costs one write, not one per value. Batches nest.
    /// </summary>
    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    private int batchDepth;
    private bool dirty;

    private void EndBatch()
    {
        if (--batchDepth == 0 && dirty)
        {
            Save();
        }
    }

    private sealed class BatchScope(KeyValueStore store) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (!done)
            {
                done = true;
                store.EndBatch();
            }
        }
    }

    private void Save()
    {
        if (batchDepth > 0 || holdDepth > 0)
        {
            dirty = true;
            if (holdDepth > 0)
            {
                held ??= new List<KeyValueStore>();
                if (!held.Contains(this))
                {
                    held.Add(this);
                }
            }

            return;
        }

        Write();
    }

    private void Write()
    {
        dirty = false;
        var root = new JsonObject();
        foreach (var (k, v) in texts)
        {
            root[k] = v;
        }

        foreach (var (k, v) in ints)
        {
            root[k] = v;
        }

        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        }
        catch (Exception e) when (StoredFile.IsDamage(e))
        {
            Log.Error($"key-value store {path} could not be written: {e.Message}");
        }
    }
}
