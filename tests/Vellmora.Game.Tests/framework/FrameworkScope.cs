using Common;
using GameSchedule;
using GameUtils;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Timing;

namespace Vellmora.Game.Tests.Framework;

/// <summary>
/// A fresh framework for one test: a memory log, a manual clock, an empty event bus and no timer
/// service; everything is put back on dispose.
/// </summary>
internal sealed class FrameworkScope : IDisposable
{
    /// <summary>2024-03-01 12:00:00 UTC, a Friday.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2024, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly ILogSink previousSink;
    private readonly IClock previousClock;
    private GameHost? host;

    public FrameworkScope(DateTimeOffset? start = null, TimeZoneInfo? zone = null)
    {
        previousSink = Log.Sink;
        previousClock = EngineClock.Current;
        Logs = new MemoryLogSink();
        Clock = new ManualClock(start ?? DefaultStart, zone);
        Log.Sink = Logs;
        EngineClock.Current = Clock;
        ResetSingletons();
    }

    public MemoryLogSink Logs { get; }

    public ManualClock Clock { get; }

    /// <summary>A headless host, created on first use.</summary>
    public GameHost Host => host ??= new GameHost();

    /// <summary>A started timer service on <see cref="Host"/>.</summary>
    public TimerManager StartTimers()
    {
        var timers = new TimerManager(Host);
        timers.Start();
        return timers;
    }

    /// <summary>The lines written so far, without severities.</summary>
    public string[] LogLines => Logs.Lines.Select(l => l.Line).ToArray();

    public void Dispose()
    {
        host?.Dispose();
        ResetSingletons();
        Log.Sink = previousSink;
        EngineClock.Current = previousClock;
    }

    private static void ResetSingletons()
    {
        // A language one test's start-up asked for must not carry into the next test.
        GameLocalize.LocalizeSystem.LangOverride = null;
        EventSystem.ResetForTests();
        LogUtils.ResetForTests();
        Schedule.ResetForTests();
    }
}
