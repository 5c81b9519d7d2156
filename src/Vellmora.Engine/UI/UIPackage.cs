using System.Text.Json;
using System.Text.Json.Nodes;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;

namespace Vellmora.Engine.UI;

/// <summary>
/// A UI package: a folder of component files ("name.json") and pictures ("name.png") under
/// the assets, e.g. "Vellmora/FGUI/Drovanek". Components are created by name. A component file
/// that is malformed or names an unknown object kind is reported once, with the file and the
/// component, and that component is not created. The file format is in docs/ui-packages.md.
/// </summary>
public sealed partial class UIPackage
{
    /// <summary>
    /// Guarded by a lock on itself. Whoever changes it must also replace the snapshot and clear
    /// PictureCache within the same lock, or lookups go on answering from the old set of packages.
    /// </summary>
    private static readonly List<UIPackage> Packages = new();

    // Read on every picture lookup (each tile asks for its icon), so readers get a snapshot
    // without taking the lock; it is replaced whenever the list of packages changes.
    private static volatile UIPackage[] snapshot = System.Array.Empty<UIPackage>();

    // Answers of ResolvePicture, kept until the loaded packages change (assets don't change while running).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string?> PictureCache = new(StringComparer.Ordinal);

    private static readonly HashSet<string> ChildKinds = new(StringComparer.Ordinal)
    {
        "image", "loader", "text", "input", "graph", "component", "button", "progress", "list", "particles", "clip",
    };

    /// <summary>
    /// Kinds allowed as the root of a component file. They are the container kinds, the ones that
    /// Fill can populate with children.
    /// </summary>
    private static readonly HashSet<string> RootKinds = new(StringComparer.Ordinal) { "component", "button", "progress", "list" };

    private readonly Dictionary<string, JsonObject?> definitions = new(StringComparer.Ordinal);

    // Each component's file as the steps that build it, made once from the definition (under the same lock).
    private readonly Dictionary<string, Template?> templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> componentNames;
    // Picture name -> its path inside the package folder ("iconCoin", "GameMap/GameMap0").
    private readonly Dictionary<string, string> pictureNames;

    private UIPackage(string name, string path, IEnumerable<string> components, Dictionary<string, string> pictures)
    {
        Name = name;
        Path = path;
        componentNames = new HashSet<string>(components, StringComparer.Ordinal);
        pictureNames = pictures;
    }

    /// <summary>The package's name: the last part of its path ("Drovanek").</summary>
    public string Name { get; }

    /// <summary>The resource path of its folder.</summary>
    public string Path { get; }

    public IReadOnlyCollection<string> ComponentNames => componentNames;

    public IReadOnlyCollection<string> PictureNames => pictureNames.Keys;

    public static IReadOnlyList<UIPackage> Loaded => snapshot;

    /// <summary>
    /// The package files found broken or missing since the packages were last removed, by resource path,
    /// with what was wrong: the program shows them instead of a screen that cannot be built.
    /// </summary>
    public static IReadOnlyList<(string File, string Problem)> BrokenFiles
    {
        get
        {
            lock (broken)
            {
                return broken.ToArray();
            }
        }
    }

    private static readonly List<(string File, string Problem)> broken = new();

    private static void ReportBroken(string file, string problem)
    {
        lock (broken)
        {
            broken.Add((file, problem));
        }
    }

    /// <summary>Adds the package at a resource path (once); null with a log line when the folder holds nothing.</summary>
    public static UIPackage? AddPackage(string resourcePath)
    {
        resourcePath = resourcePath.TrimEnd('/');
        lock (Packages)
        {
            var existing = Packages.FirstOrDefault(p => p.Path == resourcePath);
            if (existing != null)
            {
                return existing;
            }
        }

        var root = ResourceStore.Shared.Root;
        var folder = ResourceStore.Shared.Resolve(resourcePath, ResourceKind.Any);
        var dir = System.IO.Path.Combine(root, resourcePath);
        if (folder == null && !Directory.Exists(dir))
        {
            Log.Error($"UI package not found: {resourcePath}");
            ReportBroken(resourcePath, "the package folder is missing");
            return null;
        }

        var files = Directory.EnumerateFiles(dir).Select(System.IO.Path.GetFileName).OfType<string>().ToList();
        var components = files.Where(f => f.EndsWith(".json", StringComparison.Ordinal)).Select(System.IO.Path.GetFileNameWithoutExtension).OfType<string>();
        var pictures = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in files.Where(f => f.EndsWith(".png", StringComparison.Ordinal)))
        {
            pictures[System.IO.Path.GetFileNameWithoutExtension(f)] = System.IO.Path.GetFileNameWithoutExtension(f);
        }

        // Pictures may also sit one folder down (a large set of its own); they are found by their name
        // alone, and a picture of the package folder keeps its name.
        foreach (var sub in Directory.EnumerateDirectories(dir).Select(System.IO.Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal))
        {
            foreach (var f in Directory.EnumerateFiles(System.IO.Path.Combine(dir, sub), "*.png").Select(System.IO.Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal))
            {
                pictures.TryAdd(f, $"{sub}/{f}");
            }
        }

        var package = new UIPackage(System.IO.Path.GetFileName(resourcePath), resourcePath, components, pictures);
        lock (Packages)
        {
            Packages.Add(package);
            snapshot = Packages.ToArray();
            PictureCache.Clear();
        }

        return package;
    }

    /// <summary>
    /// Searches in the order of loading. The name is only the last part of the path, so when two
    /// folders share it, the package added first is returned.
    /// </summary>
    public static UIPackage? GetByName(string name)
    {
        foreach (var p in snapshot)
        {
            if (p.Name == name)
            {
                return p;
            }
        }

        return null;
    }

    public static void RemoveAllPackages()
    {
        lock (Packages)
        {
            Packages.Clear();
            snapshot = System.Array.Empty<UIPackage>();
            PictureCache.Clear();
        }

        lock (broken)
        {
            broken.Clear();
        }
    }

    /// <summary>Creates a component of a package by name; null (logged) when it is missing or broken.</summary>
    public static GObject? CreateObject(string packageName, string componentName)
    {
        var package = GetByName(packageName);
        if (package == null)
        {
            Log.Error($"UI package {packageName} is not loaded (creating {componentName})");
            return null;
        }

        return package.Create(componentName);
    }

    /// <summary>Creates a component from "ui://Package/name" or from a plain name searched in every loaded package.</summary>
    public static GObject? CreateObjectFromUrl(string url)
    {
        if (TrySplitUrl(url, out var pkg, out var item))
        {
            return CreateObject(pkg, item);
        }

        // A plain name goes to the first loaded package that lists it. If that component turns out
        // broken, the result is null and the later packages aren't tried.
        foreach (var p in Loaded)
        {
            if (p.componentNames.Contains(url))
            {
                return p.Create(url);
            }
        }

        Log.Error($"no loaded UI package has a component named {url}");
        return null;
    }

    /// <summary>
    /// The resource path of a picture: "ui://Package/name", a picture name of a loaded package,
    /// or a resource path of a PNG; null when none exists.
    /// </summary>
    public static string? ResolvePicture(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }

        // Null answers are cached as well, so a picture that doesn't exist costs one search and
        // not one per lookup. Threads asking for the same url at once may each run FindPicture,
        // which only reads.
        return PictureCache.GetOrAdd(url, FindPicture);
    }

    private static string? FindPicture(string url)
    {
        if (TrySplitUrl(url, out var pkgName, out var item))
        {
            var pkg = GetByName(pkgName);
            return pkg != null && pkg.pictureNames.TryGetValue(item, out var inPackage) ? $"{pkg.Path}/{inPackage}" : null;
        }

        foreach (var p in Loaded)
        {
            if (p.pictureNames.TryGetValue(url, out var inPackage))
            {
                return $"{p.Path}/{inPackage}";
            }
        }

        return ResourceStore.Shared.Exists(url, ResourceKind.Image) ? url : null;
    }

    /// <summary>Creates one of this package's components; null (logged once per file) when it cannot be built.</summary>
    public GObject? Create(string componentName) => Create(componentName, null);

    private GObject? Create(string componentName, BuildChain? outer)
    {
        var template = TemplateOf(componentName);
        if (template == null)
        {
            return null;
        }

        if (outer != null && outer.Contains(componentName))
        {
            Log.Error($"UI package {Name}: component {componentName} contains itself");
            return null;
        }

        try
        {
            var com = NewComponent(template.Kind);
            com.ResourceName = componentName;
            com.Name = componentName;
            template.Fill(com, template.Nests ? new BuildChain(componentName, outer) : outer);
            return com;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException)
        {
            Broken(componentName, e);
            return null;
        }
    }

    // The component's file read into the steps that build it, once; null when the file is broken.
    private Template? TemplateOf(string componentName)
    {
        lock (definitions)
        {
            if (templates.TryGetValue(componentName, out var cached))
            {
                return cached;
            }
        }

        var def = Definition(componentName);
        if (def == null)
        {
            return null;
        }

        Template template;
        try
        {
            var kind = (string?)def["type"] ?? "component";
            template = new Template(kind, CompileFill(def, kind, out var nests), nests);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException)
        {
            Broken(componentName, e);
            return null;
        }

        lock (definitions)
        {
            templates[componentName] = template;
        }

        return template;
    }

    private void Broken(string componentName, Exception e)
    {
        Log.Error($"UI package file {Path}/{componentName}.json (component {componentName}) is broken: {e.Message}; the component is not created");
        ReportBroken($"{Path}/{componentName}.json", e.Message);
        lock (definitions)
        {
            definitions[componentName] = null;
            templates[componentName] = null;
        }
    }

    private static GComponent NewComponent(string kind) => kind switch
    {
        "button" => new GButton(),
        "progress" => new GProgressBar(),
        "list" => new GList(),
        _ => new GComponent(),
    };

    private JsonObject? Definition(string componentName)
    {
        lock (definitions)
        {
            if (definitions.TryGetValue(componentName, out var cached))
            {
                return cached;
            }

            var file = $"{Path}/{componentName}.json";
            JsonObject? def = null;
            if (!componentNames.Contains(componentName))
            {
                Log.Error($"UI package {Name} has no component {componentName}");
            }
            else
            {
                try
                {
                    var text = File.ReadAllText(System.IO.Path.Combine(ResourceStore.Shared.Root, file));
                    def = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                        ?? throw new FormatException("the file does not hold an object");
                    Validate(def);
                }
                catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
                {
                    Log.Error($"UI package file {file} (component {componentName}) is broken: {e.Message}; the component is not created");
                    ReportBroken(file, e.Message);
                    def = null;
                }
            }

            definitions[componentName] = def;
            return def;
        }
    }

    // A button's related controller and page, and a list's page controller, name the component's own.
    private static void ValidateLinks(JsonObject child, Dictionary<string, List<string>> controllers)
    {
        var name = (string?)child["name"];
        if ((string?)child["pageController"] is { } paging && !controllers.ContainsKey(paging))
        {
            throw new FormatException($"child {name} has a page controller that is an unknown controller {paging}");
        }

        if ((string?)child["relatedController"] is not { } related)
        {
            return;
        }

        if (!controllers.TryGetValue(related, out var pages))
        {
            throw new FormatException($"child {name} has a related page of unknown controller {related}");
        }

        var page = child["relatedPage"];
        var known = page switch
        {
            null => true,
            JsonValue v when v.TryGetValue<int>(out var i) => i >= 0 && i < pages.Count,
            JsonValue v when v.TryGetValue<string>(out var s) => pages.Contains(s) || (int.TryParse(s, out var n) && n >= 0 && n < pages.Count),
            _ => false,
        };
        if (!known)
        {
            throw new FormatException($"child {name} has an unknown page {page?.ToJsonString()} of controller {related}");
        }
    }

    /// <summary>Checks the whole file before anything is built, so a broken file never half-builds.</summary>
    private static void Validate(JsonObject def)
    {
        var kind = (string?)def["type"] ?? "component";
        if (!RootKinds.Contains(kind))
        {
            throw new FormatException($"unknown component kind \"{kind}\"");
        }

        var controllers = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var c in Array(def, "controllers"))
        {
            var name = (string?)c["name"] ?? throw new FormatException("a controller has no name");
            if (c["pages"] is not JsonArray { Count: > 0 } pages)
            {
                throw new FormatException($"controller {name} has no pages");
            }

            controllers[name] = pages.Select(p => (string?)p ?? string.Empty).ToList();
        }

        foreach (var child in Array(def, "children"))
        {
            var ckind = (string?)child["type"] ?? throw new FormatException($"child {(string?)child["name"]} has no type");
            if (!ChildKinds.Contains(ckind))
            {
                throw new FormatException($"child {(string?)child["name"]} has unknown object kind \"{ckind}\"");
            }

            if (child["src"] == null && child["children"] != null)
            {
                // An inline container: its own children follow the same rules.
                var inline = child.DeepClone().AsObject();
                inline["type"] = ckind is "button" or "progress" or "list" ? ckind : "component";
                Validate(inline);
            }

            if (child["gears"] is JsonObject gears)
            {
                foreach (var (ctrl, _) in gears)
                {
                    if (!controllers.ContainsKey(ctrl))
                    {
                        throw new FormatException($"child {(string?)child["name"]} has a gear on unknown controller {ctrl}");
                    }
                }
            }

            ValidateLinks(child, controllers);
        }

        foreach (var t in Array(def, "transitions"))
        {
            foreach (var item in Array(t, "items"))
            {
                var action = (string?)item["action"] ?? throw new FormatException($"an item of transition {(string?)t["name"]} has no action");
                if (!Enum.TryParse<TransitionAction>(action, true, out _))
                {
                    throw new FormatException($"transition {(string?)t["name"]} has unknown action \"{action}\"");
                }
            }
        }
    }

    /// <summary>
    /// A missing or null key counts as an empty list, but a value of the wrong form throws, which
    /// marks the whole component as broken. Because this name hides System.Array within the class,
    /// that type is written in full elsewhere.
    /// </summary>
    private static List<JsonObject> Array(JsonObject o, string key)
    {
        if (o[key] == null)
        {
            return new List<JsonObject>();
        }

        if (o[key] is not JsonArray a)
        {
            throw new FormatException($"\"{key}\" is not a list");
        }

        // ToList runs the check on every entry right away, before the caller has handled the first
        // one.
        return a.Select(n => n as JsonObject ?? throw new FormatException($"an entry of \"{key}\" is not an object")).ToList();
    }

    /// <summary>
    /// The fallback is only for a missing or null key. A value of another type, such as the text
    /// "12", throws instead of quietly becoming the fallback.
    /// </summary>
    private static float F(JsonObject o, string key, float fallback)
    {
        var n = o[key];
        if (n == null)
        {
            return fallback;
        }

        if (n is JsonValue v && v.TryGetValue<double>(out var d))
        {
            return (float)d;
        }

        throw new FormatException($"\"{key}\" is not a number");
    }

    private static bool TrySplitUrl(string url, out string package, out string item)
    {
        package = item = string.Empty;
        if (!url.StartsWith("ui://", StringComparison.Ordinal))
        {
            return false;
        }

        var rest = url[5..];
        var slash = rest.IndexOf('/');
        if (slash <= 0)
        {
            return false;
        }

        package = rest[..slash];
        item = rest[(slash + 1)..];
        return true;
    }
}
