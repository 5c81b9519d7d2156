namespace Vellmora.Desktop.Rendering;

/// <summary>
/// Which loaded things may be let go: each has a size in bytes and the frame it was last used in.
/// When the sizes add up to more than the budget, <see cref="EndFrame"/> names the least recently used
/// ones to unload, oldest first, until the rest fit, and never one used in the frame that is ending. With a
/// longest idle time, things not used for that many frames go as well, within the budget or not. It
/// knows nothing of textures and counts frames, not time, so a frame that is not drawn ages nothing.
/// </summary>
public sealed class DrawnRecently<TKey>
    where TKey : notnull
{
    private readonly Dictionary<TKey, Entry> entries;
    private readonly List<TKey> dropped = new();
    private long frame;
    private long oldest;

    public DrawnRecently(long budgetBytes, IEqualityComparer<TKey>? comparer = null, long maxIdleFrames = long.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(budgetBytes);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxIdleFrames, 1);
        Budget = budgetBytes;
        MaxIdleFrames = maxIdleFrames;
        entries = new Dictionary<TKey, Entry>(comparer);
    }

    /// <summary>The bytes that may stay loaded beyond the things used in the current frame.</summary>
    public long Budget { get; }

    /// <summary>Frames a thing may go unused before it is let go even within the budget.</summary>
    public long MaxIdleFrames { get; }

    /// <summary>The bytes held now.</summary>
    public long Bytes { get; private set; }

    public int Count => entries.Count;

    /// <summary>Starts a frame: uses from now on protect against the next <see cref="EndFrame"/>.</summary>
    public void BeginFrame() => frame++;

    /// <summary>A thing just loaded, <paramref name="bytes"/> large; it counts as used in this frame.</summary>
    public void Add(TKey key, long bytes)
    {
        if (entries.TryGetValue(key, out var old))
        {
            Bytes -= old.Bytes;
        }

        entries[key] = new Entry(bytes) { LastFrame = frame };
        Bytes += bytes;
    }

    /// <summary>A thing used in this frame; unknown keys are ignored.</summary>
    public void Touch(TKey key)
    {
        if (entries.TryGetValue(key, out var e))
        {
            e.LastFrame = frame;
        }
    }

    /// <summary>Forgets a thing unloaded for another reason.</summary>
    public void Remove(TKey key)
    {
        if (entries.Remove(key, out var e))
        {
            Bytes -= e.Bytes;
        }
    }

    /// <summary>Forgets everything.</summary>
    public void Clear()
    {
        entries.Clear();
        Bytes = 0;
    }

    /// <summary>
    /// Ends the frame: the things to unload now, least recently used first, that bring the total within the
    /// budget as far as things not used in this frame allow. They are forgotten here. The list is reused.
    /// </summary>
    public IReadOnlyList<TKey> EndFrame()
    {
        dropped.Clear();
        if (MaxIdleFrames < long.MaxValue && frame - oldest > MaxIdleFrames)
        {
            // Checked again once the oldest thing left could have gone idle.
            oldest = frame;
            foreach (var (key, e) in entries)
            {
                if (frame - e.LastFrame > MaxIdleFrames)
                {
                    dropped.Add(key);
                }
                else
                {
                    oldest = Math.Min(oldest, e.LastFrame);
                }
            }

            foreach (var key in dropped)
            {
                Bytes -= entries[key].Bytes;
                entries.Remove(key);
            }
        }

        if (Bytes <= Budget)
        {
            return dropped;
        }

        foreach (var (key, e) in entries.Where(kv => kv.Value.LastFrame < frame).OrderBy(kv => kv.Value.LastFrame).ToList())
        {
            if (Bytes <= Budget)
            {
                break;
            }

            entries.Remove(key);
            Bytes -= e.Bytes;
            dropped.Add(key);
        }

        return dropped;
    }

    private sealed class Entry(long bytes)
    {
        public long Bytes { get; } = bytes;

        public long LastFrame { get; set; }
    }
}
