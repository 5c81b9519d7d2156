using System.Text.Json.Nodes;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;

namespace Vellmora.Engine.UI;

/// <summary>Loads particle effects ("Vellmora/FXPrefab/name") and clip animations ("Vellmora/Prefab/name") by resource path, cached.</summary>
public static class Effects
{
    public const string ParticleFolder = "Vellmora/FXPrefab";

    private static readonly Dictionary<string, ParticleEffect?> ParticleCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ClipAnimation?> ClipCache = new(StringComparer.Ordinal);

    /// <summary>A particle effect by name or resource path; null (logged once) when missing or malformed.</summary>
    public static ParticleEffect? LoadParticles(string nameOrPath)
    {
        var path = nameOrPath.Contains('/') ? nameOrPath : $"{ParticleFolder}/{nameOrPath}";
        lock (ParticleCache)
        {
            if (ParticleCache.TryGetValue(path, out var cached))
            {
                return cached;
            }

            ParticleEffect? effect = null;
            if (ResourceStore.Shared.LoadJson(path) is JsonObject o)
            {
                effect = ParticleEffect.FromJson(path, o);
            }
            else
            {
                Log.Error($"particle effect {path} could not be loaded");
            }

            ParticleCache[path] = effect;
            return effect;
        }
    }

    /// <summary>A new particle system for an effect, or null when the effect is missing.</summary>
    public static GParticles? CreateParticles(string nameOrPath, int? seed = null)
    {
        var effect = LoadParticles(nameOrPath);
        return effect == null ? null : new GParticles(effect, seed) { Name = effect.Name };
    }

    /// <summary>A clip animation by resource path; null (logged once) when missing or malformed.</summary>
    public static ClipAnimation? LoadClip(string path)
    {
        lock (ClipCache)
        {
            if (ClipCache.TryGetValue(path, out var cached))
            {
                return cached;
            }

            ClipAnimation? clip = null;
            var json = ResourceStore.Shared.LoadJson(path);
            if (json is JsonObject o)
            {
                try
                {
                    clip = ClipAnimation.FromJson(path, o);
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException)
                {
                    Log.Error($"clip animation {path} is malformed: {e.Message}");
                }
            }
            else
            {
                Log.Error($"clip animation {path} could not be loaded");
            }

            ClipCache[path] = clip;
            return clip;
        }
    }

    public static GClip? CreateClip(string path)
    {
        var clip = LoadClip(path);
        return clip == null ? null : new GClip(clip) { Name = System.IO.Path.GetFileName(path) };
    }

    /// <summary>Forgets cached effects (tests that swap the assets folder).</summary>
    public static void ClearCache()
    {
        lock (ParticleCache)
        {
            ParticleCache.Clear();
        }

        lock (ClipCache)
        {
            ClipCache.Clear();
        }
    }
}
