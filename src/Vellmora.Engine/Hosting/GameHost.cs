using System.Collections;
using Vellmora.Engine.Audio;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Storage;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.Hosting;

/// <summary>
/// Owns the frame loop. The desktop program (or a test) calls <see cref="Step"/> once per frame;
/// each step runs, in order: input events, per-frame callbacks, tweens, routines and delayed
/// calls, the main-thread queue, and the 50 Hz fixed step.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>Seconds of one fixed step (50 Hz).</summary>
    public const double FixedStep = 0.02;

    [ThreadStatic]
    private static GameHost? threadCurrent;

    private static volatile GameHost? processCurrent;

    /// <summary>
    /// The host of the running game: the one stepping on this thread, else the last one
    /// created (so worker threads find the game's host to post to).
    /// </summary>
    public static GameHost? Current
    {
        get => threadCurrent ?? processCurrent;
        private set => threadCurrent = processCurrent = value;
    }

    private readonly CallbackList frameCallbacks = new();
    private readonly CallbackList fixedCallbacks = new();
    private readonly CallbackList pauseCallbacks = new();
    private readonly CallbackList resumeCallbacks = new();
    private readonly CallbackList destroyCallbacks = new();
    private readonly List<Routine> routines = new();
    private readonly List<DelayedCall> delayed = new();
    private double fixedAccumulator;
    private bool destroyed;

    public GameHost(IAudioBackend? audio = null)
    {
        Context = new MainThreadContext();
        Audio = audio ?? new SilentAudioBackend();
        Tweens = new TweenManager(this);
        Stage = new Stage(this);
        Current = this;
    }

    /// <summary>The main-thread context drained every frame.</summary>
    public MainThreadContext Context { get; }

    /// <summary>The sound output.</summary>
    public IAudioBackend Audio { get; private set; }

    /// <summary>The UI root.</summary>
    public Stage Stage { get; }

    /// <summary>The running tweens.</summary>
    public TweenManager Tweens { get; }

    /// <summary>Frames per second the program aims for.</summary>
    public int TargetFrameRate { get; set; } = 30;

    /// <summary>Multiplies game time; 1 is normal speed.</summary>
    public double TimeScale { get; set; } = 1;

    /// <summary>Seconds of game time since start (scaled; stands still while paused).</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since start.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game-time length of the current frame.</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Real length of the current frame.</summary>
    public double UnscaledDeltaTime { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while the application is paused (in the background).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Replaces the sound output (the desktop falls back to silence when no device opens).</summary>
    public void UseAudio(IAudioBackend backend)
    {
        Audio.Dispose();
        Audio = backend;
    }

    /// <summary>Makes this host the current one (tests that keep several).</summary>
    public void MakeCurrent() => Current = this;

    public void OnFrame(Action callback) => frameCallbacks.Add(callback);

    public void OffFrame(Action callback) => frameCallbacks.Remove(callback);

    public void OnFixedStep(Action callback) => fixedCallbacks.Add(callback);

    public void OffFixedStep(Action callback) => fixedCallbacks.Remove(callback);

    public void OnPause(Action callback) => pauseCallbacks.Add(callback);

    public void OnResume(Action callback) => resumeCallbacks.Add(callback);

    public void OnDestroy(Action callback) => destroyCallbacks.Add(callback);

    /// <summary>Starts a routine; its first step runs at the next frame's routine pass.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(body);
        routines.Add(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Calls <paramref name="action"/> once, <paramref name="seconds"/> of game time from now.</summary>
    public DelayedCall Delay(double seconds, Action action, bool realTime = false)
    {
        var call = new DelayedCall((realTime ? RealTime : Time) + seconds, realTime, action);
        delayed.Add(call);
        return call;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(double dt)
    {
        if (destroyed)
        {
            return;
        }

        Current = this;
        Context.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(Context);

        // The stored values a frame changes are written together at its end.
        using var writes = KeyValueStore.HoldWrites();
        dt = Math.Max(0, dt);
        UnscaledDeltaTime = dt;
        RealTime += dt;
        DeltaTime = IsPaused ? 0 : dt * TimeScale;
        Time += DeltaTime;
        FrameCount++;

        Audio.Update(RealTime);
        Stage.ProcessInput();
        foreach (var cb in frameCallbacks.Snapshot)
        {
            Guard(cb, "frame callback");
        }

        Tweens.Update();
        Stage.UpdateFrame(DeltaTime);
        StepRoutines();
        StepDelayed();
        Context.Drain();

        fixedAccumulator += DeltaTime;
        while (fixedAccumulator >= FixedStep)
        {
            fixedAccumulator -= FixedStep;
            foreach (var cb in fixedCallbacks.Snapshot)
            {
                Guard(cb, "fixed-step callback");
            }
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames at the target frame rate.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(1.0 / TargetFrameRate);
        }
    }

    /// <summary>Steps frames at the target rate until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds) => StepFrames((int)Math.Ceiling(seconds * TargetFrameRate - 1e-9));

    /// <summary>The application goes to the background: game time stops and pause callbacks run.</summary>
    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }

        IsPaused = true;
        foreach (var cb in pauseCallbacks.Snapshot)
        {
            Guard(cb, "pause callback");
        }

        // The game may not come back from the background: what it stored is written now.
        KeyValueStore.FlushAll();
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        foreach (var cb in resumeCallbacks.Snapshot)
        {
            Guard(cb, "resume callback");
        }
    }

    /// <summary>Runs the destroy callbacks once and stops stepping.</summary>
    public void Dispose()
    {
        if (destroyed)
        {
            return;
        }

        foreach (var cb in destroyCallbacks.Snapshot)
        {
            Guard(cb, "destroy callback");
        }

        KeyValueStore.FlushAll();
        destroyed = true;
        Audio.Dispose();
        if (threadCurrent == this)
        {
            threadCurrent = null;
        }

        if (processCurrent == this)
        {
            processCurrent = null;
        }
    }

    private void StepRoutines()
    {
        // Routines started during this pass get their first step next frame.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            routines[i].Step(Time, RealTime);
        }

        routines.RemoveAll(r => r.IsDone);
    }

    private void StepDelayed()
    {
        var count = delayed.Count;
        for (var i = 0; i < count; i++)
        {
            var call = delayed[i];
            if (call.IsCancelled || call.HasRun)
            {
                continue;
            }

            var now = call.RealTime ? RealTime : Time;
            if (now >= call.DueAt - 1e-9)
            {
                call.HasRun = true;
                Guard(call.Action, "delayed call");
            }
        }

        delayed.RemoveAll(c => c.IsCancelled || c.HasRun);
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{what} failed: {e}");
        }
    }

    /// <summary>
    /// Callbacks of one kind, run from a copy made when the list last changed: a callback that adds or
    /// removes callbacks during a pass changes the next pass, not this one, and a frame with no change
    /// copies nothing.
    /// </summary>
    private sealed class CallbackList
    {
        private readonly List<Action> callbacks = new();
        private Action[]? snapshot;

        public Action[] Snapshot => snapshot ??= callbacks.ToArray();

        public void Add(Action callback)
        {
            callbacks.Add(callback);
            snapshot = null;
        }

        public void Remove(Action callback)
        {
            if (callbacks.Remove(callback))
            {
                snapshot = null;
            }
        }
    }
}
