using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.UI;

/// <summary>
/// A UI package: a folder of component files ("name.json") and pictures ("name.png") under
/// the assets, e.g. "Vellmora/FGUI/Drovanek". Components are created by name. A component file
/// that is malformed or names an unknown object kind is reported once, with the file and the
/// component, and that component is not created. The file format is in docs/ui-packages.md.
/// </summary>
public sealed class UIPackage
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

    /// <summary>
    /// Parsed files by component name, guarded by a lock on itself. A null value means the
    /// component is missing or broken and has been reported, so later requests return null without
    /// reading the file or logging again.
    /// </summary>
    private readonly Dictionary<string, JsonObject?> definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// Both name sets are taken from the folder once, in AddPackage, without extensions and
    /// case-sensitive. A file put there later isn't seen by this package.
    /// </summary>
    private readonly HashSet<string> componentNames;
    private readonly HashSet<string> pictureNames;

    private UIPackage(string name, string path, IEnumerable<string> components, IEnumerable<string> pictures)
    {
        Name = name;
        Path = path;
        componentNames = new HashSet<string>(components, StringComparer.Ordinal);
        pictureNames = new HashSet<string>(pictures, StringComparer.Ordinal);
    }

    /// <summary>The package's name: the last part of its path ("Drovanek").</summary>
    public string Name { get; }

    /// <summary>The resource path of its folder.</summary>
    public string Path { get; }

    public IReadOnlyCollection<string> ComponentNames => componentNames;

    public IReadOnlyCollection<string> PictureNames => pictureNames;

    public static IReadOnlyList<UIPackage> Loaded => snapshot;

    /// <summary>Adds the package at a resource path (once); null with a log line when the folder holds nothing.</summary>
    public static UIPackage? AddPackage(string resourcePath)
    {
        // Trailing slashes are dropped so that "A/B/" and "A/B" count as the same package, and so
        // that GetFileName below gives "B" rather than an empty name.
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
            return null;
        }

        // System.IO.Path is written in full because this class has a Path property of its own.
        // Only files directly in the folder are listed, not those in subfolders. An existing
        // folder without matching files still gives a package, with empty name sets.
        var files = Directory.EnumerateFiles(dir).Select(System.IO.Path.GetFileName).OfType<string>().ToList();
        var components = files.Where(f => f.EndsWith(".json", StringComparison.Ordinal)).Select(System.IO.Path.GetFileNameWithoutExtension).OfType<string>();
        var pictures = files.Where(f => f.EndsWith(".png", StringComparison.Ordinal)).Select(System.IO.Path.GetFileNameWithoutExtension).OfType<string>();
        var package = new UIPackage(System.IO.Path.GetFileName(resourcePath), resourcePath, components, pictures);
        lock (Packages)
        {
            Packages.Add(package);
            // Publishes a new array instead of changing the old one, so a reader halfway through a
            // loop keeps a consistent list. The cache is cleared because a new package can turn an
            // earlier "not found" into a hit.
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

    /// <summary>
    /// Packages and objects that callers still hold stay usable. Adding a folder again creates a
    /// new UIPackage with an empty definition cache, so its files are read afresh.
    /// </summary>
    public static void RemoveAllPackages()
    {
        lock (Packages)
        {
            Packages.Clear();
            snapshot = System.Array.Empty<UIPackage>();
            PictureCache.Clear();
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
        // A url in package form is settled by that package alone: if it isn't loaded or lacks the
        // picture, the answer is null. Other names try the loaded packages in order, then the
        // resource store.
        if (TrySplitUrl(url, out var pkgName, out var item))
        {
            var pkg = GetByName(pkgName);
            return pkg != null && pkg.pictureNames.Contains(item) ? $"{pkg.Path}/{item}" : null;
        }

        foreach (var p in Loaded)
        {
            if (p.pictureNames.Contains(url))
            {
                return $"{p.Path}/{url}";
            }
        }

        return ResourceStore.Shared.Exists(url, ResourceKind.Image) ? url : null;
    }

    /// <summary>Creates one of this package's components; null (logged once per file) when it cannot be built.</summary>
    public GObject? Create(string componentName) => Create(componentName, new HashSet<string>(StringComparer.Ordinal));

    /// <summary>
    /// building holds the names of the components under construction, from the outermost one down
    /// to this one, and is passed through every nested call to detect cycles.
    /// </summary>
    private GObject? Create(string componentName, HashSet<string> building)
    {
        var def = Definition(componentName);
        if (def == null)
        {
            return null;
        }

        // Stops endless recursion. If A holds B and B holds A, the inner A is logged and comes
        // back as null, B is finished without that child, and the outer A is still created.
        if (!building.Add(componentName))
        {
            Log.Error($"UI package {Name}: component {componentName} contains itself");
            return null;
        }

        try
        {
            // Validate has already limited the kind to the root kinds, so the default arm stands
            // for "component".
            var kind = (string?)def["type"] ?? "component";
            GComponent com = kind switch
            {
                "button" => new GButton(),
                "progress" => new GProgressBar(),
                "list" => new GList(),
                _ => new GComponent(),
            };
            com.ResourceName = componentName;
            com.Name = componentName;
            Fill(com, def, building);
            return com;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException)
        {
            Log.Error($"UI package file {Path}/{componentName}.json (component {componentName}) is broken: {e.Message}; the component is not created");
            lock (definitions)
            {
                // Marks the definition as broken, so the next Create returns null at once and the
                // error is logged a single time.
                definitions[componentName] = null;
            }

            return null;
        }
        finally
        {
            // Removes the name on success and on failure alike. Without this, a second sibling
            // using the same component would be taken for a cycle.
            building.Remove(componentName);
        }
    }

    private JsonObject? Definition(string componentName)
    {
        // The lock is held while the file is read and checked, so two threads asking for the same
        // component can't both load it or log its error twice.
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
                    // Comments and trailing commas are accepted in the files. A root that is valid
                    // JSON but not an object, such as a list, makes the cast give null and is
                    // reported like any other broken file.
                    def = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                        ?? throw new FormatException("the file does not hold an object");
                    Validate(def);
                }
                catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
                {
                    Log.Error($"UI package file {file} (component {componentName}) is broken: {e.Message}; the component is not created");
                    def = null;
                }
            }

            // Stores failures too, which is what keeps a missing or broken component from being
            // logged on every request.
            definitions[componentName] = def;
            return def;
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

        // Collected before the children are checked, because their gears may only refer to
        // controllers declared in the same container.
        var controllers = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in Array(def, "controllers"))
        {
            var name = (string?)c["name"] ?? throw new FormatException("a controller has no name");
            if (c["pages"] is not JsonArray { Count: > 0 })
            {
                throw new FormatException($"controller {name} has no pages");
            }

            controllers.Add(name);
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
                // Works on a copy because the type is rewritten here, while the real definition is
                // still needed for building. The rewrite is needed because Validate accepts only
                // root kinds: an "image" with inline children, for example, is checked as a
                // "component".
                inline["type"] = ckind is "button" or "progress" or "list" ? ckind : "component";
                Validate(inline);
            }

            if (child["gears"] is JsonObject gears)
            {
                foreach (var (ctrl, _) in gears)
                {
                    if (!controllers.Contains(ctrl))
                    {
                        throw new FormatException($"child {(string?)child["name"]} has a gear on unknown controller {ctrl}");
                    }
                }
            }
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
    /// The order matters: controllers come before children, because AddGears looks them up by name,
    /// and ApplyController comes last, once the children carry their gears. It serves both
    /// component files and inline containers.
    /// </summary>
    private void Fill(GComponent com, JsonObject def, HashSet<string> building)
    {
        com.SetSize(F(def, "width", 100), F(def, "height", 100));
        com.Opaque = (bool?)def["opaque"] ?? com.Opaque;
        com.ClipChildren = (bool?)def["clip"] ?? com.ClipChildren;

        foreach (var c in Array(def, "controllers"))
        {
            var pages = (c["pages"] as JsonArray)!.Select(p => (string?)p ?? string.Empty);
            com.AddController(new Controller((string)c["name"]!, pages, (int?)c["selected"] ?? 0));
        }

        foreach (var childDef in Array(def, "children"))
        {
            var child = Build(childDef, building);
            // A child that can't be built is left out, and the rest of the component is still
            // created.
            if (child == null)
            {
                continue;
            }

            // Gears are attached after Build has set the child's own properties, so the defaults
            // they capture are the values from the file.
            com.AddChild(child);
            AddGears(com, child, childDef);
        }

        switch (com)
        {
            case GButton button:
                button.Mode = Enum.TryParse<ButtonMode>((string?)def["mode"], true, out var mode) ? mode : ButtonMode.Common;
                button.DownScale = F(def, "downScale", button.DownScale);
                if ((string?)def["title"] is { } title)
                {
                    button.Title = title;
                }

                if ((string?)def["icon"] is { } icon)
                {
                    button.Icon = icon;
                }

                break;
            case GProgressBar bar:
                bar.TitleType = Enum.TryParse<ProgressTitle>((string?)def["titleType"], true, out var tt) ? tt : ProgressTitle.Percent;
                bar.Max = F(def, "max", 100);
                bar.Min = F(def, "min", 0);
                bar.Value = F(def, "value", 0);
                break;
            case GList list:
                ConfigureList(list, def);
                break;
        }

        foreach (var t in Array(def, "transitions"))
        {
            com.AddTransition(BuildTransition(t));
        }

        // Applies the starting page of each controller now that children, gears and transitions
        // are all in place.
        foreach (var controller in com.Controllers)
        {
            com.ApplyController(controller);
        }
    }

    /// <summary>
    /// Creates one child in two stages: the switch makes the object and reads the keys of its kind,
    /// then Common and the text or loader steps apply the rest. Some keys depend on the kind:
    /// "fill" is a fill mode for a loader but a colour for a graph, and "align" is a pair of
    /// numbers for a loader but a word for a text.
    /// </summary>
    private GObject? Build(JsonObject d, HashSet<string> building)
    {
        var kind = (string)d["type"]!;
        GObject? o;
        switch (kind)
        {
            case "image":
                var image = new GImage { Texture = PictureOrPath((string?)d["src"]) };
                // A list of any other length is ignored rather than reported, and so are pivots,
                // scales, points and shadows that don't have two entries.
                if (d["scale9"] is JsonArray s9 && s9.Count == 4)
                {
                    image.Scale9 = new Insets((float)s9[0]!, (float)s9[1]!, (float)s9[2]!, (float)s9[3]!);
                }

                image.FlipX = (bool?)d["flipX"] ?? false;
                image.FlipY = (bool?)d["flipY"] ?? false;
                o = image;
                break;
            case "loader":
                var loader = new GLoader
                {
                    Fill = Enum.TryParse<LoaderFill>((string?)d["fill"], true, out var fill) ? fill : LoaderFill.Scale,
                    AutoSize = (bool?)d["autoSize"] ?? false,
                };
                if (d["align"] is JsonArray al && al.Count == 2)
                {
                    (loader.AlignX, loader.AlignY) = ((float)al[0]!, (float)al[1]!);
                }

                o = loader;
                break;
            case "text":
            case "input":
                var tf = kind == "input" ? new GTextInput { MaxLength = (int?)d["maxLength"] ?? 32, Prompt = (string?)d["prompt"] ?? string.Empty } : new GTextField();
                o = tf;
                break;
            case "graph":
                var g = new GGraph
                {
                    Shape = Enum.TryParse<GraphShape>((string?)d["shape"], true, out var shape) ? shape : GraphShape.Empty,
                    FillColor = Rgba.TryParse((string?)d["fill"]) ?? Rgba.White,
                    FillColor2 = Rgba.TryParse((string?)d["fill2"]),
                    LineSize = F(d, "lineSize", 0),
                    LineColor = Rgba.TryParse((string?)d["lineColor"]) ?? Rgba.Black,
                    CornerRadius = F(d, "radius", 0),
                };
                foreach (var p in d["points"] as JsonArray ?? new JsonArray())
                {
                    if (p is JsonArray pa && pa.Count == 2)
                    {
                        g.Points.Add(new Vector2((float)pa[0]!, (float)pa[1]!));
                    }
                }

                o = g;
                break;
            case "particles":
                o = Effects.CreateParticles((string?)d["src"] ?? string.Empty);
                if (o is GParticles ps && ((bool?)d["play"] ?? false))
                {
                    ps.Play();
                }

                break;
            case "clip":
                o = Effects.CreateClip((string?)d["src"] ?? string.Empty);
                if (o is GClip clip && (string?)d["play"] is { } anim)
                {
                    clip.Play(anim, (bool?)d["loop"] ?? false);
                }

                break;
            // Only the container kinds arrive here; the switch above takes the other kinds that
            // Validate lets through.
            default:
                o = BuildNested(d, kind, building);
                break;
        }

        if (o == null)
        {
            return null;
        }

        // Runs after the object is built, so the position, size and other values given where the
        // child is placed win over those of its own component file.
        Common(o, d);
        if (o is GTextField text)
        {
            ConfigureText(text, d);
        }

        if (o is GLoader l && (string?)d["url"] is { } url)
        {
            l.Url = url;
        }

        return o;
    }

    /// <summary>
    /// Gets the object from one of three sources: without "src" it is an inline container filled
    /// from this very entry, with a url of another package it comes from there, and otherwise from
    /// this package. The switch afterwards applies the overrides given by the entry.
    /// </summary>
    private GObject? BuildNested(JsonObject d, string kind, HashSet<string> building)
    {
        var src = (string?)d["src"];
        GObject? o;
        if (src == null)
        {
            // An inline container without a file of its own.
            GComponent c = kind switch
            {
                "button" => new GButton(),
                "progress" => new GProgressBar(),
                "list" => new GList(),
                _ => new GComponent(),
            };
            Fill(c, d, building);
            o = c;
        }
        else if (TrySplitUrl(src, out var pkgName, out var item) && pkgName != Name)
        {
            var pkg = GetByName(pkgName);
            // Hands on the same building set, so a cycle that runs through two packages is caught
            // as well. If the other package isn't loaded, the result is null and the child is left
            // out.
            o = pkg?.Create(item, building);
        }
        else
        {
            o = Create(TrySplitUrl(src, out _, out var local) ? local : src, building);
        }

        // Touches only what the entry names, so a button placed without "title" keeps the title
        // from its component file. A null object matches no case and is returned as it is.
        switch (o)
        {
            case GButton b:
                if ((string?)d["title"] is { } title)
                {
                    b.Title = title;
                }

                if ((string?)d["icon"] is { } icon)
                {
                    b.Icon = icon;
                }

                if ((string?)d["mode"] is { } mode && Enum.TryParse<ButtonMode>(mode, true, out var m))
                {
                    b.Mode = m;
                }

                b.Selected = (bool?)d["selected"] ?? b.Selected;
                break;
            case GProgressBar bar:
                if (d["max"] != null)
                {
                    bar.Max = F(d, "max", 100);
                }

                if (d["value"] != null)
                {
                    bar.Value = F(d, "value", 0);
                }

                break;
            case GList list:
                ConfigureList(list, d);
                break;
        }

        return o;
    }

    private static void Common(GObject o, JsonObject d)
    {
        o.Name = (string?)d["name"] ?? o.Name;
        // Without "width" or "height" the object keeps its present size: that of its component
        // file, or the 100 by 100 that Fill gives an inline container. Each side is decided
        // separately.
        var w = d["width"] != null ? F(d, "width", o.Width) : o.Width;
        var h = d["height"] != null ? F(d, "height", o.Height) : o.Height;
        o.SetSize(w, h);
        if (d["pivot"] is JsonArray pv && pv.Count == 2)
        {
            o.PivotX = (float)pv[0]!;
            o.PivotY = (float)pv[1]!;
        }

        o.PivotAsAnchor = (bool?)d["anchor"] ?? false;
        o.SetPosition(F(d, "x", 0), F(d, "y", 0));
        if (d["scale"] is JsonArray sc && sc.Count == 2)
        {
            o.SetScale((float)sc[0]!, (float)sc[1]!);
        }
        else if (d["scale"] is JsonValue sv && sv.TryGetValue<float>(out var k))
        {
            o.SetScale(k, k);
        }

        o.Rotation = F(d, "rotation", 0);
        o.Alpha = F(d, "alpha", 1);
        o.Visible = (bool?)d["visible"] ?? true;
        // Touchable falls back to the object's present value, while most settings around it fall
        // back to a fixed default and so replace what the object had before.
        o.Touchable = (bool?)d["touchable"] ?? o.Touchable;
        o.SortingOrder = (int?)d["sortingOrder"] ?? 0;
        o.Color = Rgba.TryParse((string?)d["color"]) ?? Rgba.White;
        o.Grayed = (bool?)d["grayed"] ?? false;
        if (o is GComponent c && d["opaque"] != null)
        {
            c.Opaque = (bool)d["opaque"]!;
        }
    }

    private static void ConfigureText(GTextField t, JsonObject d)
    {
        t.FontSize = F(d, "fontSize", 40);
        // The colour of the letters comes from "textColor"; the "color" key has already gone into
        // the object's general Color in Common.
        t.TextColor = Rgba.TryParse((string?)d["textColor"]) ?? Rgba.Black;
        t.Align = Enum.TryParse<TextAlign>((string?)d["align"], true, out var a) ? a : TextAlign.Left;
        t.VAlign = Enum.TryParse<TextVAlign>((string?)d["valign"], true, out var va) ? va : TextVAlign.Top;
        t.AutoSize = Enum.TryParse<TextAutoSize>((string?)d["autoSize"], true, out var au) ? au : TextAutoSize.None;
        t.SingleLine = (bool?)d["singleLine"] ?? false;
        t.Outline = F(d, "outline", 0);
        t.OutlineColor = Rgba.TryParse((string?)d["outlineColor"]) ?? Rgba.Black;
        if (d["shadow"] is JsonArray sh && sh.Count == 2)
        {
            t.ShadowOffset = new Vector2((float)sh[0]!, (float)sh[1]!);
        }

        t.ShadowColor = Rgba.TryParse((string?)d["shadowColor"]) ?? t.ShadowColor;
        t.LineSpacing = F(d, "lineSpacing", 4);
        t.LetterSpacing = F(d, "letterSpacing", 0);
        // Set last, when font size, alignment, wrapping and spacing already have their final
        // values.
        t.Text = (string?)d["text"] ?? string.Empty;
    }

    /// <summary>
    /// Absent keys keep the list's present values, so this can run once for the component file and
    /// again for the entry that places the list, with the second changing only what it names. A
    /// layout word other than "row" or "flow" gives a single column.
    /// </summary>
    private static void ConfigureList(GList list, JsonObject d)
    {
        list.Layout = (string?)d["layout"] switch
        {
            "row" => ListLayout.SingleRow,
            "flow" => ListLayout.FlowHorizontal,
            _ => d["layout"] == null ? list.Layout : ListLayout.SingleColumn,
        };
        list.LineGap = F(d, "lineGap", list.LineGap);
        list.ColumnGap = F(d, "columnGap", list.ColumnGap);
        list.DefaultItem = (string?)d["item"] ?? list.DefaultItem;
        list.PageMode = (bool?)d["paged"] ?? list.PageMode;
        list.Scrollable = (bool?)d["scrollable"] ?? list.Scrollable;
        if ((bool?)d["virtual"] ?? false)
        {
            // Comes before the item count, so the list is already virtual when NumItems is set.
            list.SetVirtual();
        }

        if ((int?)d["numItems"] is { } n)
        {
            list.NumItems = n;
        }
    }

    /// <summary>
    /// Reads controller, then gear kind, then pages. For example, {"tab": {"display": [0], "xy":
    /// {"1": [10, 20]}}} adds two gears on controller "tab": a display gear with page 0 set to
    /// true, and a position gear holding (10, 20) for page 1.
    /// </summary>
    private static void AddGears(GComponent owner, GObject child, JsonObject d)
    {
        if (d["gears"] is not JsonObject gears)
        {
            return;
        }

        foreach (var (ctrlName, node) in gears)
        {
            // The lookup can rely on the name, because Validate rejects a gear whose controller
            // isn't declared in the same container.
            var controller = owner.GetController(ctrlName)!;
            if (node is not JsonObject kinds)
            {
                continue;
            }

            foreach (var (kindName, values) in kinds)
            {
                if (!Enum.TryParse<GearKind>(kindName, true, out var kind))
                {
                    Log.Warn($"component {owner.Name}: child {child.Name} has unknown gear {kindName}");
                    continue;
                }

                // The default is the child's value as built. Fill applies the controllers only
                // after this, so no page has altered it yet.
                var gear = new Gear(controller, kind) { Default = Gear.Capture(child, kind) };
                if (kind == GearKind.Display)
                {
                    foreach (var page in values as JsonArray ?? new JsonArray())
                    {
                        gear.Values[PageIndex(controller, page)] = true;
                    }
                }
                else if (values is JsonObject perPage)
                {
                    foreach (var (page, v) in perPage)
                    {
                        // JSON object keys are strings, so the key is wrapped in a node to go
                        // through the same PageIndex as the entries of a display list.
                        gear.Values[PageIndex(controller, JsonValue.Create(page))] = GearValue(kind, v);
                    }
                }

                child.Gears.Add(gear);
            }
        }
    }

    /// <summary>
    /// Accepts an index as a number, an index as text, or a page name, tried in that order. 2 and
    /// "2" both give 2, so a page whose name is a number can't be reached by that name, only by its
    /// position.
    /// </summary>
    private static int PageIndex(Controller c, JsonNode? page)
    {
        if (page is JsonValue v && v.TryGetValue<int>(out var i))
        {
            return i;
        }

        var s = (string?)page ?? string.Empty;
        if (int.TryParse(s, out var n))
        {
            return n;
        }

        return c.PageNames.IndexOf(s);
    }

    /// <summary>
    /// The type of the result depends on the kind: a Vector2 for pairs, a float, a colour or a
    /// string. A pair that isn't a list of two falls through to null.
    /// </summary>
    private static object? GearValue(GearKind kind, JsonNode? v) => kind switch
    {
        GearKind.XY or GearKind.Size or GearKind.Scale when v is JsonArray a && a.Count == 2 => new Vector2((float)a[0]!, (float)a[1]!),
        GearKind.Alpha or GearKind.Rotation => (float?)v,
        GearKind.Color => Rgba.TryParse((string?)v),
        GearKind.Text or GearKind.Icon => (string?)v,
        _ => null,
    };

    private static Transition BuildTransition(JsonObject t)
    {
        var tr = new Transition((string?)t["name"] ?? "t0")
        {
            AutoPlay = (bool?)t["autoPlay"] ?? false,
            AutoPlayTimes = (int?)t["times"] ?? 1,
            AutoPlayDelay = F(t, "delay", 0),
        };
        foreach (var i in Array(t, "items"))
        {
            Enum.TryParse<TransitionAction>((string)i["action"]!, true, out var action);
            tr.Items.Add(new TransitionItem
            {
                Time = F(i, "time", 0),
                Target = (string?)i["target"] ?? string.Empty,
                Action = action,
                Duration = F(i, "duration", 0),
                From = i["from"] != null ? Value(i["from"]) : null,
                To = Value(i["to"]),
                Ease = Enum.TryParse<EaseType>((string?)i["ease"], true, out var ease) ? ease : EaseType.QuadOut,
                Repeat = (int?)i["repeat"] ?? 0,
                Yoyo = (bool?)i["yoyo"] ?? false,
                Value = i["value"]?.ToString(),
            });
        }

        return tr;
    }

    /// <summary>
    /// A list fills the components in order and leaves the rest at zero, so [10, 20] gives (10, 20,
    /// 0, 0). A string that parses as a colour gives its four channels, and a plain number goes
    /// into X. Anything else, null included, gives all zeros.
    /// </summary>
    private static TweenValue Value(JsonNode? n)
    {
        switch (n)
        {
            case JsonArray a:
                float At(int k) => a.Count > k ? (float?)a[k] ?? 0 : 0;
                return new TweenValue(At(0), At(1), At(2), At(3));
            case JsonValue v when v.TryGetValue<string>(out var s) && Rgba.TryParse(s) is { } c:
                return TweenValue.From(c);
            case JsonValue v when v.TryGetValue<float>(out var f):
                return new TweenValue(f);
            default:
                return default;
        }
    }

    private string? PictureOrPath(string? src)
    {
        if (src == null)
        {
            return null;
        }

        // The package's own pictures come first, so a picture of the same name in a package loaded
        // earlier can't take their place. When nothing matches, the result is still a path inside
        // this package, not null.
        if (pictureNames.Contains(src))
        {
            return $"{Path}/{src}";
        }

        return ResolvePicture(src) ?? $"{Path}/{src}";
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
