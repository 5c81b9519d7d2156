using System.Numerics;
using System.Text.Json.Nodes;

namespace Vellmora.Engine.UI;

/// <summary>The drawn shape of a particle when it has no texture.</summary>
public enum ParticleShape
{
    Circle,
    Square,
    Star,
    Spark,
}

/// <summary>
/// An emitter description: how many particles, how they start and how they age. Loaded from
/// a JSON file under "Vellmora/FXPrefab".
/// </summary>
public sealed class ParticleEffect
{
    public string Name { get; set; } = string.Empty;

    public string? Texture { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Circle;

    public int MaxParticles { get; set; } = 200;

    /// <summary>Seconds of emission; -1 emits until stopped.</summary>
    public float Duration { get; set; } = 0.5f;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }

    /// <summary>Particles released at once when played.</summary>
    public int Burst { get; set; } = 30;

    public Vector2 Lifetime { get; set; } = new(0.6f, 1.0f);

    public Vector2 Speed { get; set; } = new(200, 500);

    /// <summary>Direction range in degrees (0 = right, 90 = down).</summary>
    public Vector2 Angle { get; set; } = new(0, 360);

    public Vector2 Gravity { get; set; } = new(0, 600);

    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float Drag { get; set; }

    public Vector2 Size { get; set; } = new(16, 32);

    /// <summary>Size at death as a multiple of the start size.</summary>
    public float EndSize { get; set; }

    public List<Rgba> Colors { get; set; } = new() { Rgba.White };

    public float EndAlpha { get; set; }

    /// <summary>Spin range in degrees per second.</summary>
    public Vector2 Spin { get; set; }

    /// <summary>Half-size of the spawn area (0 = a point).</summary>
    public Vector2 SpawnArea { get; set; }

    public bool Additive { get; set; }

    /// <summary>Reads an effect from JSON; unknown fields are ignored, missing ones keep their defaults.</summary>
    public static ParticleEffect FromJson(string name, JsonObject o)
    {
        var e = new ParticleEffect { Name = name };
        e.Texture = (string?)o["texture"];
        if (Enum.TryParse<ParticleShape>((string?)o["shape"], true, out var shape))
        {
            e.Shape = shape;
        }

        e.MaxParticles = (int?)o["maxParticles"] ?? e.MaxParticles;
        e.Duration = (float?)o["duration"] ?? e.Duration;
        e.Rate = (float?)o["rate"] ?? e.Rate;
        e.Burst = (int?)o["burst"] ?? e.Burst;
        e.Lifetime = Range(o["lifetime"], e.Lifetime);
        e.Speed = Range(o["speed"], e.Speed);
        e.Angle = Range(o["angle"], e.Angle);
        e.Gravity = Range(o["gravity"], e.Gravity);
        e.Drag = (float?)o["drag"] ?? e.Drag;
        e.Size = Range(o["size"], e.Size);
        e.EndSize = (float?)o["endSize"] ?? e.EndSize;
        e.EndAlpha = (float?)o["endAlpha"] ?? e.EndAlpha;
        e.Spin = Range(o["spin"], e.Spin);
        e.SpawnArea = Range(o["spawnArea"], e.SpawnArea);
        e.Additive = (bool?)o["additive"] ?? e.Additive;
        if (o["colors"] is JsonArray colors)
        {
            var list = colors.Select(c => Rgba.TryParse((string?)c)).Where(c => c != null).Select(c => c!.Value).ToList();
            if (list.Count > 0)
            {
                e.Colors = list;
            }
        }

        return e;
    }

    private static Vector2 Range(JsonNode? node, Vector2 fallback)
    {
        if (node is JsonArray a && a.Count == 2)
        {
            return new Vector2((float?)a[0] ?? fallback.X, (float?)a[1] ?? fallback.Y);
        }

        if (node is JsonValue v && v.TryGetValue<float>(out var f))
        {
            return new Vector2(f, f);
        }

        return fallback;
    }
}
