using System.Numerics;

namespace Vellmora.Engine.UI;

/// <summary>One live particle (positions in the emitter's coordinates).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public float Rotation;
    public float Spin;
    public Rgba Color;

    /// <summary>
    /// Fraction of life used; a Life of zero counts as fully aged rather than dividing by zero.
    /// </summary>
    public readonly float T => Life > 0 ? Math.Clamp(Age / Life, 0, 1) : 1;
}

/// <summary>
/// A small particle system: plays an <see cref="ParticleEffect"/> at its position. Particles age
/// on game time; the same seed and frames give the same particles.
/// </summary>
public class GParticles : GObject
{
    private static int seedCounter;
    private readonly List<Particle> particles = new();
    private Random random;
    private float emitTime;
    private float emitAccumulator;

    public GParticles(ParticleEffect effect, int? seed = null)
    {
        Effect = effect;
        // Without a seed, the shared counter gives emitters different sequences; Interlocked keeps
        // the numbers distinct across threads.
        random = new Random(seed ?? Interlocked.Increment(ref seedCounter) * 7919);
        Touchable = false;
    }

    public ParticleEffect Effect { get; }

    public IReadOnlyList<Particle> Particles => particles;

    public bool Emitting { get; private set; }

    // Stopped by the calm of the stage, not by the code: the next input starts it again.
    private bool settled;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsAlive => Emitting || particles.Count > 0;

    /// <summary>Runs when the last particle of a play has died.</summary>
    public event Action<GParticles>? Finished;

    /// <summary>Releases the burst and starts emitting for the effect's duration.</summary>
    public void Play()
    {
        settled = false;
        Emitting = true;
        emitTime = 0;
        emitAccumulator = 0;
        for (var i = 0; i < Effect.Burst; i++)
        {
            Spawn();
        }
    }

    public void Stop(bool clear = false)
    {
        settled = false;
        Emitting = false;
        if (clear)
        {
            particles.Clear();
        }
    }

    protected internal override void Update(double dt)
    {
        var step = (float)dt;
        if (step <= 0)
        {
            return;
        }

        var wasAlive = particles.Count > 0 || Emitting;
        if (wasAlive)
        {
            MarkDirty();
        }

        // An endless effect stops emitting while nobody touches the screen, and starts again at the next input.
        if (Emitting && Effect.Duration < 0 && Hosting.GameHost.Current?.Stage is { Calm: true } stage)
        {
            Emitting = false;
            settled = true;
            stage.ResumeOnInput(() =>
            {
                if (settled && !IsDisposed)
                {
                    settled = false;
                    Emitting = true;
                }
            });
        }

        if (Emitting)
        {
            emitTime += step;
            if (Effect.Rate > 0)
            {
                emitAccumulator += Effect.Rate * step;
                while (emitAccumulator >= 1)
                {
                    emitAccumulator -= 1;
                    Spawn();
                }
            }

            if (Effect.Duration >= 0 && emitTime >= Effect.Duration)
            {
                Emitting = false;
            }
        }

        // The living particles keep their order; the dead ones leave in one pass.
        var drag = Math.Clamp(1 - Effect.Drag * step, 0, 1);
        var fall = Effect.Gravity * step;
        var kept = 0;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.Age += step;
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Velocity = p.Velocity * drag + fall;
            p.Position += p.Velocity * step;
            p.Rotation += p.Spin * step;
            particles[kept++] = p;
        }

        particles.RemoveRange(kept, particles.Count - kept);

        if (wasAlive && !IsAlive)
        {
            Finished?.Invoke(this);
        }
    }

    /// <summary>Size, colour and alpha of a particle at its current age.</summary>
    public (float Size, Rgba Color) Look(in Particle p)
    {
        var t = p.T;
        // Linear in age: a start size of 32 with EndSize 0.5 is 24 at half life.
        var size = p.Size * (1 + (Effect.EndSize - 1) * t);
        var alpha = 1 + (Effect.EndAlpha - 1) * t;
        return (size, p.Color.WithAlpha(alpha));
    }

    private void Spawn()
    {
        // At the cap the spawn is dropped, not delayed.
        if (particles.Count >= Effect.MaxParticles)
        {
            return;
        }

        var e = Effect;
        // The order of the random draws is part of what a seed reproduces, so reordering them
        // changes the particles.
        var angle = Lerp(e.Angle) * MathF.PI / 180f;
        var speed = Lerp(e.Speed);
        var offset = new Vector2((float)(random.NextDouble() * 2 - 1) * e.SpawnArea.X, (float)(random.NextDouble() * 2 - 1) * e.SpawnArea.Y);
        particles.Add(new Particle
        {
            Position = offset,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = MathF.Max(0.01f, Lerp(e.Lifetime)),
            Size = Lerp(e.Size),
            Rotation = (float)random.NextDouble() * 360,
            Spin = Lerp(e.Spin),
            Color = e.Colors[random.Next(e.Colors.Count)],
        });
    }

    private float Lerp(Vector2 range) => range.X + (float)random.NextDouble() * (range.Y - range.X);
}
