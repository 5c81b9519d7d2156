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
    /// is not bound or no widget has that path (then no handler is added).
    /// </summary>
    public GObject? OnClickWithChild(string name, Action? cb) => OnClickWithChild(mFGUI, name, cb);

    /// <summary>The same as <see cref="OnClickWithChild(string, Action?)"/> under <paramref name="obj"/>.</summary>
    public GObject? OnClickWithChild(GComponent? obj, string name, Action? cb)
    {
        var child = obj?.GetChildByPath(name);
        if (child == null)
        {
            LogUtils.Warn("{0}: no widget {1} to take a click", mName, name);
            return null;
        }

        child.OnClick.Add(() =>
        {
            // The sound comes first so a handler that closes or rebuilds the view cannot swallow it.
            SoundManager.ins.ClickButton();
            cb?.Invoke();
        });
        return child;
    }

    /// <summary>The widget at <paramref name="path"/> under the view's root, or null with one log line.</summary>
    protected T? Child<T>(string path) where T : GObject => Child<T>(mFGUI, path);

    /// <summary>The widget at <paramref name="path"/> under <paramref name="root"/>, or null with one log line.</summary>
    protected T? Child<T>(GComponent? root, string path) where T : GObject
    {
        if (root?.GetChildByPath(path) is T found)
        {
            return found;
        }

        LogUtils.Warn("{0}: widget {1} missing", mName, path);
        return null;
    }
}
