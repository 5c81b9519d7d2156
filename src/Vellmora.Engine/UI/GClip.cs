/*
 * Plays a clip's animations by moving a time cursor on each update and turning key tracks into one
 * pose per part, which PoseOf returns. Play, Queue on an idle clip and the end of an animation in
 * Update go through Begin, which rewinds the cursor and poses the first frame. Update sits out any
 * delay, advances the time and raises the events passed; at the end it takes the next queued
 * animation, loops or stops. Listeners run inside these calls, so they can change what is playing.
 */
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.UI;

/// <summary>
/// Plays the named animations of a <see cref="ClipAnimation"/>: one current animation and a
/// queue of animations to follow, with start, event and completion notices, on game time.
/// </summary>
public class GClip : GObject
{
    private readonly Queue<(string Name, bool Loop, float Delay)> queue = new();
    private ClipAnimationData? current;
    private bool loop;
    private float time;
    private float waitBeforeNext;
    /// <summary>
    /// Index of the first event not yet raised in this pass; it relies on Events being sorted by
    /// time.
    /// </summary>
    private int nextEvent;
    /// <summary>
    /// Keyed by part name, so parts that share a name share one pose.
    /// </summary>
    private readonly Dictionary<string, ClipPose> poses = new(StringComparer.Ordinal);

    public GClip(ClipAnimation clip)
    {
        Clip = clip;
        SetSize(clip.Width, clip.Height);
        Touchable = false;
        ResetPoses();
    }

    public ClipAnimation Clip { get; }

    /// <summary>The animation a transition's "play" item starts.</summary>
    public string DefaultAnimation => Clip.Animations.Keys.FirstOrDefault() ?? string.Empty;

    public string? CurrentAnimation => current?.Name;

    public float CurrentTime => time;

    /// <summary>Runs when an animation begins (its name).</summary>
    public event Action<string>? AnimationStart;

    /// <summary>Runs when the timeline passes an event (animation name, event name).</summary>
    public event Action<string, string>? AnimationEvent;

    /// <summary>Runs each time an animation reaches its end (a looping one once per loop).</summary>
    public event Action<string>? AnimationComplete;

    /// <summary>Pose of each part after the latest frame, for drawing.</summary>
    public ClipPose PoseOf(ClipPart part) => poses.TryGetValue(part.Name, out var p) ? p : part.Rest;

    /// <summary>Starts an animation now, dropping the queue.</summary>
    public void Play(string name, bool loop = false)
    {
        queue.Clear();
        Begin(name, loop);
    }

    /// <summary>Queues an animation to start when the current one completes (after <paramref name="delay"/> seconds).</summary>
    public void Queue(string name, bool loop = false, float delay = 0)
    {
        if (current == null)
        {
            Begin(name, loop);
            return;
        }

        queue.Enqueue((name, loop, delay));
    }

    /// <summary>
    /// Raises no completion notice and leaves the parts in their last pose.
    /// </summary>
    public void Stop()
    {
        current = null;
        queue.Clear();
    }

    protected internal override void Update(double dt)
    {
        if (current == null)
        {
            return;
        }

        if (waitBeforeNext > 0)
        {
            waitBeforeNext -= (float)dt;
            if (waitBeforeNext > 0)
            {
                return;
            }

            // Only the time left after the wait moves the animation: with 0.010 s to wait and a
            // 0.016 s frame, it advances 0.006 s.
            dt = -waitBeforeNext;
            waitBeforeNext = 0;
        }

        time += (float)dt;
        MarkDirty();
        var anim = current;
        while (nextEvent < anim.Events.Count && anim.Events[nextEvent].Time <= time)
        {
            var ev = anim.Events[nextEvent++].Name;
            Notify(() => AnimationEvent?.Invoke(anim.Name, ev));
        }

        if (time >= anim.Duration)
        {
            // Poses the exact end first, so completion listeners see the last frame even when the
            // time has overshot it.
            Pose(anim, anim.Duration);
            Notify(() => AnimationComplete?.Invoke(anim.Name));
            // Stop in a handler also ends up here, as it leaves current null.
            if (current != anim)
            {
                return; // a completion handler started another animation
            }

            // Tested before loop, so a queued animation takes over from a looping one at the end
            // of its pass.
            if (queue.Count > 0)
            {
                var (name, l, delay) = queue.Dequeue();
                Begin(name, l);
                // Begin has already shown the first frame and raised the start notice; the delay
                // only holds the timeline there.
                waitBeforeNext = delay;
            }
            else if (loop && anim.Duration > 0)
            {
                // Keeps the overshoot so loops stay in step: 1.05 s into a 1 s animation becomes
                // 0.05 s. Events up to that point are raised by the next update.
                time %= anim.Duration;
                nextEvent = 0;
                Pose(anim, time);
            }
            else
            {
                current = null;
            }

            return;
        }

        Pose(anim, time);
    }

    private void Begin(string name, bool shouldLoop)
    {
        if (!Clip.Animations.TryGetValue(name, out var anim))
        {
            Log.Warn($"clip {Clip.Name} has no animation {name}");
            current = null;
            return;
        }

        current = anim;
        loop = shouldLoop;
        time = 0;
        nextEvent = 0;
        Pose(anim, 0);
        Notify(() => AnimationStart?.Invoke(name));
    }

    private void ResetPoses()
    {
        poses.Clear();
        foreach (var p in Clip.Parts)
        {
            poses[p.Name] = p.Rest;
        }
    }

    private void Pose(ClipAnimationData anim, float t)
    {
        foreach (var part in Clip.Parts)
        {
            if (!anim.Tracks.TryGetValue(part.Name, out var keys) || keys.Count == 0)
            {
                // A part without keys here keeps the pose an earlier animation gave it, or its
                // rest pose.
                continue;
            }

            var pose = part.Rest;
            pose = Channel(keys, t, pose.X, k => k.X, (p, v) => p with { X = v }, pose);
            pose = Channel(keys, t, pose.Y, k => k.Y, (p, v) => p with { Y = v }, pose);
            pose = Channel(keys, t, pose.ScaleX, k => k.ScaleX, (p, v) => p with { ScaleX = v }, pose);
            pose = Channel(keys, t, pose.ScaleY, k => k.ScaleY, (p, v) => p with { ScaleY = v }, pose);
            pose = Channel(keys, t, pose.Rotation, k => k.Rotation, (p, v) => p with { Rotation = v }, pose);
            pose = Channel(keys, t, pose.Alpha, k => k.Alpha, (p, v) => p with { Alpha = v }, pose);
            // Textures switch at their key's time and hold until the next texture key.
            var tex = keys.LastOrDefault(k => k.Time <= t && k.Texture != null)?.Texture;
            poses[part.Name] = tex != null ? pose with { Texture = tex } : pose;
        }
    }

    /// <summary>
    /// Blends one property between the nearest keys that set it, skipping keys that leave it null.
    /// Needs keys sorted by time.
    /// </summary>
    private static ClipPose Channel(List<ClipKey> keys, float t, float rest, Func<ClipKey, float?> get, Func<ClipPose, float, ClipPose> set, ClipPose pose)
    {
        ClipKey? before = null, after = null;
        foreach (var k in keys)
        {
            if (get(k) == null)
            {
                continue;
            }

            if (k.Time <= t)
            {
                before = k;
            }
            else
            {
                after = k;
                break;
            }
        }

        if (before == null && after == null)
        {
            return pose;
        }

        if (before == null)
        {
            // Before the first key its value already applies, not the rest value.
            return set(pose, get(after!)!.Value);
        }

        if (after == null)
        {
            return set(pose, get(before)!.Value);
        }

        var span = after.Time - before.Time;
        var k01 = span > 0 ? (t - before.Time) / span : 1;
        var a = get(before)!.Value;
        var b = get(after)!.Value;
        // The later key's ease shapes the blend. With linear keys 0 at 0 s and 10 at 0.5 s, t =
        // 0.25 gives k01 = 0.5 and a value of 5.
        return set(pose, a + (b - a) * Ease.Evaluate(after.Ease, k01));
    }

    /// <summary>
    /// Logs a listener's exception so that playback carries on.
    /// </summary>
    private void Notify(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Error($"clip {Clip.Name} listener failed: {e}");
        }
    }
}
