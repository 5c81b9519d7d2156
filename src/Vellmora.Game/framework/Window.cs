using GameData;
using GameUI;
using GameUtils;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;

namespace ViewManager;

/// <summary>
/// Opens and closes the full-screen windows by name. A window is created from the component of the same
/// name in the game's UI package on its first opening, then only hidden and shown again. Main thread only.
/// </summary>
public static class Window
{
    /// <summary>The UI package the windows come from.</summary>
    public const string PackageName = "Drovanek";

    /// <summary>The component of every window created so far, by window name.</summary>
    public static readonly Dictionary<string, GComponent> mUI = new(StringComparer.Ordinal);

    /// <summary>The callback to run when a window next closes, by window name.</summary>
    public static readonly Dictionary<string, Action> mCloseCB = new(StringComparer.Ordinal);

    /// <summary>True after any window was opened, false after any was closed (a flag, not a count).</summary>
    public static bool kPopUpShow;

    /// <summary>
    /// The button the back key (Esc on the desktop) presses on each window, by window name: the
    /// window's close button, and on the play screen its pause button. A window not listed has no way
    /// back that is not also a choice (the win screen, the loss dialog, the crown warning, the chest,
    /// the load wait): the back key leaves it alone.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> BackButtons = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["game"] = "btn_game_timeout",
        ["timeout"] = "btn_cancel",
        ["help"] = "btn_cancel",
        ["game_shop"] = "btn_cancel",
        ["coin_hint"] = "btn_cancel",
        ["explanation"] = "btn_cancel",
        ["crown"] = "btn_cancel",
        ["fivestar"] = "btn_after",
        ["background_hint"] = "btn_cancel",
        ["calendar"] = "continue",
        ["ranking"] = "content/btn_cancel",
        ["ranking_cool"] = "content/btn_cancel",
        ["roulette"] = "btn_cancel",
        ["task"] = "btn_cancel",
        ["language"] = "btn_cancel",
        ["nickname_edit"] = "edit/btn_cancel",
        ["quit_confirm"] = "btn_cancel",
    };

    // The view objects by window name; a window whose view could not be made keeps its component only.
    private static readonly Dictionary<string, GameUIBase> views = new(StringComparer.Ordinal);

    // The stage whose back key the window manager answers.
    private static Stage? backStage;

    /// <summary>Opens window <paramref name="name"/> with the view class <paramref name="script"/>.</summary>
    public static void ViewOpen(string name, string script) => Open(name, script, false, null, null);

    /// <summary>Opens the window with <paramref name="data"/>; <paramref name="closeCallback"/>, when given, runs once at its next close.</summary>
    public static void ViewOpen2(string name, string script, WindowData? data, Action? closeCallback)
    {
        Open(name, script, true, data, closeCallback);
    }

    /// <summary>Closes window <paramref name="name"/>: its close callback runs once, then it is hidden. A window never opened is ignored.</summary>
    public static void ViewClose(string name)
    {
        if (!mUI.TryGetValue(name, out var com))
        {
            return;
        }

        // Hidden first: a close callback that opens the next window (a chain of windows) finds this one
        // gone and the flag of its own opening intact.
        kPopUpShow = false;
        com.Visible = false;
        if (mCloseCB.Remove(name, out var cb))
        {
            cb();
        }
    }

    /// <summary>
    /// The language changed: every window on show writes its texts again, the fixed ones from the static
    /// table and then the view's own (<see cref="GameUIBase.OnLangChange"/>). A hidden window writes them
    /// when it next opens.
    /// </summary>
    public static void ChangeLang()
    {
        foreach (var (name, view) in views.ToArray())
        {
            if (IsShown(name))
            {
                GameLocalize.LocalizeSystem.Instance.ChangeStaticLang(view.mName, mUI[name]);
                view.OnLangChange();
            }
        }
    }

    /// <summary>Whether a window was opened since the last close.</summary>
    public static bool PopUpShow() => kPopUpShow;

    /// <summary>The view object of an open or hidden window, or null.</summary>
    public static GameUIBase? ViewOf(string name) => views.GetValueOrDefault(name);

    /// <summary>Whether window <paramref name="name"/> exists and is visible.</summary>
    public static bool IsShown(string name) => mUI.TryGetValue(name, out var com) && com.Visible && !com.IsDisposed;

    /// <summary>
    /// The back key: presses the back button (<see cref="BackButtons"/>) of the top window, and only when a
    /// tap on the middle of that button would reach it, so a window without one, a button hidden or
    /// covered, or touches switched off leave everything as it is. Answers whether a button was pressed.
    /// </summary>
    public static bool Back()
    {
        if (backStage is { } open && TopWindow(open) == null)
        {
            return NoWindowBack?.Invoke() ?? false;
        }

        if (backStage is not { } stage || TopWindow(stage) is not { } top
            || !BackButtons.TryGetValue(top.Name, out var path) || top.GetChildByPath(path) is not GButton button)
        {
            return false;
        }

        for (var hit = stage.HitTest(button.LocalToGlobal(button.Size / 2)); hit != null; hit = hit.Parent)
        {
            if (hit == button)
            {
                button.FireClick();
                return true;
            }
        }

        return false;
    }

    // The visible window drawn last, which is the one on top.
    private static GComponent? TopWindow(Stage stage)
    {
        var order = stage.Root.DrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is GComponent { Visible: true, IsDisposed: false } com && mUI.TryGetValue(com.Name, out var known) && known == com)
            {
                return com;
            }
        }

        return null;
    }

    private static void OnBack() => Back();

    /// <summary>Whether a window is up on the stage that takes the back key.</summary>
    public static bool AnyWindowUp() => backStage is { } stage && TopWindow(stage) != null;

    /// <summary>What the back key does when no window is up (the main view's pages); answers whether it did something.</summary>
    public static Func<bool>? NoWindowBack { get; set; }

    /// <summary>Takes the back key of <paramref name="stage"/> for the windows (and <see cref="NoWindowBack"/>).</summary>
    public static void ListenForBack(Stage stage)
    {
        if (backStage == stage)
        {
            return;
        }

        if (backStage != null)
        {
            backStage.BackPressed -= OnBack;
        }

        backStage = stage;
        stage.BackPressed += OnBack;
    }

    private static void Open(string name, string script, bool withData, WindowData? data, Action? closeCallback)
    {
        if (!mUI.TryGetValue(name, out var com) || com.IsDisposed)
        {
            com = Create(name);
            if (com == null)
            {
                return;
            }

            var view = ViewRegistry.Create(script);
            if (view != null)
            {
                views[name] = view;
                kPopUpShow = true;
                view.SetFGUI(com, script);
                view.Init();
                if (withData)
                {
                    view.SetData(data);
                }

                view.OnShow();
            }
            else
            {
                LogUtils.Error("没有窗口脚本:{0}", script);
            }

            mUI[name] = com;
        }
        else
        {
            com.Visible = true;
            // Later windows come on top of those opened before.
            com.Parent?.SetChildIndex(com, com.Parent.NumChildren - 1);
            if (views.TryGetValue(name, out var view) && view.GetType().Name == script)
            {
                kPopUpShow = true;
                view.SetFGUI(com, script);
                if (withData)
                {
                    view.SetData(data);
                }

                view.OnShow();
            }
        }

        if (withData && closeCallback != null)
        {
            mCloseCB[name] = closeCallback;
        }
    }

    private static GComponent? Create(string name)
    {
        var root = GameHost.Current?.Stage.Root;
        if (root == null)
        {
            LogUtils.Error("没有界面根节点，无法打开窗口:{0}", name);
            return null;
        }

        if (UIPackage.GetByName(PackageName) == null)
        {
            UIPackage.AddPackage("Vellmora/FGUI/" + PackageName);
        }

        var com = UIPackage.CreateObject(PackageName, name) as GComponent;
        if (com == null)
        {
            LogUtils.Error("创建窗口失败:{0}", name);
            return null;
        }

        com.Name = name;
        com.SetSize(Vellmora.Engine.UI.Stage.DesignWidth, Vellmora.Engine.UI.Stage.DesignHeight);
        root.AddChild(com);
        ListenForBack(GameHost.Current!.Stage);
        Common.EventSystem.Instance.On(Common.EventType.LangChange, nameof(Window), ChangeLang);
        return com;
    }

    /// <summary>Forgets every window (disposing their components); for tests.</summary>
    internal static void ResetForTests()
    {
        foreach (var com in mUI.Values)
        {
            com.Dispose();
        }

        mUI.Clear();
        mCloseCB.Clear();
        views.Clear();
        kPopUpShow = false;
        NoWindowBack = null;
        if (backStage != null)
        {
            backStage.BackPressed -= OnBack;
            backStage = null;
        }
    }
}
