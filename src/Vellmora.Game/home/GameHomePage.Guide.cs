/*
 * Picks the first guide whose conditions hold, builds it over the page and takes it down on a tap.
 * Guide tests the saved flags and passes a number to ShowGuide, which fills GameGuide, kmask,
 * kkguide and pos, then saves the flag. While the guide is up, the page's once-a-second refresh
 * writes countdowns into kmask, going by kkguide. TouchEnd clears that state and either opens a
 * window, starts the rename or calls Finish. Guide calls Finish itself when nothing could be
 * shown, so the sequence goes on either way.
 */
using System.Numerics;
using Common;
using GameData;
using GameLocalize;
using GameUtils;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The first-time guides of the home page: the screen darkens around a copy of the feature's button, with
/// an arrow and a line of text, until one tap. Each shows once per player.
/// </summary>
public sealed partial class GameHomePage
{
    /// <summary>How far the real star chest steps aside while the full-chest guide shows its copy.</summary>
    public const float ChestAside = 600;

    /// <summary>The overlay on screen, or null.</summary>
    public GComponent? GameGuide;

    /// <summary>The copy of the highlighted button.</summary>
    public GComponent? kmask;

    /// <summary>The guide check of the after-win sequence and of the ranking refresh; shows at most one guide.</summary>
    public void Guide()
    {
        // At these levels the layout is redone first, so that a button that has just become
        // available has its slot before ShowGuide measures its position.
        var level = CurLevel;
        var rankLevel = UserData.Config.rank_user_level;
        if (level == 6 || level == UserData.CrownUP || level == 30 || level == UserData.TaskUP || level == 50 || level == rankLevel)
        {
            RefreshUI();
        }

        // With a guide already up this returns without Finish, because the tap on that guide
        // continues the sequence.
        if (GameGuide != null)
        {
            return;
        }

        var d = D;
        var shown = false;
        // Order is priority: with 20 stars and both flags false, guide 1 shows now and guide 2
        // waits for a later call. A guide that could not be built leaves shown false, so the next
        // one is tried.
        if (!d.guide1 && d.LvBox2 == 1 && d.StarBox >= 1)
        {
            shown = ShowGuide(1);
        }

        if (!shown && !d.guide2 && d.LvBox2 == 1 && d.StarBox > StarChestSize - 1)
        {
            shown = ShowGuide(2);
        }

        if (!shown && !d.guide3 && level >= UserData.TaskUP)
        {
            shown = ShowGuide(3);
        }

        // Guide number 4 is stored under the flag guide7. It needs the ranking period to be
        // running, both ends included, with t2 as computed by RefreshUI.
        if (!shown && !d.guide7)
        {
            var now = Now;
            if (now <= t2 && now >= UserData.Config.rank_start_time && level >= rankLevel)
            {
                shown = ShowGuide(4);
            }
        }

        if (!shown)
        {
            Finish();
        }
    }

    // Darkens the screen with a hole around a fresh copy of the guide's button. False when it cannot.
    private bool ShowGuide(int guide)
    {
        var index = guide switch { 1 or 2 => StarChest, 3 => DailyTask, _ => Ranking };
        var root = GameHost.Current?.Stage.Root;
        // Everything that can be missing is checked before any field or flag changes, so a failed
        // guide stays due for a later call.
        if (side[index] is not { } real || root == null
            || UIPackage.CreateObject(Window.PackageName, "GameGuide") is not GComponent overlay
            || UIPackage.CreateObject(Window.PackageName, kcc[index]) is not GComponent copy)
        {
            LogUtils.Warn("新手引导无法显示:{0}", guide);
            return false;
        }

        kkguide = guide;
        GameGuide = overlay;
        overlay.Name = "GameGuide";
        overlay.SetSize(Stage.DesignWidth, Stage.DesignHeight);
        overlay.SortingOrder = 2000;
        // Measured before guide 2 moves the real chest by ChestAside; the copy and the arrow are
        // both placed from this value.
        pos = root.GlobalToLocal(real.LocalToGlobal(Vector2.Zero));
        kmask = copy;
        copy.Position = pos;
        copy.Touchable = false;

        var title = overlay.GetChild("title") as GTextField;
        var popup = overlay.GetChild("popup");
        var d = D;
        switch (guide)
        {
            case 1:
                title?.Text = LocalizeSystem.Instance.Get("87", StarChestSize);
                copy.GetController("c1")?.SelectedIndex = 0;
                SetText(copy.GetChild("title_star_text") as GTextField, Tr("19"));
                ShowStarCount(copy, d.StarBox);
                break;
            case 2:
                popup?.Visible = false;
                title?.Visible = false;
                copy.GetController("c1")?.SelectedIndex = 1;
                SetText(copy.GetChild("title_star_text") as GTextField, Tr("121"));
                copy.GetTransition("light")?.Play(-1);
                copy.GetTransition("open")?.Play(-1);
                // The centre pivot makes Pulse shrink the copy towards its middle instead of its
                // top-left corner.
                copy.SetPivot(0.5f, 0.5f);
                copy.Position = pos - new Vector2(20, 0);
                Pulse(copy);
                // RefreshUI sets only Y and visibility, so this shift lasts until TouchEnd
                // subtracts the same amount.
                real.X += ChestAside;
                break;
            case 3:
                title?.Text = Tr("124");
                // The effects are hidden and the title blanked because this is a fresh object;
                // TaskTimeCount fills in the countdown while kkguide is 3, and heartTime does so
                // for guide 4.
                copy.GetChild("CollectParticle")?.Visible = false;
                copy.GetChild("ProgressCompleteParticle")?.Visible = false;
                (copy.GetChild("icon") as GLoader)?.Url = UserData.task.img;
                (copy.GetChild("icon_sm") as GLoader)?.Url = UserData.task.img;
                (copy.GetChild("title") as GTextField)?.Text = string.Empty;
                popup?.Y += 240;
                title?.Y += 240;
                break;
            default:
                title?.Text = Tr("125");
                copy.GetChild("StarIconParticle")?.Visible = false;
                copy.GetChild("RankChangeParticle")?.Visible = false;
                copy.GetChild("num")?.Visible = false;
                (copy.GetChild("title") as GTextField)?.Text = string.Empty;
                break;
        }

        overlay.AddChild(copy);
        AddArrow(overlay, guide);
        overlay.OnTouchEnd.Add(e => TouchEnd(e.Position));
        TouchEnable(true);
        (overlay.GetChild("mask") as GGraph)?.ReversedMask = copy;
        root.AddChild(overlay);

        // The flag is set on showing, not on the tap, so quitting with the guide open still counts
        // as seen. It must also precede RequestConfig, since ChangeRank calls Guide as long as
        // guide7 is false.
        switch (guide)
        {
            case 1: d.guide1 = true; break;
            case 2: d.guide2 = true; break;
            case 3: d.guide3 = true; break;
            default: d.guide7 = true; break;
        }

        DataToJson.SaveUserJson();
        GameDataSync.DataSync();
        if (guide == 4)
        {
            RequestConfig();
        }

        return true;
    }

    // One tap anywhere: inside the copy opens its window, outside just goes on.
    /// <summary>A tap on the guide at <paramref name="touch"/> (stage coordinates).</summary>
    public void TouchEnd(Vector2 touch)
    {
        // GameGuide is nulled below, so a second tap on the same guide does nothing.
        if (GameGuide is not { } overlay)
        {
            return;
        }

        var guide = kkguide;
        // Tested before the overlay is disposed, because Inside reads the copy's parent and
        // current scale.
        var inside = kmask is { } copy && Inside(copy, touch);
        foreach (var child in overlay.Children)
        {
            GTween.Kill(child);
        }

        overlay.RemoveFromParent();
        overlay.Dispose();
        GameGuide = null;

        if (guide != 4)
        {
            if (inside)
            {
                LogUtils.Log("点击了当前新手内容");
                // Guide 1 opens the explanation and guide 2 the result, the windows ClickStarChest
                // uses below and at 20 stars; WindowType 1 is the value it sets too.
                var (name, script) = guide == 3 ? ("task", "GameTask") : guide == 1 ? ("explanation", "GameExplanation") : ("result", "GameResult");
                if (guide != 3)
                {
                    UserData.WindowType = 1;
                }

                TouchEnable(true);
                OpenOrGoOn(name, script, 1, () =>
                {
                    TouchEnable(false);
                    Finish();
                });
            }
            else
            {
                TouchEnable(false);
                Finish();
            }
        }

        // Runs for taps inside and outside alike, otherwise the real chest would stay 600 to the
        // right.
        if (guide == 2 && side[StarChest] is { } real)
        {
            real.X -= ChestAside;
        }

        // The ranking guide ignores where the tap fell. With a network the rename comes next and
        // ReNameSuccess steps the pipeline, so Finish is called only without one.
        if (guide == 4)
        {
            if (UserData.knetwork)
            {
                EventSystem.Instance.Emit(EventType.OpenReName);
            }
            else
            {
                Finish();
            }
        }

        kkguide = 0;
        kmask = null;
    }

    // Strictly inside the copy's rectangle at its place on the root.
    private bool Inside(GComponent copy, Vector2 global)
    {
        var root = GameHost.Current?.Stage.Root;
        var p = root?.GlobalToLocal(global) ?? global;
        var origin = copy.Parent == null ? copy.Position : root!.GlobalToLocal(copy.LocalToGlobal(Vector2.Zero));
        // Scale counts because guide 2 pulses: a copy 200 wide at scale 0.8 takes taps over a
        // width of 160. Points exactly on an edge are outside.
        var size = copy.Size * new Vector2(copy.ScaleX, copy.ScaleY);
        return p.X > origin.X && p.X < origin.X + size.X && p.Y > origin.Y && p.Y < origin.Y + size.Y;
    }

    private void AddArrow(GComponent overlay, int guide)
    {
        // Offsets count from pos, the button's corner. For guide 3 the arrow's centre swings from
        // 180 to 60 left of it, as Bob adds 120.
        var (offset, rotation, vertical) = guide switch
        {
            1 or 2 => (new Vector2(180, 220), 0f, true),
            3 => (new Vector2(-180, 20), 90f, false),
            _ => (new Vector2(240, 200), -90f, false),
        };
        var arrow = new GLoader { Name = "arrow", Url = "anime_arrow", Touchable = false };
        arrow.SetSize(120, 120);
        // The last argument makes the pivot the anchor, so Position places the arrow's centre and
        // the rotation does not displace it.
        arrow.SetPivot(0.5f, 0.5f, true);
        arrow.Position = pos + offset;
        arrow.Rotation = rotation;
        overlay.AddChild(arrow);
        Bob(arrow, vertical ? new Vector2(0, 120) : new Vector2(120, 0));
    }

    /// <summary>
    /// Out and Back start each other on completion, one second each way. Both use the start
    /// captured once, so the movement does not drift, and the disposed check stops the loop.
    /// </summary>
    private static void Bob(GObject o, Vector2 by)
    {
        var start = o.Position;
        void Out() => o.TweenMove(start + by, 1f).OnComplete(Back);
        void Back()
        {
            if (!o.IsDisposed)
            {
                o.TweenMove(start, 1f).OnComplete(Out);
            }
        }

        Out();
    }

    /// <summary>
    /// Despite the names, Up shrinks to 0.8 and Down returns to 0.95. From full size the scale runs
    /// 1, 0.95, 0.8, 0.95 and does not come back to 1.
    /// </summary>
    private static void Pulse(GObject o)
    {
        void Down() => o.TweenScale(new Vector2(0.95f), 0.6f).OnComplete(Up);
        void Up()
        {
            if (!o.IsDisposed)
            {
                o.TweenScale(new Vector2(0.8f), 0.6f).OnComplete(Down);
            }
        }

        Down();
    }
}
