using GameData;
using GameLocalize;
using GameUtils;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;
using ViewManager;

namespace GameUI;

/// <summary>
/// Short floating notices above everything else: a label appears in the middle of the screen, holds,
/// rises to a quarter of the screen height and disappears. A pool of ten labels; requests beyond them
/// are dropped. Main thread only.
/// </summary>
public static class GamePopUpLabel
{
    /// <summary>How many labels the pool holds.</summary>
    public const int MaxCount = 10;

    /// <summary>Drawing order of the first label; the others follow.</summary>
    public const int FirstSortingOrder = 10000;

    /// <summary>The free labels.</summary>
    public static readonly List<GComponent> mLabels = new();

    /// <summary>The label shown by <see cref="Show2"/>, while it is on screen.</summary>
    public static GComponent? kcom;

    /// <summary>The last tween started.</summary>
    public static GTweener? tweener;

    private static readonly List<GComponent> all = new();

    // Each label's text and its optional "ani", found when the label is made.
    private static readonly Dictionary<GComponent, (GTextField? Title, Transition? Ani)> parts = new();

    /// <summary>Creates the ten labels hidden at the screen centre; does nothing while the pool is not empty.</summary>
    public static void Init()
    {
        UiHooks.PopUp = Show;
        if (mLabels.Count > 0)
        {
            return;
        }

        var root = GameHost.Current?.Stage.Root;
        if (root == null)
        {
            return;
        }

        if (UIPackage.GetByName(Window.PackageName) == null)
        {
            UIPackage.AddPackage("Vellmora/FGUI/" + Window.PackageName);
        }

        for (var i = 0; i < MaxCount; i++)
        {
            if (UIPackage.CreateObject(Window.PackageName, "com_frame_bg") is not GComponent label)
            {
                LogUtils.Error("创建飘字失败");
                break;
            }

            // "ani" is optional: a label without it is simply hidden when a newer notice replaces it.
            parts[label] = (GameUIBase.Find<GTextField>(nameof(GamePopUpLabel), label, "title"), label.GetTransition("ani"));
            label.SortingOrder = FirstSortingOrder + i;
            label.Visible = false;
            label.Touchable = false;
            label.SetPivot(0.5f, 0.5f, true);
            label.SetPosition(Stage.DesignWidth / 2, Stage.DesignHeight / 2);
            root.AddChild(label);
            mLabels.Add(label);
            all.Add(label);
        }
    }

    /// <summary>Shows a notice; any number (up to the pool) may be on screen at once.</summary>
    public static void Show(string textOrId, bool useI18n)
    {
        var label = Take(textOrId, useI18n);
        if (label == null)
        {
            return;
        }

        Rise(label, () => Return(label));
    }

    /// <summary>Shows a notice that replaces the previous one shown this way.</summary>
    public static void Show2(string textOrId, bool useI18n)
    {
        if (mLabels.Count == 0)
        {
            return;
        }

        if (kcom is { } old)
        {
            parts.GetValueOrDefault(old).Ani?.Stop();
            GTween.Kill(old);
            Return(old);
            kcom = null;
        }

        var label = Take(textOrId, useI18n);
        if (label == null)
        {
            return;
        }

        kcom = label;
        Rise(label, () =>
        {
            if (kcom == label)
            {
                Return(label);
                kcom = null;
            }
        });
    }

    private static GComponent? Take(string textOrId, bool useI18n)
    {
        if (mLabels.Count == 0)
        {
            return null;
        }

        var label = mLabels[0];
        mLabels.RemoveAt(0);
        if (parts.GetValueOrDefault(label).Title is { } title)
        {
            title.Text = useI18n ? LocalizeSystem.Instance.Get(textOrId) : textOrId;
        }

        // Brought to the top of the root so a notice is never hidden by a window opened after the pool.
        label.Parent?.SetChildIndex(label, label.Parent.NumChildren - 1);
        label.SetPosition(Stage.DesignWidth / 2, Stage.DesignHeight / 2);
        label.Visible = true;
        return label;
    }

    private static void Rise(GComponent label, Action done)
    {
        tweener = GTween.To(label.Y, label.Y, 0.8f).SetTarget(label, TweenPropType.Y).OnComplete(() =>
        {
            tweener = GTween.To(label.Y, Stage.DesignHeight * 0.25f, 1.6f).SetTarget(label, TweenPropType.Y).OnComplete(done);
        });
    }

    private static void Return(GComponent label)
    {
        label.Visible = false;
        if (!mLabels.Contains(label))
        {
            mLabels.Add(label);
        }
    }

    internal static void ResetForTests()
    {
        foreach (var l in all)
        {
            l.Dispose();
        }

        all.Clear();
        parts.Clear();
        mLabels.Clear();
        kcom = null;
        tweener = null;
    }
}
