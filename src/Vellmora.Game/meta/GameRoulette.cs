using System.Collections;
using System.Globalization;
using System.Numerics;
using Common;
using GameArchives;
using GameData;
using GameLocalize;
using GameSchedule;
using GameSound;
using GameUtils;
using SDK;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The lucky spin "roulette": a wheel of six prizes, five spins a day, each paid by a rewarded ad and
/// followed by a ten-minute pause (<see cref="MyCountdown.LuckyEndTime"/>) unless it was the day's last.
/// The prize is drawn when the ad has paid, the wheel eases out onto it, and on landing the prize is added
/// and shown; then the window closes and the home page flies the coins. The drawn prize is stored until it
/// is added, so a game ended while the wheel turns adds it at the next start (<see cref="GrantPending"/>).
/// </summary>
public sealed class GameRoulette : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "roulette";

    /// <summary>The wheel's rotation at rest: segment 0 under the pointer.</summary>
    public const float StartAngle = 30;

    /// <summary>Degrees of one segment.</summary>
    public const float SegmentAngle = 60;

    /// <summary>How long the wheel turns, in seconds.</summary>
    public const float SpinSeconds = 3;

    /// <summary>The segment of the item prize.</summary>
    public const int ItemSegment = 5;

    /// <summary>The coin pile shown for each coin segment, by segment.</summary>
    public static readonly IReadOnlyList<string> piles = ["icon_coin_pile04", "icon_coin_pile01", "icon_coin_pile03", "icon_coin_pile02", "icon_coin_pile05"];

    /// <summary>The item prizes by the index <see cref="addItem"/> takes, with their pictures.</summary>
    public static readonly IReadOnlyList<(ITEM_TYPE Kind, string Icon)> items =
        [(ITEM_TYPE.revoke, "icon_props_revoke"), (ITEM_TYPE.hint, "icon_props_hint"), (ITEM_TYPE.refresh, "icon_props_refresh")];

    /// <summary>The stored key of a drawn prize not yet added: "segment,item index".</summary>
    public const string PendingKey = "RoulettePrize";

    /// <summary>The coins of each coin segment, by segment.</summary>
    public static readonly IReadOnlyList<int> CoinsBySegment = [50, 300, 100, 200, 30];

    /// <summary>The coins of each coin segment, by segment.</summary>
    public readonly IReadOnlyList<int> coins = CoinsBySegment;

    /// <summary>The wheel "n3".</summary>
    public GComponent? mRoulette;

    /// <summary>The prize reveal "t0".</summary>
    public Transition? trans;

    /// <summary>The prize amount "text".</summary>
    public GTextField? ktext;

    /// <summary>Where the prize amount stands before the reveal moves it.</summary>
    public Vector2 kxy;

    /// <summary>The spins left today, "n5".</summary>
    public GTextField? ktext2;

    /// <summary>The close button "btn_cancel".</summary>
    public GButton? kClose;

    /// <summary>The segment drawn by the last spin, 0 to 5.</summary>
    public int result;

    /// <summary>The item the last item prize gave, or null.</summary>
    public ITEM_TYPE? mItem;

    /// <summary>The wheel is turning.</summary>
    public bool mRunning;

    // A rewarded ad asked for by a press is still on: further presses wait for its answer.
    private bool asking;

    // The item the drawn prize gives if it is the item segment: 0 undo, 1 hint, 2 shuffle.
    private int itemIndex;

    // Counts the showings, so the close button of an earlier showing does not come back early.
    private int showing;

    private GButton? turn;
    private Controller? c1;
    private GLoader? icon;
    private Transition? lights;
    private GTweener? spin;
    private Routine? ticks;

    /// <summary>The turn button "btn_turn".</summary>
    public GButton? TurnButton => turn;

    /// <summary>The wheel's tween while it turns, or null.</summary>
    public GTweener? Spin => spin;

    private static MyData2 D => UserData.data.MustUpdated;

    private static int Now => (int)TimeUtils.GetTimeStampS();

    private static string Tr(string id) => LocalizeSystem.Instance.Get(id);

    /// <summary>The segment of a draw <paramref name="r"/> from 0 to 99.</summary>
    public static int SegmentOf(int r) => r switch
    {
        <= 25 => 0,
        <= 50 => 4,
        <= 70 => 2,
        <= 85 => 3,
        <= 95 => 1,
        _ => ItemSegment,
    };

    /// <summary>The wheel's rotation at which segment <paramref name="segment"/> rests under the pointer after <paramref name="turns"/> whole turns.</summary>
    public static float LandingAngle(int segment, int turns) => (turns * 360) + (segment * SegmentAngle) + StartAngle;

    /// <summary>The segment under the pointer at rotation <paramref name="rotation"/>: the one whose middle is nearest.</summary>
    public static int SegmentAt(float rotation)
    {
        var turned = ((rotation - StartAngle) % 360 + 360) % 360;
        return (int)MathF.Round(turned / SegmentAngle) % 6;
    }

    /// <inheritdoc/>
    public override void Init()
    {
        mRoulette = Child<GComponent>("n3");
        Reset();
        trans = TransitionOf(mFGUI, "t0");
        lights = TransitionOf(mFGUI, "lights");
        ktext = Child<GTextField>("text");
        kxy = ktext?.Position ?? Vector2.Zero;
        ktext2 = Child<GTextField>("n5");
        icon = Child<GLoader>("icon");
        c1 = ControllerOf(mFGUI, "c1");
        turn = OnClickWithChild("btn_turn", ClickTurn) as GButton;
        kClose = OnClickWithChild("btn_cancel", ClickClose) as GButton;
        ShowSpins();
        HideCloseAWhile();
        Schedule.ins.AddSecondsSchedule(mName, heartTime);
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        if (!mRunning)
        {
            c1?.SelectedIndex = 0;
            Reset();
        }

        HideCloseAWhile();
        ShowSpins();
        ShowTurn(PauseLeft());
    }

    /// <inheritdoc/>
    public override void OnLangChange()
    {
        LocalizeSystem.Instance.ChangeStaticLang(mName, mFGUI);
        ShowSpins();
        ShowTurn(PauseLeft());
    }

    /// <summary>Once a second: the pause's countdown on the turn button, and its end.</summary>
    public void heartTime()
    {
        if (UserData.countdown.LuckyEndTime == 0)
        {
            return;
        }

        var left = PauseLeft();

        // A hidden window's countdown is not written; the next showing writes it at once.
        if (Window.IsShown(WindowName))
        {
            ShowTurn(left);
        }
    }

    /// <summary>The turn button: a spin when one is left today and no pause runs, paid by a rewarded ad.</summary>
    public void ClickTurn()
    {
        LogUtils.Log("看广告抽奖");
        if (asking || mRunning || D.Lucky <= 0 || PauseLeft() > 0)
        {
            return;
        }

        asking = true;
        StatsTool.Event(AnalyticsEvents.RouletteGet);

        // The answer comes on the main thread: at once when no ad is ready, else when the ad closes.
        AdSystem.Instance.ShowRewardAd((ok, _) =>
        {
            asking = false;
            if (ok && D.Lucky > 0 && !mRunning)
            {
                Paid();
            }
        });
    }

    /// <summary>Draws the prize, stores it until it is added, and sets the wheel turning onto it.</summary>
    public void LuckyDraw()
    {
        result = SegmentOf(RandomUtils.Random(0, 100));
        var level = LevelSystem.Instance.mCurLevel;
        itemIndex = level < 10 ? 0 : level < 18 ? RandomUtils.Random(0, 2) : RandomUtils.Random(0, 3);
        Archives.ins.Save(PendingKey, string.Create(CultureInfo.InvariantCulture, $"{result},{itemIndex}"));
        Vellmora.Engine.Storage.KeyValueStore.Shared.Flush();
        var turns = RandomUtils.Random(5, 8);
        Reset();
        mRunning = true;
        kClose?.Visible = false;
        lights?.Play(-1);
        if (GameHost.Current is not { } host || mRoulette == null)
        {
            AniComplete();
            return;
        }

        ticks = host.StartRoutine(Tick());
        spin = mRoulette.TweenRotate(LandingAngle(result, turns), SpinSeconds).SetEase(EaseType.QuartOut).OnComplete(AniComplete);
    }

    /// <summary>The wheel has stopped: the prize is added and revealed.</summary>
    public void AniComplete()
    {
        if (!mRunning)
        {
            return;
        }

        mRunning = false;
        spin = null;
        GameHost.Current?.StopRoutine(ticks);
        ticks = null;
        lights?.Stop(true);
        SoundManager.ins.PlayEffect(32);
        c1?.SelectedIndex = 1;
        Archives.ins.Delete(PendingKey);
        if (result == ItemSegment)
        {
            LogUtils.Log("获得道具");
            var ko = itemIndex;
            addItem(ko);
            icon?.Url = items[ko].Icon;
            ktext?.Text = "x1";
            Reveal();
            EventSystem.Instance.Emit(EventType.ITEMRefresh);
            GameDataSync.DataSync();
            return;
        }

        mItem = AddPrize(result, itemIndex);
        icon?.Url = piles[result];
        ktext?.Text = "x" + coins[result].ToString(CultureInfo.InvariantCulture);
        Reveal();
    }

    /// <summary>
    /// Adds the prize of a spin that was drawn but never landed (the game ended while the wheel turned):
    /// the coins or the item, once, without the reveal. Answers whether there was one.
    /// </summary>
    public static bool GrantPending()
    {
        var stored = Archives.ins.Load(PendingKey);
        if (stored.Length == 0)
        {
            return false;
        }

        Archives.ins.Delete(PendingKey);
        var parts = stored.Split(',');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var segment)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ko)
            || segment > ItemSegment || ko >= items.Count)
        {
            LogUtils.Warn("the lucky spin's stored prize \"{0}\" cannot be read; it is dropped", stored);
            return false;
        }

        if (AddPrize(segment, ko) != null)
        {
            EventSystem.Instance.Emit(EventType.ITEMRefresh);
        }

        LogUtils.Warn("the lucky spin ended before the wheel stopped; its prize is added now: {0}",
            segment == ItemSegment ? items[ko].Kind.ToString() : CoinsBySegment[segment] + " coins");
        GameDataSync.DataSync();
        return true;
    }

    /// <summary>Adds one item of the prize: 0 undo, 1 hint, 2 shuffle.</summary>
    public void addItem(int ko) => mItem = AddPrize(ItemSegment, ko);

    // Adds a prize: the item of index ko on the item segment, else the segment's coins. Answers the item, if any.
    private static ITEM_TYPE? AddPrize(int segment, int ko)
    {
        if (segment == ItemSegment)
        {
            ItemSystem.Instance.Add(items[ko].Kind, 1, true);
            return items[ko].Kind;
        }

        ItemSystem.Instance.Add(ITEM_TYPE.coin, CoinsBySegment[segment], true);
        return null;
    }

    /// <summary>After the reveal: the window closes and the home page flies the coins.</summary>
    public void Kplay()
    {
        c1?.SelectedIndex = 0;
        Window.ViewClose(WindowName);
        EventSystem.Instance.Emit(EventType.GameCoins);
    }

    /// <summary>
    /// The close button; it does nothing while the wheel turns or the prize shows. An ad still asked for does
    /// not keep the window open: should its answer come later, the spin it paid for still turns and pays.
    /// </summary>
    public void ClickClose()
    {
        if (mRunning || c1?.SelectedIndex == 1)
        {
            return;
        }

        Window.ViewClose(WindowName);
    }

    /// <summary>Puts the wheel back at rest.</summary>
    public void Reset()
    {
        mRoulette?.Rotation = StartAngle;
    }

    /// <summary>Shows the close button (a second after the window shows).</summary>
    public void showAd()
    {
        if (!mRunning && c1?.SelectedIndex != 1)
        {
            kClose?.Visible = true;
        }
    }

    // The ad has paid: the spin is spent, the pause starts unless it was the day's last, and the wheel turns.
    private void Paid()
    {
        var d = D;
        d.Lucky -= 1;
        DataToJson.SaveUserJson();
        ShowSpins();
        ktext?.Position = kxy;
        if (d.Lucky > 0)
        {
            UserData.countdown.LuckyEndTime = Now + UserData.countdownTime;
            CountdownData.save();
        }

        ShowTurn(PauseLeft());
        LuckyDraw();
    }

    // Seconds of the pause still to run, 0 when none runs. The end is saved as a time of the device clock,
    // so a clock set back would stretch the pause by as much: it is cut back to one whole pause from now.
    // The pause that has run out is cleared.
    private static int PauseLeft()
    {
        var countdown = UserData.countdown;
        if (countdown.LuckyEndTime == 0)
        {
            return 0;
        }

        var now = Now;
        var left = countdown.LuckyEndTime - now;
        if (left > UserData.countdownTime)
        {
            LogUtils.Warn("转盘倒计时超过间隔，时钟被调回:{0}", left);
            countdown.LuckyEndTime = now + UserData.countdownTime;
            CountdownData.save();
            return UserData.countdownTime;
        }

        if (left <= 0)
        {
            LogUtils.Log("倒计时结束");
            countdown.LuckyEndTime = 0;
            CountdownData.save();
            return 0;
        }

        return left;
    }

    private void Reveal()
    {
        if (trans == null)
        {
            Kplay();
            return;
        }

        trans.Play(Kplay);
    }

    // The ratchet ticks every tenth of a second while the wheel turns.
    private IEnumerator Tick()
    {
        while (mRunning)
        {
            SoundManager.ins.PlayEffect(31);
            yield return new WaitForSeconds(0.1f);
        }
    }

    private void ShowSpins()
    {
        ktext2?.Text = Tr("26") + D.Lucky.ToString(CultureInfo.InvariantCulture);
    }

    // "Spin", or the pause's minutes and seconds; greyed while no spin can start (none left, or paused).
    private void ShowTurn(int left)
    {
        if (turn == null)
        {
            return;
        }

        var title = left > 0 ? TimeData.TimeConversion2(left) : Tr("25");
        if (turn.Title != title)
        {
            turn.Title = title;
        }

        turn.Grayed = D.Lucky <= 0 || left > 0;
    }

    // The close button waits a second at every showing; a later showing's wait replaces an earlier one's.
    private void HideCloseAWhile()
    {
        kClose?.Visible = false;
        var mine = ++showing;
        GameHost.Current?.Delay(1, () =>
        {
            if (mine == showing)
            {
                showAd();
            }
        });
    }
}
