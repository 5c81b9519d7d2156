/*
 * Compiles the JSON of a UI component into delegates that build it repeatedly from captured
 * values. CompileFill gathers size, controllers, children, kind settings and transitions into one
 * action; CompileChild handles each child and hands kinds that are components to CompileNested,
 * which leads back to CompileFill or to Create. Read holds a failed value back until the build
 * asks for it. Builds run in a fixed order, controllers before children, because gears and links
 * look controllers up on their owner. The BuildChain passed down carries the names of the
 * components under construction.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.UI;

// Component files read once into templates: a creation makes the objects and sets the values the file
// gave, without reading the file again. Boards make a tile component for every cell at every attempt.
public sealed partial class UIPackage
{
    // Building from a template does exactly what reading the file while building did, in the same order:
    // what the file says is read once, and a value that cannot be read fails at the point of the build
    // where it would have been read (see Read), so nested components are made, and their errors written,
    // as before.
    private Action<GComponent, BuildChain?> CompileFill(JsonObject def, string kind, out bool nests)
    {
        // Size, flags and controllers are read without Read, so an unreadable one throws out of
        // CompileFill at once instead of waiting for a build.
        var width = F(def, "width", 100);
        var height = F(def, "height", 100);
        // Null means the file says nothing, and the component then keeps the value it was created
        // with.
        var opaque = (bool?)def["opaque"];
        var clip = (bool?)def["clip"];
        var controllers = new List<(string Name, string[] Pages, int Selected)>();
        foreach (var c in Array(def, "controllers"))
        {
            var name = (string)c["name"]!;
            var selected = (int?)c["selected"] ?? 0;
            // A null page entry becomes an empty name, so the later pages keep their indexes.
            controllers.Add((name, (c["pages"] as JsonArray)!.Select(p => (string?)p ?? string.Empty).ToArray(), selected));
        }

        var children = new List<(Func<ChildTemplate> Child, Func<Action<GComponent, GObject>?> Gears, Func<Action<GComponent, GObject>?> Links)>();
        nests = false;
        foreach (var childDef in Array(def, "children"))
        {
            // A child made from a file of its own, anywhere below, needs the names of the components being made.
            nests |= MayNest(childDef);
            // Each part is compiled now, but its failure is kept apart. With an unreadable gear
            // value, for example, the build still makes and adds the child, and throws only when
            // it asks for the gears.
            children.Add((Read(() => CompileChild(childDef)), Read(() => CompileGears(childDef)), Read(() => CompileLinks(childDef))));
        }

        var own = Read(() => CompileOwn(def, kind));
        // ToArray makes the compilation happen here, once. A lazy sequence would be captured by
        // the action below and would compile the transitions again at each build.
        var transitions = Array(def, "transitions").Select(t => Read(() => CompileTransition(t))).ToArray();
        return (com, chain) =>
        {
            com.SetSize(width, height);
            com.Opaque = opaque ?? com.Opaque;
            com.ClipChildren = clip ?? com.ClipChildren;
            // Controllers must exist before the children are handled, since gears and links fetch
            // them from the component by name.
            foreach (var (name, pages, selected) in controllers)
            {
                // The controller is new for each build, while the pages array passed in is the
                // same instance each time.
                com.AddController(new Controller(name, pages, selected));
            }

            foreach (var (childOf, gearsOf, linksOf) in children)
            {
                // childOf() hands over the template or throws the kept error. A null from Build
                // means the object could not be made; its gears and links are skipped with it and
                // the next child follows.
                var child = childOf().Build(chain);
                if (child == null)
                {
                    continue;
                }

                com.AddChild(child);
                // Null stands for a child without gears, and likewise for links below. Both run
                // after Build, so they see the child with its file values already set.
                gearsOf()?.Invoke(com, child);
                linksOf()?.Invoke(com, child);
            }

            own()?.Invoke(com);
            foreach (var t in transitions)
            {
                // The first call gets the factory or throws the kept error; the second makes a new
                // Transition, so components never share play state or items.
                com.AddTransition(t()());
            }

            // Comes last, when the children and their gears are in place for the controllers to
            // act on.
            com.ApplyControllers();
        };
    }

    /// <summary>
    /// Tells whether building this definition may lead to another component file. An image with a
    /// src gives false, a child of another type with a src gives true, and an inline container is
    /// searched through its children. It only looks at the JSON and does not check that the src can
    /// be found.
    /// </summary>
    private static bool MayNest(JsonObject d)
    {
        // For these kinds src, where they have one, names a picture or an effect and not a
        // component.
        if ((string?)d["type"] is "image" or "loader" or "text" or "input" or "graph" or "particles" or "clip")
        {
            return false;
        }

        return d["src"] != null || (d["children"] is JsonArray kids && kids.OfType<JsonObject>().Any(MayNest));
    }

    // What a button, progress bar or list file says of the component itself, after its children.
    private static Action<GComponent>? CompileOwn(JsonObject def, string kind)
    {
        // Null is returned for a kind with no settings of its own, and the build then skips this
        // step.
        switch (kind)
        {
            case "button":
                // Case is ignored, and a missing or unknown word falls back to Common. The other
                // enum settings read this way follow the same pattern with their own fallback.
                var mode = Enum.TryParse<ButtonMode>((string?)def["mode"], true, out var m) ? m : ButtonMode.Common;
                // Kept as null when absent, so the button's own scale survives; the 0 is only
                // there to satisfy the helper, as the key is known to exist.
                var downScale = def["downScale"] != null ? F(def, "downScale", 0) : (float?)null;
                var title = (string?)def["title"];
                var icon = (string?)def["icon"];
                return com =>
                {
                    // The cast relies on the component having been created for the same kind that
                    // was compiled; any other type throws here.
                    var button = (GButton)com;
                    button.Mode = mode;
                    button.DownScale = downScale ?? button.DownScale;
                    if (title != null)
                    {
                        button.Title = title;
                    }

                    if (icon != null)
                    {
                        button.Icon = icon;
                    }
                };
            case "progress":
                var titleType = Enum.TryParse<ProgressTitle>((string?)def["titleType"], true, out var tt) ? tt : ProgressTitle.Percent;
                var max = F(def, "max", 100);
                var min = F(def, "min", 0);
                var value = F(def, "value", 0);
                return com =>
                {
                    var bar = (GProgressBar)com;
                    bar.TitleType = titleType;
                    // The range is assigned before the value, so the value arrives when the file's
                    // limits are already in force.
                    bar.Max = max;
                    bar.Min = min;
                    bar.Value = value;
                };
            case "list":
                var list = CompileList(def);
                return com => list((GList)com);
            default:
                return null;
        }
    }

    private ChildTemplate CompileChild(JsonObject d)
    {
        // Picks how the object is made. Only what belongs to the kind is read here; name, place,
        // look, text and a loader's url come later through CompileCommon.
        var kind = (string)d["type"]!;
        Func<BuildChain?, GObject?> make;
        switch (kind)
        {
            case "image":
                var src = (string?)d["src"];
                // Exactly four numbers are needed; an array of another length counts as absent and
                // the image is left without insets from the file.
                Insets? scale9 = d["scale9"] is JsonArray s9 && s9.Count == 4 ? new Insets((float)s9[0]!, (float)s9[1]!, (float)s9[2]!, (float)s9[3]!) : null;
                var flipX = (bool?)d["flipX"] ?? false;
                var flipY = (bool?)d["flipY"] ?? false;
                var picture = PictureOrPath(src);
                make = _ =>
                {
                    // The picture is asked for at each build, because a name from another package
                    // can resolve differently once more packages are loaded.
                    var image = new GImage { Texture = picture() };
                    if (scale9 != null)
                    {
                        image.Scale9 = scale9;
                    }

                    image.FlipX = flipX;
                    image.FlipY = flipY;
                    return image;
                };
                break;
            case "loader":
                var fill = Enum.TryParse<LoaderFill>((string?)d["fill"], true, out var lf) ? lf : LoaderFill.Scale;
                var autoSize = (bool?)d["autoSize"] ?? false;
                (float X, float Y)? align = d["align"] is JsonArray al && al.Count == 2 ? ((float)al[0]!, (float)al[1]!) : null;
                make = _ =>
                {
                    var loader = new GLoader { Fill = fill, AutoSize = autoSize };
                    // Without a pair in the file the loader keeps its own alignment.
                    if (align is { } a)
                    {
                        (loader.AlignX, loader.AlignY) = a;
                    }

                    return loader;
                };
                break;
            case "text":
                // The field starts bare, as CompileText supplies its font, colours and text in the
                // common step.
                make = _ => new GTextField();
                break;
            case "input":
                var maxLength = (int?)d["maxLength"] ?? 32;
                var prompt = (string?)d["prompt"] ?? string.Empty;
                make = _ => new GTextInput { MaxLength = maxLength, Prompt = prompt };
                break;
            case "graph":
                var shape = Enum.TryParse<GraphShape>((string?)d["shape"], true, out var gs) ? gs : GraphShape.Empty;
                var fillColor = Rgba.TryParse((string?)d["fill"]) ?? Rgba.White;
                var fillColor2 = Rgba.TryParse((string?)d["fill2"]);
                var lineSize = F(d, "lineSize", 0);
                var lineColor = Rgba.TryParse((string?)d["lineColor"]) ?? Rgba.Black;
                var radius = F(d, "radius", 0);
                var points = new List<Vector2>();
                foreach (var p in d["points"] as JsonArray ?? new JsonArray())
                {
                    // Entries that are not pairs are passed over, so [[0,0],[5],[10,0]] yields two
                    // points.
                    if (p is JsonArray pa && pa.Count == 2)
                    {
                        points.Add(new Vector2((float)pa[0]!, (float)pa[1]!));
                    }
                }

                make = _ =>
                {
                    var g = new GGraph { Shape = shape, FillColor = fillColor, FillColor2 = fillColor2, LineSize = lineSize, LineColor = lineColor, CornerRadius = radius };
                    // Copies the points into the graph's own collection, so changing one graph's
                    // points leaves the template and its other graphs alone.
                    g.Points.AddRange(points);
                    return g;
                };
                break;
            case "particles":
                var particles = (string?)d["src"] ?? string.Empty;
                // Wrapped separately, so an unreadable play value throws only if the effect really
                // turns out to be a GParticles.
                var playParticles = Read(() => (bool?)d["play"] ?? false);
                make = _ =>
                {
                    // What comes back may be null or another type of object; it is then passed on
                    // as it is and nothing is started.
                    var o = Effects.CreateParticles(particles);
                    if (o is GParticles ps && playParticles())
                    {
                        ps.Play();
                    }

                    return o;
                };
                break;
            case "clip":
                var clipSrc = (string?)d["src"] ?? string.Empty;
                // Null means no animation is started. In that case loop() is not called either, so
                // an unreadable loop value goes unnoticed unless there is something to play.
                var anim = Read(() => (string?)d["play"]);
                var loop = Read(() => (bool?)d["loop"] ?? false);
                make = _ =>
                {
                    var o = Effects.CreateClip(clipSrc);
                    if (o is GClip clip && anim() is { } a)
                    {
                        clip.Play(a, loop());
                    }

                    return o;
                };
                break;
            default:
                // Other types, such as buttons, bars and lists, are components, from a file or
                // written inline.
                make = CompileNested(d, kind);
                break;
        }

        // The common values are read through Read, so an error in them appears after the object
        // has been made, not before.
        return new ChildTemplate(make, Read(() => CompileCommon(d, kind)));
    }

    private Func<BuildChain?, GObject?> CompileNested(JsonObject d, string kind)
    {
        var src = (string?)d["src"];
        Func<BuildChain?, GObject?> make;
        if (src == null)
        {
            // An inline container without a file of its own.
            var fill = CompileFill(d, kind, out _);
            // The chain is passed on unchanged, since an inline container has no file name to add.
            // The nests result is dropped above because MayNest searches inline children itself.
            make = chain =>
            {
                // The kind given here must be the one the fill was compiled with, because
                // CompileOwn's actions cast to the matching type.
                var c = NewComponent(kind);
                fill(c, chain);
                return c;
            };
        }
        else if (TrySplitUrl(src, out var pkgName, out var item) && pkgName != Name)
        {
            // The package is looked up at build time, so it may be loaded after this file was
            // compiled. If it is not found the result is null and the child is left out.
            make = chain => GetByName(pkgName)?.Create(item, chain);
        }
        else
        {
            // The src is either a plain name or a URL pointing back at this package; both end up
            // as a local name.
            var local = TrySplitUrl(src, out _, out var l) ? l : src;
            make = chain => Create(local, chain);
        }

        // What the parent's file says of the made component, by the kind it turned out to be.
        var button = Read(() => CompileButtonUse(d));
        // The three uses are compiled up front because the object's type is known only once it is
        // made. An error kept in one surfaces only for that type, so a bad max does not trouble a
        // button.
        var bar = Read(() => CompileProgressUse(d));
        var list = Read(() => CompileList(d));
        // For an inline container the same definition has already passed through CompileOwn inside
        // its fill, so the settings that both read are applied a second time with the same values.
        return chain =>
        {
            var o = make(chain);
            switch (o)
            {
                case GButton b:
                    button()(b);
                    break;
                case GProgressBar p:
                    bar()(p);
                    break;
                case GList li:
                    list()(li);
                    break;
            }

            return o;
        };
    }

    /// <summary>
    /// Unlike CompileOwn, this overrides only what the parent's file gives, so the button's own
    /// file supplies the rest.
    /// </summary>
    private static Action<GButton> CompileButtonUse(JsonObject d)
    {
        var title = (string?)d["title"];
        var icon = (string?)d["icon"];
        // An unknown word gives null and leaves the mode alone, where CompileOwn would fall back
        // to Common.
        ButtonMode? mode = (string?)d["mode"] is { } text && Enum.TryParse<ButtonMode>(text, true, out var m) ? m : null;
        var selected = (bool?)d["selected"];
        return b =>
        {
            if (title != null)
            {
                b.Title = title;
            }

            if (icon != null)
            {
                b.Icon = icon;
            }

            if (mode is { } bm)
            {
                b.Mode = bm;
            }

            // Set after the mode. When the file is silent the current value is written back, so
            // the setter runs in either case.
            b.Selected = selected ?? b.Selected;
        };
    }

    private static Action<GProgressBar> CompileProgressUse(JsonObject d)
    {
        // There is no min here: a bar made from its own file keeps the minimum set there.
        var max = d["max"] != null ? F(d, "max", 100) : (float?)null;
        var value = d["value"] != null ? F(d, "value", 0) : (float?)null;
        return bar =>
        {
            if (max is { } mx)
            {
                // Max goes in before the value, the same order as in CompileOwn.
                bar.Max = mx;
            }

            if (value is { } v)
            {
                bar.Value = v;
            }
        };
    }

    // Name, size, place, look and touch of any child; then the text of a text and the picture of a loader.
    private static Action<GObject> CompileCommon(JsonObject d, string kind)
    {
        var name = (string?)d["name"];
        // Null keeps the object's own size on that axis, which for a nested component is the size
        // from its own file.
        var width = d["width"] != null ? F(d, "width", 0) : (float?)null;
        var height = d["height"] != null ? F(d, "height", 0) : (float?)null;
        (float X, float Y)? pivot = d["pivot"] is JsonArray pv && pv.Count == 2 ? ((float)pv[0]!, (float)pv[1]!) : null;
        var anchor = (bool?)d["anchor"] ?? false;
        var x = F(d, "x", 0);
        var y = F(d, "y", 0);
        (float X, float Y)? scale = d["scale"] is JsonArray sc && sc.Count == 2 ? ((float)sc[0]!, (float)sc[1]!)
            : d["scale"] is JsonValue sv && sv.TryGetValue<float>(out var k) ? (k, k) : null;
        var rotation = F(d, "rotation", 0);
        var alpha = F(d, "alpha", 1);
        var visible = (bool?)d["visible"] ?? true;
        var touchable = (bool?)d["touchable"];
        var sortingOrder = (int?)d["sortingOrder"] ?? 0;
        // A missing or unparsable colour becomes white.
        var color = Rgba.TryParse((string?)d["color"]) ?? Rgba.White;
        var grayed = (bool?)d["grayed"] ?? false;
        // Null when the key is absent. The reader is called only for a GComponent, so an
        // unreadable value on another kind of child does no harm.
        var opaque = d["opaque"] != null ? Read(() => (bool)d["opaque"]!) : null;
        // Decided by the declared kind, so other children never have their text keys read; the
        // same holds for the url below.
        var text = kind is "text" or "input" ? CompileText(d) : null;
        var url = kind == "loader" ? (string?)d["url"] : null;
        return o =>
        {
            o.Name = name ?? o.Name;
            // A missing width or height is filled from the object, so giving only a width of 50
            // leaves the height as it was.
            o.SetSize(width ?? o.Width, height ?? o.Height);
            if (pivot is { } p)
            {
                o.PivotX = p.X;
                o.PivotY = p.Y;
            }

            o.PivotAsAnchor = anchor;
            o.SetPosition(x, y);
            if (scale is { } s)
            {
                // A single number in the file was widened to both axes, so 0.5 arrives here as
                // (0.5, 0.5).
                o.SetScale(s.X, s.Y);
            }

            // From here on, rotation, alpha, visibility, order, colour and grayed are written even
            // when the file omits them, replacing whatever a nested component had set on itself.
            // Touchable alone falls back to the object's value.
            o.Rotation = rotation;
            o.Alpha = alpha;
            o.Visible = visible;
            o.Touchable = touchable ?? o.Touchable;
            o.SortingOrder = sortingOrder;
            o.Color = color;
            o.Grayed = grayed;
            if (o is GComponent c && opaque != null)
            {
                c.Opaque = opaque();
            }

            if (text != null && o is GTextField t)
            {
                // Runs after the size and the common look have been set; an input gets here too,
                // provided it is a GTextField.
                text(t);
            }

            if (url != null && o is GLoader l)
            {
                l.Url = url;
            }
        };
    }

    private static Action<GTextField> CompileText(JsonObject d)
    {
        // Most keys have a fixed fallback that is written to the field, such as size 40 and line
        // spacing 4. Only the shadow settings can leave the field's own value in place.
        var fontSize = F(d, "fontSize", 40);
        var textColor = Rgba.TryParse((string?)d["textColor"]) ?? Rgba.Black;
        var align = Enum.TryParse<TextAlign>((string?)d["align"], true, out var a) ? a : TextAlign.Left;
        var valign = Enum.TryParse<TextVAlign>((string?)d["valign"], true, out var va) ? va : TextVAlign.Top;
        var autoSize = Enum.TryParse<TextAutoSize>((string?)d["autoSize"], true, out var au) ? au : TextAutoSize.None;
        var singleLine = (bool?)d["singleLine"] ?? false;
        var outline = F(d, "outline", 0);
        var outlineColor = Rgba.TryParse((string?)d["outlineColor"]) ?? Rgba.Black;
        // Needs exactly two numbers; anything else leaves the field's shadow offset untouched.
        Vector2? shadow = d["shadow"] is JsonArray sh && sh.Count == 2 ? new Vector2((float)sh[0]!, (float)sh[1]!) : null;
        var shadowColor = Rgba.TryParse((string?)d["shadowColor"]);
        var lineSpacing = F(d, "lineSpacing", 4);
        var letterSpacing = F(d, "letterSpacing", 0);
        var text = (string?)d["text"] ?? string.Empty;
        return t =>
        {
            t.FontSize = fontSize;
            t.TextColor = textColor;
            t.Align = align;
            t.VAlign = valign;
            t.AutoSize = autoSize;
            t.SingleLine = singleLine;
            t.Outline = outline;
            t.OutlineColor = outlineColor;
            if (shadow is { } s)
            {
                t.ShadowOffset = s;
            }

            t.ShadowColor = shadowColor ?? t.ShadowColor;
            t.LineSpacing = lineSpacing;
            t.LetterSpacing = letterSpacing;
            // The text goes in last, when font, alignment, sizing and spacing already have their
            // final values.
            t.Text = text;
        };
    }

    private static Action<GList> CompileList(JsonObject d)
    {
        // The words are matched with case, unlike the enum settings: "row" gives a single row,
        // while "Row" or any other word gives a single column. Only a missing key gives null,
        // which keeps the list's layout.
        ListLayout? layout = (string?)d["layout"] switch
        {
            "row" => ListLayout.SingleRow,
            "flow" => ListLayout.FlowHorizontal,
            _ => d["layout"] == null ? null : ListLayout.SingleColumn,
        };
        var lineGap = d["lineGap"] != null ? F(d, "lineGap", 0) : (float?)null;
        var columnGap = d["columnGap"] != null ? F(d, "columnGap", 0) : (float?)null;
        var item = (string?)d["item"];
        var paged = (bool?)d["paged"];
        var scrollable = (bool?)d["scrollable"];
        var isVirtual = (bool?)d["virtual"] ?? false;
        var numItems = (int?)d["numItems"];
        return list =>
        {
            // This action serves both a list's own file and its use in a parent, so an absent key
            // must keep the current value; otherwise the parent would wipe what the list's file
            // had set.
            list.Layout = layout ?? list.Layout;
            list.LineGap = lineGap ?? list.LineGap;
            list.ColumnGap = columnGap ?? list.ColumnGap;
            list.DefaultItem = item ?? list.DefaultItem;
            list.PageMode = paged ?? list.PageMode;
            list.Scrollable = scrollable ?? list.Scrollable;
            // Can only switch the virtual mode on: a false in the parent's file does not undo a
            // true in the list's own.
            if (isVirtual)
            {
                list.SetVirtual();
            }

            if (numItems is { } n)
            {
                // Comes last, so the list already has its item, layout and virtual mode when the
                // count arrives.
                list.NumItems = n;
            }
        };
    }

    // The gears of a child on its parent's controllers; each capture its default from the child as made.
    private static Action<GComponent, GObject>? CompileGears(JsonObject d)
    {
        if (d["gears"] is not JsonObject gears)
        {
            return null;
        }

        // One flat entry per controller and gear kind, in file order. A null Kind marks a name
        // that did not parse.
        var steps = new List<(string Controller, string KindName, GearKind? Kind, List<(PageRef Page, object? Value)> Values)>();
        foreach (var (ctrlName, node) in gears)
        {
            if (node is not JsonObject kinds)
            {
                continue;
            }

            foreach (var (kindName, values) in kinds)
            {
                var pages = new List<(PageRef, object?)>();
                if (!Enum.TryParse<GearKind>(kindName, true, out var kind))
                {
                    // Recorded rather than dropped, so that each build can write the warning with
                    // the names of the actual owner and child.
                    steps.Add((ctrlName, kindName, null, pages));
                    continue;
                }

                // A display gear is a plain list of pages, each stored with true; the other kinds
                // map a page to a value.
                if (kind == GearKind.Display)
                {
                    foreach (var page in values as JsonArray ?? new JsonArray())
                    {
                        pages.Add((PageRef.Of(page), true));
                    }
                }
                else if (values is JsonObject perPage)
                {
                    foreach (var (page, v) in perPage)
                    {
                        // The key is a string, so PageRef.Of decides whether it is an index or a
                        // name: "1" is page 1, "open" is looked up by name at build time.
                        pages.Add((PageRef.Of(JsonValue.Create(page)), GearValue(kind, v)));
                    }
                }

                steps.Add((ctrlName, kindName, kind, pages));
            }
        }

        return (owner, child) =>
        {
            foreach (var (ctrlName, kindName, kind, pages) in steps)
            {
                // Looked up anew for each build, since every component has controllers of its own.
                // The code counts on the name being among them.
                var controller = owner.GetController(ctrlName)!;
                if (kind is not { } k)
                {
                    Log.Warn($"component {owner.Name}: child {child.Name} has unknown gear {kindName}");
                    continue;
                }

                // The child already has its common values here, so the captured default is what
                // the file gave it.
                var gear = new Gear(controller, k) { Default = Gear.Capture(child, k) };
                foreach (var (page, value) in pages)
                {
                    // If an index and a name lead to the same page, the later entry replaces the
                    // earlier one.
                    gear.Values[page.IndexIn(controller)] = value;
                }

                child.Gears.Add(gear);
            }
        };
    }

    // A button child that stands for a page of one of the component's controllers, and a list child whose
    // page one of them follows.
    private static Action<GComponent, GObject>? CompileLinks(JsonObject d)
    {
        var related = (string?)d["relatedController"];
        var paging = (string?)d["pageController"];
        // With neither key there is nothing to do at build time, and relatedPage is not even read.
        if (related == null && paging == null)
        {
            return null;
        }

        // Without a relatedPage the button stands for page 0. A name stays unresolved until the
        // controller is known.
        var page = PageRef.Of(d["relatedPage"] ?? JsonValue.Create(0));
        return (owner, child) =>
        {
            if (related != null)
            {
                if (child is GButton button)
                {
                    var controller = owner.GetController(related)!;
                    button.SetRelatedPage(controller, page.IndexIn(controller));
                }
                else
                {
                    // The mismatch costs only the link: the child stays in the component and the
                    // build goes on.
                    Log.Warn($"component {owner.Name}: child {child.Name} is not a button; its related controller is left out");
                }
            }

            if (paging != null)
            {
                if (child is GList list)
                {
                    list.PageController = owner.GetController(paging);
                }
                else
                {
                    Log.Warn($"component {owner.Name}: child {child.Name} is not a list; its page controller is left out");
                }
            }
        };
    }

    // A page of a gear as the file names it: its index, or a name looked up among the controller's pages.
    private readonly record struct PageRef(int Index, string? Name)
    {
        /// <summary>
        /// The number 2 and the text "2" both give index 2, while "open" gives index -1 with the
        /// name kept. A page whose name is itself a number is therefore reached by index and not by
        /// name. A null page becomes the empty name.
        /// </summary>
        public static PageRef Of(JsonNode? page)
        {
            if (page is JsonValue v && v.TryGetValue<int>(out var i))
            {
                return new PageRef(i, null);
            }

            var s = (string?)page ?? string.Empty;
            return int.TryParse(s, out var n) ? new PageRef(n, null) : new PageRef(-1, s);
        }

        /// <summary>
        /// An index is returned as given, without a check against the page count; a name that is
        /// not among the pages gives -1.
        /// </summary>
        public int IndexIn(Controller c) => Name == null ? Index : c.PageNames.IndexOf(Name);
    }

    /// <summary>
    /// Converts a page's value to the type its gear kind uses: [10, 20] for XY becomes a Vector2, a
    /// number for Alpha a float. A pair kind without exactly two entries ends in the last arm and
    /// gives null.
    /// </summary>
    private static object? GearValue(GearKind kind, JsonNode? v) => kind switch
    {
        GearKind.XY or GearKind.Size or GearKind.Scale when v is JsonArray a && a.Count == 2 => new Vector2((float)a[0]!, (float)a[1]!),
        GearKind.Alpha or GearKind.Rotation => (float?)v,
        GearKind.Color => Rgba.TryParse((string?)v),
        GearKind.Text or GearKind.Icon => (string?)v,
        _ => null,
    };

    private static Func<Transition> CompileTransition(JsonObject t)
    {
        // Fixed fallbacks: the name "t0", no autoplay, one run and no delay.
        var name = (string?)t["name"] ?? "t0";
        var autoPlay = (bool?)t["autoPlay"] ?? false;
        var times = (int?)t["times"] ?? 1;
        var delay = F(t, "delay", 0);
        var items = new List<Func<TransitionItem>>();
        foreach (var i in Array(t, "items"))
        {
            Enum.TryParse<TransitionAction>((string)i["action"]!, true, out var action);
            var time = F(i, "time", 0);
            var target = (string?)i["target"] ?? string.Empty;
            var duration = F(i, "duration", 0);
            // Null is kept apart from zero: Transition then starts from the target's value at the
            // moment the item begins. A missing "to", in contrast, becomes the default value.
            TweenValue? from = i["from"] != null ? Value(i["from"]) : null;
            var to = Value(i["to"]);
            var ease = Enum.TryParse<EaseType>((string?)i["ease"], true, out var e) ? e : EaseType.QuadOut;
            var repeat = (int?)i["repeat"] ?? 0;
            var yoyo = (bool?)i["yoyo"] ?? false;
            // ToString accepts both spellings of a flag: the JSON value false and the text "false"
            // both become "false", which is what Transition compares with for visibility.
            var value = i["value"]?.ToString();

            // Items are the transition's own and may be changed by the code that plays it: a new one each time.
            items.Add(() => new TransitionItem
            {
                Time = time,
                Target = target,
                Action = action,
                Duration = duration,
                From = from,
                To = to,
                Ease = ease,
                Repeat = repeat,
                Yoyo = yoyo,
                Value = value,
            });
        }

        return () =>
        {
            // A new object each time, because a Transition holds its owner, its hooks and its
            // playing state.
            var tr = new Transition(name) { AutoPlay = autoPlay, AutoPlayTimes = times, AutoPlayDelay = delay };
            foreach (var item in items)
            {
                tr.Items.Add(item());
            }

            return tr;
        };
    }

    /// <summary>
    /// Accepts the three ways a value may be written: an array, a colour text or a single number.
    /// Anything else, including null and a text that is not a colour, gives the default value.
    /// </summary>
    private static TweenValue Value(JsonNode? n)
    {
        switch (n)
        {
            case JsonArray a:
                // Positions past the end and null entries count as 0, so [10, 20] becomes (10, 20,
                // 0, 0).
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

    // A picture of this package is known by its name; any other is looked up when the image is made,
    // since the packages loaded by then decide it.
    private Func<string?> PictureOrPath(string? src)
    {
        if (src == null)
        {
            return () => null;
        }

        if (pictureNames.TryGetValue(src, out var inPackage))
        {
            // The path is fixed now and the same string serves each build.
            var found = $"{Path}/{inPackage}";
            return () => found;
        }

        var local = $"{Path}/{src}";
        // Falls back to a path under this package's folder when no picture is found by that name.
        return () => ResolvePicture(src) ?? local;
    }

    /// <summary>
    /// Reads a value of the file now; when it cannot be read, the returned reader fails instead, with the
    /// same error, so a build fails where reading the file while building would have failed.
    /// </summary>
    private static Func<T> Read<T>(Func<T> read)
    {
        // The reading happens here and not in the returned delegate, which only hands back the
        // stored value, so calling it repeatedly costs nothing and yields the same instance.
        try
        {
            var value = read();
            // Builders receive this same value each time, so anything reached through it is shared
            // between builds and must stay unchanged.
            return () => value;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException)
        {
            // Captures the exception with its stack trace, so the later throw still shows where
            // the reading failed. Exception types outside the filter are not held back and leave
            // at once.
            var error = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            return () =>
            {
                // Throws again at every call, so each build that reaches this value fails in the
                // same way.
                error.Throw();
                return default!;
            };
        }
    }

    // A child of a component: the object as its kind makes it, then what every child is told.
    private sealed class ChildTemplate(Func<BuildChain?, GObject?> make, Func<Action<GObject>> common)
    {
        /// <summary>
        /// Makes the object first and asks for the common step only if there is one, so an error
        /// kept in the common values stays silent when the object could not be made.
        /// </summary>
        public GObject? Build(BuildChain? chain)
        {
            var o = make(chain);
            if (o != null)
            {
                common()(o);
            }

            return o;
        }
    }

    /// <summary>
    /// Joins a component's kind with the action that fills it. It holds no built object, so one
    /// instance can serve any number of builds.
    /// </summary>
    private sealed class Template(string kind, Action<GComponent, BuildChain?> fill, bool nests)
    {
        public string Kind { get; } = kind;

        public Action<GComponent, BuildChain?> Fill { get; } = fill;

        /// <summary>Some child is made from a component file of its own.</summary>
        public bool Nests { get; } = nests;
    }

    // The components being made, innermost first: one whose file names any of them contains itself.
    private sealed class BuildChain(string name, BuildChain? outer)
    {
        /// <summary>
        /// Links never change once made, so sibling children can share the same outer chain without
        /// seeing each other's names.
        /// </summary>
        private readonly string name = name;
        private readonly BuildChain? outer = outer;

        /// <summary>
        /// Walks from this component outwards, comparing names exactly, case included. If A
        /// contains B and B names A again, the chain is B then A, and Contains("A") is true.
        /// </summary>
        public bool Contains(string componentName)
        {
            for (var c = this; c != null; c = c.outer)
            {
                if (c.name == componentName)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
