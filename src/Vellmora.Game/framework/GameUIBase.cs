using GameData;
using GameLocalize;
using GameSound;
using GameUtils;
using Vellmora.Engine.UI;

namespace GameUI;

/// <summary>
/// The base of every screen of the game: a view bound to one component of the UI package. The
/// window manager calls <see cref="Init"/> once, then <see cref="SetData"/> and <see cref="OnShow"/> at
/// each opening; the other hooks are there for the views that want them. Main thread only.
/// </summary>
public abstract class GameUIBase
{
    /// <summary>The view's UI component, the root of its widget tree.</summary>
    public GComponent? mFGUI;

    /// <summary>The view's name: its class name. Listener name on the event bus and key of its fixed texts.</summary>
    public string mName = string.Empty;

    // Views resolve their parts once, when they are built, so a package that lacks one is found at the first opening.
    private static readonly List<MissingPart> misses = new();

    /// <summary>Binds the view to <paramref name="fgui"/> and puts the fixed texts of <paramref name="name"/> into it.</summary>
    public void SetFGUI(GComponent? fgui, string name)
    {
        mFGUI = fgui;
        mName = name;
        LocalizeSystem.Instance.ChangeStaticLang(name, fgui);
    }

    /// <summary>Runs once, after the view is first bound.</summary>
    public virtual void Init()
    {
    }

    /// <summary>A hook no framework code calls.</summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>A hook no framework code calls.</summary>
    public virtual void OnExit()
    {
    }

    /// <summary>Receives the argument record of an opening.</summary>
    public virtual void SetData(WindowData? data)
    {
    }

    /// <summary>Runs at every opening, after the fixed texts and the data are in place.</summary>
    public virtual void OnShow()
    {
    }

    /// <summary>A hook no framework code calls.</summary>
    public virtual void OnHide()
    {
    }

    /// <summary>A hook no framework code calls.</summary>
    public virtual void OnLangChange()
    {
    }

    /// <summary>
    /// Finds the widget at <paramref name="name"/> ("a/b") under the view's root and makes a click on it
    /// play the click sound and then run <paramref name="cb"/>. Answers the widget, or null when the view
    /// is not bound or no widget has that path (then no handler is added and the miss is reported as by
    /// <see cref="Child{T}(string)"/>).
    /// </summary>
    public GObject? OnClickWithChild(string name, Action? cb) => OnClickWithChild(mFGUI, name, cb);

    /// <summary>The same as <see cref="OnClickWithChild(string, Action?)"/> under <paramref name="obj"/>.</summary>
    public GObject? OnClickWithChild(GComponent? obj, string name, Action? cb)
    {
        var child = Find<GObject>(mName, obj, name);
        AddClick(child, cb);
        return child;
    }

    /// <summary>Every part a view asked for and did not get since start-up, oldest first. Main thread only.</summary>
    public static IReadOnlyList<MissingPart> Misses => misses;

    /// <summary>
    /// The widget at <paramref name="path"/> ("a/b/c", each part a direct child of the one before) under
    /// <paramref name="root"/>, asked for by the view <paramref name="view"/>. When there is none, or it is not a
    /// <typeparamref name="T"/>, answers null, writes one error line naming the view, the component and the path,
    /// and keeps the miss in <see cref="Misses"/>. For views that are not a <see cref="GameUIBase"/>.
    /// </summary>
    public static T? Find<T>(string view, GComponent? root, string path)
        where T : GObject
    {
        var found = root?.GetChildByPath(path);
        if (found is T typed)
        {
            return typed;
        }

        Report(view, root, "widget", path, found == null ? "missing" : $"is a {found.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>The controller <paramref name="name"/> of <paramref name="root"/>, or null reported as by <see cref="Find{T}"/>.</summary>
    public static Controller? FindController(string view, GComponent? root, string name)
    {
        var found = root?.GetController(name);
        if (found == null)
        {
            Report(view, root, "controller", name, "missing");
        }

        return found;
    }

    /// <summary>The transition <paramref name="name"/> of <paramref name="root"/>, or null reported as by <see cref="Find{T}"/>.</summary>
    public static Transition? FindTransition(string view, GComponent? root, string name)
    {
        var found = root?.GetTransition(name);
        if (found == null)
        {
            Report(view, root, "transition", name, "missing");
        }

        return found;
    }

    /// <summary>Forgets the misses; for tests.</summary>
    internal static void ResetForTests() => misses.Clear();

    /// <summary>The widget at <paramref name="path"/> under the view's root, or null reported as by <see cref="Find{T}"/>.</summary>
    protected T? Child<T>(string path)
        where T : GObject => Find<T>(mName, mFGUI, path);

    /// <summary>The widget at <paramref name="path"/> under <paramref name="root"/>, or null reported as by <see cref="Find{T}"/>.</summary>
    protected T? Child<T>(GComponent? root, string path)
        where T : GObject => Find<T>(mName, root, path);

    /// <summary>The controller <paramref name="name"/> of <paramref name="root"/>, or null reported as by <see cref="Find{T}"/>.</summary>
    protected Controller? ControllerOf(GComponent? root, string name) => FindController(mName, root, name);

    /// <summary>The transition <paramref name="name"/> of <paramref name="root"/>, or null reported as by <see cref="Find{T}"/>.</summary>
    protected Transition? TransitionOf(GComponent? root, string name) => FindTransition(mName, root, name);

    /// <summary>Makes a click on <paramref name="child"/> (when there is one) play the click sound and then run <paramref name="cb"/>.</summary>
    protected static void AddClick(GObject? child, Action? cb) =>
        child?.OnClick.Add(() =>
        {
            // The sound comes first so a handler that closes or rebuilds the view cannot swallow it.
            SoundManager.ins.ClickButton();
            cb?.Invoke();
        });

    private static void Report(string view, GComponent? root, string kind, string path, string problem)
    {
        var miss = new MissingPart(view, ComponentName(root), kind, path, problem);
        misses.Add(miss);
        LogUtils.Error("{0}", miss);
    }

    // A window is named after its package component; a nested part (a list row, a button) is named by its
    // own name, with the package component it was made from when that differs.
    private static string ComponentName(GComponent? root)
    {
        if (root == null)
        {
            return "(no component)";
        }

        if (string.IsNullOrEmpty(root.Name))
        {
            return root.ResourceName ?? root.GetType().Name;
        }

        return root.ResourceName is { } resource && resource != root.Name ? $"{root.Name} ({resource})" : root.Name;
    }

    /// <summary>A part a view asked for and did not get: which view, in which component, what and why.</summary>
    public readonly record struct MissingPart(string View, string Component, string Kind, string Path, string Problem)
    {
        /// <summary>The miss as its log line says it: "GameWin: widget star_01 of clear_star missing".</summary>
        public override string ToString() => $"{View}: {Kind} {Path} of {Component} {Problem}";
    }
}
