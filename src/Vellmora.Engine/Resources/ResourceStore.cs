using System.Text;
using System.Text.Json.Nodes;
using Vellmora.Engine.Logging;

namespace Vellmora.Engine.Resources;

/// <summary>
/// Assets by path without extension under the assets folder ("Vellmora/Map/0").
/// A missing resource answers "none" (null) with a log line and never throws.
/// Paths are confined to the assets folder: ".." and rooted paths are refused.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = { "", ".txt", ".json", ".csv", ".bytes" };
    private static readonly string[] JsonExtensions = { ".json", "", ".txt" };
    private static readonly string[] ImageExtensions = { ".png" };
    private static readonly string[] AudioExtensions = { ".wav", ".ogg" };
    private static readonly string[] AnyExtensions = { "", ".json", ".txt", ".png", ".wav", ".ogg", ".csv", ".bytes" };

    private readonly string root;

    // Assets do not change while the game runs, so what was found once is remembered: tiles ask for
    // the same pictures thousands of times. Only hits are kept, so a file added later is still found.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Path, ResourceKind Kind), string> resolved = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (int Width, int Height)> sizes = new(StringComparer.Ordinal);

    public ResourceStore(string root)
    {
        this.root = Path.GetFullPath(root);
    }

    /// <summary>The store of the program's assets folder, found on first use.</summary>
    public static ResourceStore Shared
    {
        get => shared ??= new ResourceStore(FindAssetsFolder());
        set => shared = value;
    }

    private static ResourceStore? shared;

    public string Root => root;

    /// <summary>
    /// The assets folder: $VELLMORA_ASSETS, else the first "assets" folder holding "Vellmora"
    /// beside the program or in one of its parent folders (so both a published build and
    /// <c>dotnet run</c> from the source tree find it).
    /// </summary>
    public static string FindAssetsFolder()
    {
        var env = Environment.GetEnvironmentVariable("VELLMORA_ASSETS");
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env))
        {
            return env;
        }

        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Vellmora")))
                {
                    return candidate;
                }
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>The full file path of a resource, or null when there is none (no log line).</summary>
    public string? Resolve(string path, ResourceKind kind = ResourceKind.Any)
    {
        if (resolved.TryGetValue((path, kind), out var known))
        {
            return known;
        }

        var baseName = Sanitize(path);
        if (baseName == null)
        {
            return null;
        }

        foreach (var ext in Extensions(kind))
        {
            var full = baseName + ext;
            if (File.Exists(full))
            {
                resolved[(path, kind)] = full;
                return full;
            }
        }

        return null;
    }

    public bool Exists(string path, ResourceKind kind = ResourceKind.Any) => Resolve(path, kind) != null;

    /// <summary>A text resource, or null (logged) when missing.</summary>
    public string? LoadText(string path)
    {
        var bytes = LoadBytes(path, ResourceKind.Text);
        if (bytes == null)
        {
            return null;
        }

        // Strip a UTF-8 byte order mark: authored files may carry one.
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>A JSON resource parsed to a node, or null (logged) when missing or malformed.</summary>
    public JsonNode? LoadJson(string path)
    {
        var bytes = LoadBytes(path, ResourceKind.Json);
        if (bytes == null)
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(bytes, documentOptions: new System.Text.Json.JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"resource {path} is not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>The raw bytes of a resource, or null (logged) when missing.</summary>
    public byte[]? LoadBytes(string path, ResourceKind kind = ResourceKind.Any)
    {
        var full = Resolve(path, kind);
        if (full == null)
        {
            Log.Warn($"resource not found: {path}");
            return null;
        }

        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"resource {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Width and height of a PNG resource read from its header, or null (logged).</summary>
    public (int Width, int Height)? ImageSize(string path)
    {
        var full = Resolve(path, ResourceKind.Image);
        if (full == null)
        {
            Log.Warn($"image not found: {path}");
            return null;
        }

        if (sizes.TryGetValue(full, out var size))
        {
            return size;
        }

        var read = PngHeader.ReadSize(full);
        if (read != null)
        {
            sizes[full] = read.Value;
        }

        return read;
    }

    /// <summary>
    /// The names (without extension, sorted by ordinal) of the files in a resource folder;
    /// empty when the folder does not exist.
    /// </summary>
    public IReadOnlyList<string> List(string folder)
    {
        var dir = Sanitize(folder);
        if (dir == null || !Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }

        return Directory.EnumerateFiles(dir)
            .Select(f => Path.GetFileName(f))
            .Where(n => !n.StartsWith('.'))
            .Select(n => Path.GetFileNameWithoutExtension(n))
            .Distinct(StringComparer.Ordinal)
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToArray();
    }

    private string? Sanitize(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path))
        {
            return null;
        }

        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Any(p => p == ".." || p == "."))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    private static string[] Extensions(ResourceKind kind) => kind switch
    {
        ResourceKind.Text => TextExtensions,
        ResourceKind.Json => JsonExtensions,
        ResourceKind.Image => ImageExtensions,
        ResourceKind.Audio => AudioExtensions,
        _ => AnyExtensions,
    };
}
