using System.Globalization;
using Common;
using GameData;
using GameLocalize;
using GameSchedule;
using GameSound;
using GameUtils;
using SDK;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// What the shop page and the shop window share: a list of rows built from the package's row components
/// (headings, the free-coin offer, the goods for coins, "More"), purchases through the item service, the
/// rewarded ad for free coins and its cool-down clock. Main thread only: clicks, the once-a-second
/// schedule and the ad results (the ad system hands them to the main thread) all run there.
/// </summary>
public abstract class GameShopBase : GameUIBase
{
    /// <summary>Coins one watched video gives.</summary>
    public const int FreeCoins = 50;

    /// <summary>The data value of goods row 0; row r carries 1000 + r on its buy button.</summary>
    public const int GoodsDataBase = 1000;

    /// <summary>Goods rows shown before "More", and all of them.</summary>
    public const int FirstGoods = 3;

    /// <summary>Text ids of the rows.</summary>
    public const string FreeTitleId = "1", GoodsTitleId = "29", FreeId = "43", FreeTextId = "95", BoughtId = "120", MoreId = "190", OwnedId = "191";

    /// <summary>Text ids of the labels this game adds to the rows: offers left today, the saving of a pack of ten.</summary>
    public const string LeftTodayId = "5400", PackSavingId = "5401";

    /// <summary>The sound of a purchase.</summary>
    public const int PurchaseSound = 29;

    /// <summary>The goods for coins, by row: rows 3 to 5 are the packs of ten that "More" reveals.</summary>
    public static readonly IReadOnlyList<Goods> mGoods =
    [
        new(ITEM_TYPE.revoke, 1, 400, "icon_props_revoke"),
        new(ITEM_TYPE.hint, 1, 600, "icon_props_hint"),
        new(ITEM_TYPE.refresh, 1, 800, "icon_props_refresh"),
        new(ITEM_TYPE.revoke, 10, 3600, "icon_props_revoke"),
        new(ITEM_TYPE.hint, 10, 5400, "icon_props_hint"),
        new(ITEM_TYPE.refresh, 10, 7200, "icon_props_refresh"),
    ];

    /// <summary>The list of rows.</summary>
    public GList? klist1;

    /// <summary>The free-coin row ("kkad"), or null when it was not built.</summary>
    public GComponent? kad;

    /// <summary>The free-coin button may be used (no cool-down seen running).</summary>
    public bool kadClick = true;

    /// <summary>The free-coin row's ready marker "n5".</summary>
    public GObject? AdHint;

    /// <summary>The goods rows in the order they were made.</summary>
    public readonly List<GComponent> kdaoju = new();

    /// <summary>Rows removed from the list so far.</summary>
    public int complete;

    /// <summary>The main thread's context, captured when the view was built.</summary>
    public SynchronizationContext? mainThreadSynContext;

    // The free-coin row's button and its count of offers left; the "More" row while it is there.
    private GButton? adButton;
    private GTextField? adLeft;
    private GComponent? more;

    // A rewarded ad asked for and not answered yet: a second tap asks for none, a second answer grants nothing.
    private bool adPending;

    /// <summary>The shop window; false for the page.</summary>
    protected abstract bool IsWindow { get; }

    /// <summary>Offers of free coins left today.</summary>
    protected static int OffersLeft => UserData.data.MustUpdated.kad;

    /// <summary>A goods row: the item, how many, the price in coins and the package icon.</summary>
    public readonly record struct Goods(ITEM_TYPE Item, int Quantity, int Price, string Icon);

    /// <summary>
    /// Seconds until the free-coin video may be watched again; 0 when no cool-down runs. A cool-down that
    /// reaches further than one whole cool-down (the clock was set back) is shortened to one from now and
    /// saved, so it neither ends early nor keeps the offer away for longer than a cool-down.
    /// </summary>
    public static long CoolDownLeft()
    {
        var countdown = UserData.countdown;
        if (countdown.AdEndTime == 0)
        {
            return 0;
        }

        var now = TimeUtils.GetTimeStampS();
        var left = countdown.AdEndTime - now;
        if (left > UserData.countdownTime)
        {
            countdown.AdEndTime = (int)(now + UserData.countdownTime);
            CountdownData.save();
            left = UserData.countdownTime;
        }

        return Math.Max(0, left);
    }

    /// <summary>
    /// The stock the shop shows of <paramref name="kind"/>: below the item's unlock level the three every
    /// player starts with are not counted (never below 0).
    /// </summary>
    public static int getItem(ITEM_TYPE kind)
    {
        var items = ItemSystem.Instance;
        var count = items.Get(kind);
        return LevelSystem.Instance.mCurLevel < items.GetUnLockLevel(kind) ? Math.Max(0, count - 3) : count;
    }

    /// <inheritdoc/>
    public override void Init()
    {
        klist1 = Child<GList>("list");
        Build();
        Schedule.ins.AddSecondsSchedule(mName, heartTime);
        GameHost.Current?.Delay(0.5, AfterBuild);
        mainThreadSynContext = SynchronizationContext.Current ?? GameHost.Current?.Context;
    }

    /// <summary>The stock text of every goods row.</summary>
    public void RefreshItem()
    {
        foreach (var row in kdaoju)
        {
            ShowStock(row);
        }
    }

    /// <summary>Takes the free-coin row out of the list once no offer is left today.</summary>
    public void ItemRemove()
    {
        if (OffersLeft <= 0 && kad != null && kad.Parent == klist1)
        {
            RemoveRow(kad, false);
        }
    }

    /// <summary>
    /// Once a second while a cool-down runs: the offers left, and either the time left on the button (the
    /// ready marker hidden) or, at its end, the button ready again.
    /// </summary>
    public void heartTime()
    {
        if (UserData.countdown.AdEndTime == 0)
        {
            return;
        }

        ShowOffersLeft();
        var left = CoolDownLeft();
        if (left > ReadyAt)
        {
            kadClick = false;
            if (AdHint is { Visible: true })
            {
                AdHint.Visible = false;
                CoolDownStarted();
            }

            adButton?.Title = TimeData.TimeConversion2((int)left);
            adButton?.Grayed = true;
            return;
        }

        ShowReady();
        CoolDownEnded();
    }

    /// <summary>The free-coin button: a rewarded video for 50 coins, when an offer is left and no cool-down runs.</summary>
    public void ClickAd()
    {
        if (OffersLeft <= 0 || !kadClick || adPending || CoolDownLeft() > ReadyAt)
        {
            return;
        }

        StatsTool.Event(AnalyticsEvents.GetFreeCoins);
        adPending = true;
        // The ad system answers on the main thread, at once when no ad is ready.
        AdSystem.Instance.ShowRewardAd((watched, _) =>
        {
            if (!adPending)
            {
                return;
            }

            adPending = false;
            if (watched)
            {
                GrantFreeCoins();
            }
        });
    }

    /// <summary>"More": the row gives way to the three packs of ten.</summary>
    public void ClickMore2()
    {
        if (more == null || klist1 == null)
        {
            return;
        }

        RemoveRow(more, true);
        more = null;
        for (var r = FirstGoods; r < mGoods.Count; r++)
        {
            AddGoods(r);
        }

        klist1.Relayout();
        // The packs just revealed come into view.
        klist1.ScrollToView(klist1.NumChildren - 1, true);
    }

    /// <summary>
    /// Buys the goods of the button's data value: with coins enough the price is paid, the items added
    /// (the play screen's buttons hear of it) and saved; with too few the coin prompt opens and nothing changes.
    /// </summary>
    public void Buy(int data)
    {
        LogUtils.Log("购买道具");
        var r = data - GoodsDataBase;
        if (r < 0 || r >= mGoods.Count)
        {
            return;
        }

        var goods = mGoods[r];
        var items = ItemSystem.Instance;
        if (items.Get(ITEM_TYPE.coin) < goods.Price)
        {
            Window.ViewOpen(BackgroundSystem.CoinHintWindow, BackgroundSystem.CoinHintView);
            return;
        }

        items.Sub(ITEM_TYPE.coin, goods.Price);
        items.Add(goods.Item, goods.Quantity, true);
        foreach (var row in kdaoju)
        {
            if (row.Data is int d && mGoods[d - GoodsDataBase].Item == goods.Item)
            {
                ShowStock(row);
            }
        }

        SoundManager.ins?.PlayEffect(PurchaseSound);
        GamePopUpLabel.Show(BoughtId, true);
        UserData.data.onlyGold = false;
        GameDataSync.DataSync();
        Bought();
    }

    /// <inheritdoc/>
    public override void OnLangChange()
    {
        LocalizeSystem.Instance.ChangeStaticLang(mName, mFGUI);
        if (klist1 == null)
        {
            return;
        }

        foreach (var row in klist1.Children.OfType<GComponent>())
        {
            FillTexts(row);
        }
    }

    /// <summary>The remaining seconds at which the button counts as ready: the page waits for 0, the window shows it ready at 1.</summary>
    protected virtual long ReadyAt => 0;

    /// <summary>The free-coin row shows the offers left today.</summary>
    protected void ShowOffersLeft() => adLeft?.Text = OffersLeft.ToString(CultureInfo.InvariantCulture);

    /// <summary>The free-coin button ready: marker shown, its title "Free".</summary>
    protected void ShowReady()
    {
        kadClick = true;
        AdHint?.Visible = true;
        adButton?.Title = LocalizeSystem.Instance.Get(FreeId);
        adButton?.Grayed = false;
    }

    /// <summary>A cool-down was seen to start (the ready marker went out).</summary>
    protected virtual void CoolDownStarted()
    {
    }

    /// <summary>The running cool-down has reached its end.</summary>
    protected virtual void CoolDownEnded()
    {
    }

    /// <summary>A purchase went through.</summary>
    protected virtual void Bought()
    {
    }

    /// <summary>The free-coin row was taken out after the last offer of the day.</summary>
    protected virtual void LastOfferUsed()
    {
    }

    /// <summary>Half a second after the list was built.</summary>
    protected virtual void AfterBuild() => ItemRemove();

    /// <summary>Shows the coins just granted flying in; touches come back when they have arrived.</summary>
    protected abstract void FlyCoins(Action done);

    private void GrantFreeCoins()
    {
        kadClick = false;
        var d = UserData.data.MustUpdated;
        d.kad = Math.Max(0, d.kad - 1);
        DataToJson.SaveUserJson();
        ShowOffersLeft();
        UserData.countdown.AdEndTime = (int)(TimeUtils.GetTimeStampS() + UserData.countdownTime);
        CountdownData.save();
        if (d.kad == 0 && kad != null && kad.Parent == klist1)
        {
            RemoveRow(kad, false);
            LastOfferUsed();
        }

        // The button shows the new cool-down at once rather than at the next second.
        heartTime();
        LogUtils.Log("看广告");
        EventSystem.Instance.Emit(EventType.GameTouchEnable, false);
        ItemSystem.Instance.Add(ITEM_TYPE.coin, FreeCoins, true);
        FlyCoins(() => EventSystem.Instance.Emit(EventType.GameTouchEnable, true));
    }

    private void Build()
    {
        if (klist1 == null)
        {
            return;
        }

        AddTitle(FreeTitleId);
        if (CreateRow("shop_free_coin") is { } free)
        {
            free.Name = "kkad";
            kad = free;
            AdHint = Child<GObject>(free, "n5");
            adLeft = Child<GTextField>(free, "n11");
            adButton = Child<GButton>(free, "btn_ad");
            Child<GTextField>(free, "n9")?.Text = FreeCoins.ToString(CultureInfo.InvariantCulture);
            AddClick(adButton, ClickAd);
            FillTexts(free);
            ShowOffersLeft();
            klist1.AddChild(free);
        }

        AddTitle(GoodsTitleId);
        for (var r = 0; r < FirstGoods; r++)
        {
            AddGoods(r);
        }

        more = CreateRow("btn_shop_more");
        if (more != null)
        {
            FillTexts(more);
            AddClick(more, ClickMore2);
            klist1.AddChild(more);
        }

        klist1.Relayout();
    }

    private void AddTitle(string textId)
    {
        if (CreateRow("title_shop") is { } title)
        {
            title.Data = textId;
            FillTexts(title);
            klist1!.AddChild(title);
        }
    }

    private void AddGoods(int r)
    {
        if (CreateRow("shop_props") is not { } row)
        {
            return;
        }

        var goods = mGoods[r];
        row.Name = "goods" + r.ToString(CultureInfo.InvariantCulture);
        row.Data = GoodsDataBase + r;
        Child<GLoader>(row, "icon")?.Url = goods.Icon;
        Child<GTextField>(row, "title")?.Text = "×" + goods.Quantity.ToString(CultureInfo.InvariantCulture);
        ControllerOf(row, "pack")?.SelectedIndex = goods.Quantity > 1 ? 1 : 0;
        if (Child<GButton>(row, "btn_blue") is { } buy)
        {
            buy.Title = goods.Price.ToString(CultureInfo.InvariantCulture);
            buy.Data = GoodsDataBase + r;
            AddClick(buy, () => Buy(GoodsDataBase + r));
        }

        FillTexts(row);
        ShowStock(row);
        kdaoju.Add(row);
        klist1!.AddChild(row);
    }

    // The texts of a row in the current language.
    private void FillTexts(GComponent row)
    {
        var lang = LocalizeSystem.Instance;
        switch (row.ResourceName)
        {
            case "title_shop" when row.Data is string id:
                Child<GTextField>(row, "title")?.Text = lang.Get(id);
                break;
            case "shop_free_coin":
                Child<GTextField>(row, "title")?.Text = lang.Get(FreeTextId, FreeCoins);
                Child<GTextField>(row, "n6")?.Text = lang.Get(FreeId);
                Child<GTextField>(row, "n10")?.Text = lang.Get(LeftTodayId);
                if (kadClick)
                {
                    adButton?.Title = lang.Get(FreeId);
                }

                break;
            case "shop_props" when row.Data is int d:
                Child<GTextField>(row, "name")?.Text = lang.Get(ItemNameId(mGoods[d - GoodsDataBase].Item));
                Child<GTextField>(row, "tag")?.Text = lang.Get(PackSavingId);
                ShowStock(row);
                break;
            case "btn_shop_more":
                Child<GTextField>(row, "n1")?.Text = lang.Get(MoreId);
                break;
        }
    }

    private void ShowStock(GComponent row)
    {
        if (row.Data is not int d || Child<GTextField>(row, "text") is not { } text)
        {
            return;
        }

        var owned = getItem(mGoods[d - GoodsDataBase].Item).ToString(CultureInfo.InvariantCulture);
        var label = LocalizeSystem.Instance.Get(OwnedId);
        text.Text = IsWindow ? label + owned : label + " " + owned;
    }

    private static string ItemNameId(ITEM_TYPE kind) => kind switch
    {
        ITEM_TYPE.revoke => "65",
        ITEM_TYPE.hint => "66",
        _ => "67",
    };

    private GComponent? CreateRow(string component)
    {
        if (UIPackage.CreateObject(Window.PackageName, component) is GComponent row)
        {
            return row;
        }

        LogUtils.Error("商店缺少组件:{0}", component);
        return null;
    }

    // The free-coin row is kept (its parts stay valid for the clock); "More" is done with for good.
    private void RemoveRow(GComponent row, bool dispose)
    {
        klist1?.RemoveChild(row, dispose);
        klist1?.Relayout();
        complete++;
    }
}
