/*
 * Puts the package's "main" component on the stage and wires its children to handlers, tweens and
 * list renderers. Enter creates the view and passes it to Bind, which calls one Bind method per
 * group of children. Children are looked up by path through Find, which logs a failed lookup and
 * returns null, so a group that lacks a child is skipped while the others still work. Leave undoes
 * Enter: it unhooks the back handler, kills the stored tweens and disposes the view.
 */
using Vellmora.Desktop.Screens;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Desktop.Gallery;

/// <summary>
/// The UI gallery: every object kind of the toolkit on one 1080 × 1920 screen, built from the
/// package "Vellmora/FGUI/Gallery". It is the toolkit's visual test scene, and the first screen
/// of a plain run until the game's own screens exist.
/// </summary>
public sealed class GalleryScreen : IScreen
{
    /// <summary>Resource path of the gallery's UI package.</summary>
    public const string PackagePath = "Vellmora/FGUI/Gallery";

    /// <summary>
    /// Zero-based item index, while titles count from one: index 45 is shown as "Level 46", so with
    /// 50 items levels 46 to 50 are locked.
    /// </summary>
    private const int LockedFrom = 45;
    /// <summary>
    /// Indexed modulo the length, so entries can be added or removed without touching the
    /// renderers, as long as one remains.
    /// </summary>
    private static readonly string[] Icons = { "ui://Gallery/star", "ui://Gallery/heart", "ui://Gallery/gem", "ui://Gallery/coin" };
    private static readonly string[] PageColours = { "#ffe0b2", "#c8e6c9", "#bbdefb", "#f8bbd0", "#e1bee7" };
    private static readonly string[] PageNotes = { "swipe me", "第二页", "keep going", "快到了", "the last one" };

    /// <summary>
    /// Holds the repeating tweens that BindMotion starts, so that Leave can stop them.
    /// </summary>
    private readonly List<GTweener> tweens = new();
    private GameHost? host;
    private GComponent? view;
    private GTextField? clicksText;
    private GTextField? footer;
    /// <summary>
    /// The footer's wording as it was when Bind ran; OnBack puts it back after its notice.
    /// </summary>
    private string footerText = string.Empty;
    private int clicks;

    /// <inheritdoc/>
    public string Name => "gallery";

    /// <inheritdoc/>
    public void Enter(ScreenContext context)
    {
        host = context.Host;
        UIPackage.AddPackage(PackagePath);
        view = UIPackage.CreateObject("Gallery", "main") as GComponent;
        // The cast gives null both when nothing was created and when the result is not a
        // GComponent. The note is stored in view as well, so Leave disposes it like the real
        // screen.
        if (view == null)
        {
            Log.Error("gallery: the component Gallery/main could not be created; showing a note instead");
            view = new GComponent();
            view.SetSize(Stage.DesignWidth, Stage.DesignHeight);
            view.AddChild(new GTextField { Text = "The UI gallery package is missing.", FontSize = 48, Width = 1000, X = 40, Y = 900 });
            host.Stage.Root.AddChild(view);
            return;
        }

        host.Stage.Root.AddChild(view);
        Bind(view);
        // Reached only with the real view. After the missing-package return no handler is
        // attached, and the removal in Leave then does nothing.
        host.Stage.BackPressed += OnBack;
    }

    /// <inheritdoc/>
    public void Leave()
    {
        if (host != null)
        {
            host.Stage.BackPressed -= OnBack;
        }

        // Tweens are killed before the view is disposed, so none goes on changing an object that
        // is gone.
        foreach (var t in tweens)
        {
            t.Kill();
        }

        tweens.Clear();
        view?.Dispose();
        view = null;
    }

    private void Bind(GComponent v)
    {
        if (Find<GTextField>(v, "mode") is { } mode)
        {
            mode.Text = "Every object kind of the toolkit on one screen · 全部组件";
        }

        clicksText = Find<GTextField>(v, "clicks");
        footer = Find<GTextField>(v, "footer");
        // Must be read before any back press replaces the text, or the notice itself would be
        // restored later.
        footerText = footer?.Text ?? string.Empty;

        if (Find<GButton>(v, "playBtn") is { } play)
        {
            play.OnClick.Add(() =>
            {
                // The count goes up even when the text field is missing. The level list writes to
                // the same field, so the latest click of either kind is what shows.
                clicks++;
                if (clicksText != null)
                {
                    clicksText.Text = $"Clicked {clicks}×\n点击了{clicks}次";
                }

                Log.Info($"gallery: Play clicked ({clicks})");
            });
        }

        // When the toggle is missing, the second lookup does not run and only the toggle is
        // logged. The state text keeps the package's wording until the first change.
        if (Find<GButton>(v, "soundToggle") is { } toggle && Find<GTextField>(v, "soundState") is { } state)
        {
            toggle.Changed += b => state.Text = b.Selected ? "Sound on · 声音开" : "Sound off · 声音关";
        }

        BindTabs(v);
        BindVeil(v);
        BindMotion(v);
        BindEffects(v);
        BindLists(v);
    }

    /// <summary>Three radio buttons linked to the pages of the "tab" controller; gears do the rest.</summary>
    private static void BindTabs(GComponent v)
    {
        var controller = v.GetController("tab");
        if (controller == null)
        {
            Log.Error("gallery: main has no controller \"tab\"");
            return;
        }

        // The position in this array is the page index: "tabHeart" at 1 selects page 1. Reordering
        // the names changes which page each button opens.
        var tabs = new[] { "tabStar", "tabHeart", "tabGem" };
        for (var i = 0; i < tabs.Length; i++)
        {
            Find<GButton>(v, tabs[i])?.SetRelatedPage(controller, i);
        }
    }

    /// <summary>A dark veil over the graphs card with a hole where the star shape is, as a guide shows one.</summary>
    private static void BindVeil(GComponent v)
    {
        if (Find<GImage>(v, "cardGraphs") is not { } card || Find<GGraph>(v, "starShape") is not { } star)
        {
            return;
        }

        // Not touchable, so presses reach the objects underneath.
        var veil = v.AddChild(new GGraph { Name = "veil", Shape = GraphShape.Rect, FillColor = new Rgba(0, 0, 0, 0xb0), Touchable = false });
        // Starts 60 below the card's top and is 60 shorter, so both end at the same bottom edge:
        // (Y + 60) + (Height - 60) = Y + Height.
        veil.SetPosition(card.X, card.Y + 60);
        veil.SetSize(card.Width, card.Height - 60);
        veil.ReversedMask = star;
    }

    private void BindMotion(GComponent v)
    {
        if (Find<GProgressBar>(v, "progress") is { } bar)
        {
            bar.Value = 0;
            tweens.Add(bar.TweenValue(100, 2.6f).SetEase(EaseType.SineInOut).SetRepeat(-1, yoyo: true));
        }

        if (Find<GImage>(v, "spinGem") is { } gem)
        {
            // Linear easing keeps the speed even, and 360 degrees ends where the turn began, so
            // the repeats join without a visible jump.
            tweens.Add(gem.TweenRotate(360, 3).SetEase(EaseType.Linear).SetRepeat(-1));
        }
    }

    private void BindEffects(GComponent v)
    {
        // The holder is looked up first, so no particles are created when there is nowhere to put
        // them.
        if (Find<GGraph>(v, "burstBox/sparkleHolder") is { } holder && Effects.CreateParticles("GallerySparkle") is { } sparkle)
        {
            holder.SetHeld(sparkle);
            sparkle.Play();
        }

        if (Find<GClip>(v, "chest") is { } chest && Find<GTextField>(v, "chestEvent") is { } note)
        {
            // Looked up once outside the handler, so a missing child is logged once and not at
            // each event.
            var confetti = Find<GParticles>(v, "confetti");
            chest.AnimationEvent += (_, ev) =>
            {
                note.Text = ev == "pop" ? "event: pop! · 事件：打开" : $"event: {ev} · 事件：关上";
                if (ev == "pop")
                {
                    confetti?.Play();
                }
            };
        }
    }

    private void BindLists(GComponent v)
    {
        if (Find<GList>(v, "levels") is { } levels)
        {
            levels.ItemRenderer = (i, item) =>
            {
                if (item is not GComponent row)
                {
                    return;
                }

                // The last levels are locked: greyed, as the level map will show them.
                var locked = i >= LockedFrom;
                // Set to true or false on each call, so a row object used again for another index
                // does not stay grey.
                row.Grayed = locked;
                if (row.GetChild("title") is GTextField title)
                {
                    title.Text = locked ? $"Level {i + 1} · 未解锁" : $"Level {i + 1} · 第{i + 1}关";
                }

                if (row.GetChild("stars") is GTextField stars)
                {
                    // The pattern repeats every seven levels: index 5 gives 0 and shows three
                    // hollow stars, index 7 starts again at 3. Values must stay within 0 to 3,
                    // since a negative repeat count throws.
                    var n = new[] { 3, 2, 3, 1, 2, 0, 3 }[i % 7];
                    stars.Text = new string('★', n) + new string('☆', 3 - n);
                }

                if (row.GetChild("icon") is GLoader icon)
                {
                    icon.Url = Icons[i % Icons.Length];
                }
            };
            levels.NumItems = 50;
            levels.OnClickItem.Add(e =>
            {
                // A position among the list's children need not equal the item index, so the list
                // translates it. -1 marks an item whose parent is not a list, and the check below
                // ignores it.
                var index = e.Item?.Parent is GList l ? l.ChildIndexToItemIndex(l.GetChildIndex(e.Item)) : -1;
                if (clicksText != null && index >= 0)
                {
                    clicksText.Text = $"Level {index + 1}\n第{index + 1}关";
                }
            });
        }

        if (Find<GList>(v, "cards") is { } cards)
        {
            var label = Find<GTextField>(v, "pageLabel");
            cards.ItemRenderer = (i, item) =>
            {
                if (item is not GComponent card)
                {
                    return;
                }

                if (card.GetChild("bg") is { } bg)
                {
                    bg.Color = Rgba.TryParse(PageColours[i % PageColours.Length]) ?? Rgba.White;
                }

                if (card.GetChild("icon") is GLoader icon)
                {
                    icon.Url = Icons[i % Icons.Length];
                }

                if (card.GetChild("title") is GTextField title)
                {
                    title.Text = $"Page {i + 1} · 第{i + 1}页";
                }

                if (card.GetChild("note") is GTextField note)
                {
                    note.Text = PageNotes[i % PageNotes.Length];
                }
            };
            // Five pages match the five colours and five notes. There are four icons, so the fifth
            // page shows the first one again.
            cards.NumItems = 5;
            cards.ScrollEnded += l =>
            {
                if (label != null)
                {
                    // CurrentPage counts from zero, so a value of 1 among five pages reads "Page 2
                    // / 5".
                    label.Text = $"Page {l.CurrentPage + 1} / {l.PageCount} · drag ← →";
                }
            };
        }
    }

    /// <summary>Esc is the back button; the gallery has nothing to go back to, so it only shows that it heard it.</summary>
    private void OnBack()
    {
        if (footer == null || host == null)
        {
            return;
        }

        footer.Text = "Back pressed · 返回键 — the gallery stays";
        // The lambda reads both fields when it runs, not when it is scheduled.
        host.Delay(2, () => footer.Text = footerText, realTime: true);
    }

    /// <summary>A child by path, resolved once; a missing one is logged by its path.</summary>
    private static T? Find<T>(GComponent root, string path)
        where T : GObject
    {
        var o = root.GetChildByPath(path);
        if (o is T t)
        {
            return t;
        }

        // Tells a missing child from one of another type; callers get null in both cases.
        Log.Error(o == null ? $"gallery: child {path} is missing" : $"gallery: child {path} is a {o.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }
}
