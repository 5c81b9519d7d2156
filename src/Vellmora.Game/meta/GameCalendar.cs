using System.Globalization;
using Common;
using GameData;
using GameLocalize;
using GameSound;
using GameUtils;
using SDK;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The daily sign-in window "calendar": seven day cards, the days already passed marked claimed and today's
/// card highlighted. Today's reward is taken once, plainly ("btn_ok") or doubled by a rewarded ad
/// ("btn_ad"); "continue" closes the window and lets the home page fly the coins to the top bar. The
/// cycle moves on when the window is built, once per program run and at most once a day
/// (<see cref="CalendarCycle"/>); a later opening in the same run shows the window as it was left.
/// </summary>
public sealed class GameCalendar : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "calendar";

    /// <summary>The effect played on today's card when its reward is taken.</summary>
    public const string ClaimEffect = "Vellmora/FXPrefab/CoinParticle";

    /// <summary>The sound of a reward taken.</summary>
    public const int ClaimSound = 29;

    /// <summary>Status pages of a day card.</summary>
    public const int Future = 0, Current = 1, Taken = 2;

    /// <summary>Text ids of today's label and of the claimed label.</summary>
    public const string TodayText = "5441", ClaimedText = "53";

    /// <summary>The reward table, day 1 first.</summary>
    public readonly List<CalendarReward> data = new();

    /// <summary>The card of the current day.</summary>
    public GComponent? kobj;

    /// <summary>A rewarded ad asked for by "btn_ad" has not answered yet.</summary>
    public bool mAsking;

    // The seven cards "list01".."list07".
    private readonly DayCard?[] cards = new DayCard?[CalendarCycle.Days];

    // The window's controller "btn": 0 the claim buttons, 1 after claiming.
    private Controller? btn;

    // The burst on today's card at a claim, in the holder "ClaimParticle".
    private GGraph? burstHolder;
    private GParticles? burst;

    private static MyData2 D => UserData.data.MustUpdated;

    /// <inheritdoc/>
    public override void Init()
    {
        data.Clear();
        data.AddRange(CalendarCycle.Rewards);
        btn = ControllerOf(mFGUI, "btn");
        for (var k = 1; k <= CalendarCycle.Days; k++)
        {
            if (Child<GComponent>("list0" + k) is { } cell)
            {
                cards[k - 1] = new DayCard(cell, Child<GLoader>(cell, "load"), Child<GLoader>(cell, "icon"), Child<GTextField>(cell, "title"),
                    Child<GTextField>(cell, "num"), Child<GTextField>(cell, "word"), ControllerOf(cell, "status"), TransitionOf(cell, "stamp"));
            }
        }

        burstHolder = Child<GGraph>("ClaimParticle");
        if (burstHolder != null && Effects.CreateParticles(ClaimEffect) is { } fx)
        {
            burst = fx;
            burstHolder.SetHeld(fx);
        }

        OnClickWithChild("btn_ok", ClickOK);
        OnClickWithChild("btn_ad", ClickAd);
        OnClickWithChild("continue", ClickContinue);
        OnClickWithChild("btn_done", ClickContinue);

        CalendarCycle.Advance();
        if (!CalendarCycle.Claimable && D.dailybonuskk > 0)
        {
            // Taken already on the day the cycle reached (a clock set back, or set back and forward again):
            // the home page stops counting it as waiting.
            D.dailybonuskk = 0;
            DataToJson.SaveUserJson();
        }

        kobj = cards[CalendarCycle.CurrentDay - 1]?.Com;
        if (btn != null)
        {
            btn.SelectedIndex = CalendarCycle.Claimable ? 0 : 1;
        }

        ShowCards();
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        // The texts again, in case the language changed while the window was hidden.
        ShowCards();
    }

    /// <summary>Takes today's reward once, as it is.</summary>
    public void ClickOK()
    {
        LogUtils.Log("领取");
        if (!CalendarCycle.Claimable)
        {
            return;
        }

        SoundManager.ins.PlayEffect(ClaimSound);
        Grant(1);
    }

    /// <summary>Takes today's reward doubled, once a rewarded ad has been watched to the end; a failed or cut ad changes nothing.</summary>
    public void ClickAd()
    {
        LogUtils.Log("2倍领取");
        if (!CalendarCycle.Claimable || mAsking)
        {
            return;
        }

        StatsTool.Event(AnalyticsEvents.LoginDouble2);
        mAsking = true;
        // The answer comes on the main thread.
        AdSystem.Instance.ShowRewardAd((earned, _) =>
        {
            mAsking = false;
            if (earned && CalendarCycle.Claimable)
            {
                SoundManager.ins.PlayEffect(ClaimSound);
                Grant(2);
            }
        });
    }

    /// <summary>Closes the window; the home page then flies the coins gained to the top bar.</summary>
    public void ClickContinue()
    {
        Window.ViewClose(WindowName);
        EventSystem.Instance.Emit(EventType.GameCoins);
    }

    // Marks today taken and adds its reward times <paramref name="times"/>: coins are counted for the coin
    // flight, an undo item is announced by its item event and the progress is sent to the server.
    private void Grant(int times)
    {
        if (D.dailybonus == 0)
        {
            D.dailybonus = 1;
        }

        CalendarCycle.MarkClaimed();
        if (btn != null)
        {
            btn.SelectedIndex = 1;
        }

        var reward = data[CalendarCycle.CurrentDay - 1];
        if (reward.type == CalendarCycle.Undo)
        {
            ItemSystem.Instance.Add(ITEM_TYPE.revoke, reward.count * times, true);
            UserData.data.onlyGold = false;
            DataToJson.SaveUserJson();
            GameDataSync.DataSync();
        }
        else
        {
            ItemSystem.Instance.Add(ITEM_TYPE.coin, reward.count * times, true);
        }

        var card = cards[CalendarCycle.CurrentDay - 1];
        ShowCards();
        card?.Stamp?.Play();
        if (card != null && burstHolder != null && burst != null)
        {
            burstHolder.SetPosition(card.Com.X + (card.Com.Width / 2), card.Com.Y + (card.Com.Height / 2));
            burst.Play();
        }
    }

    // Each card: today's on the yellow ground, the others on the white one; days before today taken, today
    // taken once its reward is, the days after waiting.
    private void ShowCards()
    {
        var lang = LocalizeSystem.Instance;
        var today = CalendarCycle.CurrentDay;
        var taken = !CalendarCycle.Claimable;
        for (var k = 1; k <= CalendarCycle.Days; k++)
        {
            if (cards[k - 1] is not { } card)
            {
                continue;
            }

            var reward = data[k - 1];
            var status = k < today || (k == today && taken) ? Taken : k == today ? Current : Future;
            if (card.Load != null)
            {
                card.Load.Url = k == today ? "input_yellow_bg" : "input_white_bg";
            }

            if (card.Status != null)
            {
                card.Status.SelectedIndex = status;
            }

            if (card.Icon != null)
            {
                card.Icon.Url = reward.icon;
            }

            if (card.Title != null)
            {
                card.Title.Text = lang.Get(reward.describe);
            }

            if (card.Num != null)
            {
                card.Num.Text = reward.count.ToString(CultureInfo.InvariantCulture);
            }

            if (card.Word != null)
            {
                card.Word.Text = status switch
                {
                    Taken => lang.Get(ClaimedText),
                    Current => lang.Get(TodayText),
                    _ => string.Empty,
                };
            }
        }
    }

    // A day card and its parts.
    private sealed record DayCard(GComponent Com, GLoader? Load, GLoader? Icon, GTextField? Title, GTextField? Num, GTextField? Word, Controller? Status, Transition? Stamp);
}
