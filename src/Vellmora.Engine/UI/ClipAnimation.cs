using System.Text.Json.Nodes;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.UI;

/// <summary>One drawn part of a clip (a picture placed relative to the clip's origin).</summary>
public sealed class ClipPart
{
    public string Name { get; set; } = string.Empty;

    public string? Texture { get; set; }

    /// <summary>Fallback shape colour when the part has no texture.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    public float Width { get; set; }

    public float Height { get; set; }

    /// <summary>Pivot within the part, as a fraction of its size.</summary>
    public float PivotX { get; set; } = 0.5f;

    public float PivotY { get; set; } = 0.5f;

    /// <summary>Rest pose: where the pivot sits, relative to the clip origin.</summary>
    public ClipPose Rest { get; set; } = new();
}

/// <summary>The animated properties of a part at one moment.</summary>
public sealed record ClipPose
{
    public float X { get; init; }

    public float Y { get; init; }

    public float ScaleX { get; init; } = 1;

    public float ScaleY { get; init; } = 1;

    public float Rotation { get; init; }

    public float Alpha { get; init; } = 1;

    public string? Texture { get; init; }
}

/// <summary>A key of a part's track: the pose from this time on, eased in from the key before.</summary>
public sealed class ClipKey
{
    public float Time { get; set; }

    public float? X { get; set; }

    public float? Y { get; set; }

    public float? ScaleX { get; set; }

    public float? ScaleY { get; set; }

    public float? Rotation { get; set; }

    public float? Alpha { get; set; }

    public string? Texture { get; set; }

    public EaseType Ease { get; set; } = EaseType.Linear;
}

/// <summary>A named animation: tracks of keys per part and named events at given times.</summary>
public sealed class ClipAnimationData
{
    public string Name { get; set; } = string.Empty;

    public float Duration { get; set; }

    public Dictionary<string, List<ClipKey>> Tracks { get; } = new(StringComparer.Ordinal);

    public List<(float Time, string Name)> Events { get; } = new();
}

/// <summary>
/// A clip animation asset: parts and named animations with named events (the chest's
/// "skeleton"). Loaded from JSON under "Vellmora/Prefab".
/// </summary>
public sealed class ClipAnimation
{
    public string Name { get; set; } = string.Empty;

    public float Width { get; set; }

    public float Height { get; set; }

    public List<ClipPart> Parts { get; } = new();

    public Dictionary<string, ClipAnimationData> Animations { get; } = new(StringComparer.Ordinal);

    /// <summary>Builds the asset from JSON; throws <see cref="FormatException"/> on a malformed file.</summary>
    public static ClipAnimation FromJson(string name, JsonObject o)
    {
        var clip = new ClipAnimation { Name = name, Width = (float?)o["width"] ?? 0, Height = (float?)o["height"] ?? 0 };
        foreach (var node in o["parts"] as JsonArray ?? throw new FormatException("clip has no \"parts\" list"))
        {
            var p = node as JsonObject ?? throw new FormatException("a part is not an object");
            var part = new ClipPart
            {
                Name = (string?)p["name"] ?? throw new FormatException("a part has no name"),
                Texture = (string?)p["texture"],
                Width = (float?)p["width"] ?? 0,
                Height = (float?)p["height"] ?? 0,
                PivotX = (float?)p["pivotX"] ?? 0.5f,
                PivotY = (float?)p["pivotY"] ?? 0.5f,
                Color = Rgba.TryParse((string?)p["color"]) ?? Rgba.White,
                Rest = new ClipPose
                {
                    X = (float?)p["x"] ?? 0,
                    Y = (float?)p["y"] ?? 0,
                    ScaleX = (float?)p["scaleX"] ?? 1,
                    ScaleY = (float?)p["scaleY"] ?? 1,
                    Rotation = (float?)p["rotation"] ?? 0,
                    Alpha = (float?)p["alpha"] ?? 1,
                },
            };
            clip.Parts.Add(part);
        }

        foreach (var (animName, node) in o["animations"] as JsonObject ?? throw new FormatException("clip has no \"animations\""))
        {
            var a = node as JsonObject ?? throw new FormatException($"animation {animName} is not an object");
            var anim = new ClipAnimationData { Name = animName, Duration = (float?)a["duration"] ?? 0 };
            if (a["tracks"] is JsonObject tracks)
            {
                foreach (var (partName, keysNode) in tracks)
                {
                    var keys = new List<ClipKey>();
                    foreach (var k in keysNode as JsonArray ?? new JsonArray())
                    {
                        if (k is not JsonObject ko)
                        {
                            continue;
                        }

                        keys.Add(new ClipKey
                        {
                            Time = (float?)ko["t"] ?? 0,
                            X = (float?)ko["x"],
                            Y = (float?)ko["y"],
                            ScaleX = (float?)ko["scaleX"] ?? (float?)ko["scale"],
                            ScaleY = (float?)ko["scaleY"] ?? (float?)ko["scale"],
                            Rotation = (float?)ko["rotation"],
                            Alpha = (float?)ko["alpha"],
                            Texture = (string?)ko["texture"],
                            Ease = Enum.TryParse<EaseType>((string?)ko["ease"], true, out var ease) ? ease : EaseType.Linear,
                        });
                    }

                    anim.Tracks[partName] = keys.OrderBy(k => k.Time).ToList();
                    anim.Duration = Math.Max(anim.Duration, keys.Count > 0 ? keys.Max(k => k.Time) : 0);
                }
            }

            foreach (var ev in a["events"] as JsonArray ?? new JsonArray())
            {
                if (ev is JsonObject eo && (string?)eo["name"] is { } evName)
                {
                    anim.Events.Add(((float?)eo["t"] ?? 0, evName));
                }
            }

            anim.Events.Sort((x, y) => x.Time.CompareTo(y.Time));
            clip.Animations[animName] = anim;
        }

        return clip;
    }
}
