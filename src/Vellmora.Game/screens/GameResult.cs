using Common;
using GameData;
using GameLocalize;
using GameSound;
using GameUtils;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The chest reward screen "result": a level chest (<see cref="UserData.WindowType"/> 0) or a star chest (1)
/// falls in and idles; the first press of "btn_ok" opens it, moves the chest counters and pops the reward
/// cards on the chest's events; the second press, once the last card is out, adds the rewards to the stock
/// and closes the screen. The rewards are drawn anew at each showing.
/// </summary>
public sealed class GameResult : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "result";

    /// <summary>The chest clip: both chests, the star chest's animations named with <see cref="StarPrefix"/>.</summary>
    public const string ChestPath = "Vellmora/Prefab/open_chest";

    /// <summary>The burst played when the lid flies open.</summary>
    public const string BurstPath = "Vellmora/FXPrefab/ChestOpenBurst";

    /// <summary>The prefix of the star chest's animations.</summary>
    public const string StarPrefix = "StarChest_";

    /// <summary>Stars one star chest costs.</summary>
    public const int StarChestCost = 20;

    /// <summary>Reward codes: one shuffle, one hint, one undo, coins.</summary>
    public const int Shuffle = 0, Hint = 1, Undo = 2, Coins = 3;

    /// <summary>The card picture of each reward code.</summary>
    public static readonly IReadOnlyList<string> imgs = ["icon_props_refresh", "icon_props_hint", "icon_props_revoke", "icon_sin_coin"];

    /// <summary>The chest's contents of this showing: coins first, then one or three items.</summary>
    public readonly List<ChestReward> reward = new();

    /// <summary>The button "btn_ok".</summary>
    public GButton? btn;

    /// <summary>The next press opens the chest (true) or collects its contents (false).</summary>
    public bool kc = true;

    /// <summary>The chest is opening: the idle loop stops.</summary>
    public bool kopen;

    /// <summary>The chest clip in the holder "chest"; null when the clip could not be loaded.</summary>
    public GClip? mCurChest;

    /// <summary>The holder of the chest clip.</summary>
    public GGraph? mChestNode;

    /// <summary>The child "cardAni": the cards and their flights.</summary>
    public GComponent? mAniNode;

    /// <summary>The burst in the holder "ChestOpenBurst".</summary>
    public GParticles? mOpenBurst;

    /// <summary>0 a small chest (coins and one item, two cards), 1 a big chest (coins and three items).</summary>
    public int type;

    /// <summary>The star chest is shown (else the level chest).</summary>
    public bool mStar;

    /// <summary>The animation that started last; for the log of a stuck chest.</summary>
    public string? mLastAnimation;

    // Cards 1 to 3 and whether each has popped in this showing.
    private readonly Card?[] cards = new Card?[3];
    private readonly bool[] popped = new bool[3];

    // The flights "aniCard1".."aniCard5" of "cardAni".
    private readonly Transition?[] flights = new Transition?[5];

    private string Prefix => mStar ? StarPrefix : string.Empty;

    /// <inheritdoc/>
    public override void Init()
    {
        btn = Child<GButton>("btn_ok");
        AddClick(btn, OnOk);
        if (Child<GGraph>("ChestOpenBurst") is { } burstHolder && Effects.CreateParticles(BurstPath) is { } burst)
        {
            mOpenBurst = burst;
            burstHolder.SetHeld(burst);
        }

        mAniNode = Child<GComponent>("cardAni");
        for (var i = 0; i < 3; i++)
        {
            if (Child<GComponent>(mAniNode, "card" + (i + 1)) is { } card)
            {
                card.SetPivot(0.5f, 0.5f);
                cards[i] = new Card(card, Child<GLoader>(card, "icon"), Child<GTextField>(card, "num"), Child<GObject>(card, "qustion"), TransitionOf(card, "ani"));
            }
        }

        // Card 1 lands by "aniCard1" (big chest) or "aniCard4" (small), card 2 by "aniCard2", card 3 by
        // "aniCard3" or "aniCard5"; the last card's landing brings the button back.
        int[] lands = [0, 1, 2, 0, 2];
        for (var k = 0; k < flights.Length; k++)
        {
            var index = lands[k];
            flights[k] = TransitionOf(mAniNode, "aniCard" + (k + 1));
            flights[k]?.SetHook("ChestCardPlaceParticle", () => Landed(index));
        }

        mChestNode = Child<GGraph>("chest");
        mCurChest = Effects.CreateClip(ChestPath);
        if (mCurChest != null)
        {
            mCurChest.SetScale(1, 1);
            mChestNode?.SetHeld(mCurChest);
            mCurChest.AnimationStart += name => mLastAnimation = name;
            mCurChest.AnimationEvent += OnChestEvent;
            mCurChest.AnimationComplete += OnChestComplete;
        }
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        kopen = false;
        mStar = UserData.WindowType == 1;
        ShowTitle();
        SoundManager.ins.PlayEffect(33);

        var d = UserData.data.MustUpdated;
        type = mStar ? (d.LvBox2 > 1 ? 1 : 0) : (LevelSystem.Instance.mCurLevel >= 20 ? 1 : 0);
        DrawRewards(mStar && d.LvBox2 == 2);
        PrepareCards();
        if (btn != null)
        {
            btn.Visible = true;
        }

        if (mCurChest != null)
        {
            mCurChest.Play(Prefix + "fall");
            mCurChest.Queue(Prefix + "idle_mobile");
            mCurChest.Queue(Prefix + "idle_mobile2");
        }
    }

    private void ShowTitle()
    {
        if (btn != null)
        {
            btn.Title = LocalizeSystem.Instance.Get(kc ? "121" : "128");
        }
    }

    // Coins 200, 150 or 100 with chances 3, 2 and 5 in 10; then one undo (small chest), the undo and two
    // hints of the second star chest, or one each of shuffle, hint and undo in a random order.
    private void DrawRewards(bool secondStarChest)
    {
        reward.Clear();
        var r = RandomUtils.Random(0, 10);
        reward.Add(new ChestReward(Coins, r <= 2 ? 200 : r <= 4 ? 150 : 100));
        if (type == 0)
        {
            reward.Add(new ChestReward(Undo, 1));
            return;
        }

        if (secondStarChest)
        {
            reward.Add(new ChestReward(Undo, 1));
            reward.Add(new ChestReward(Hint, 1));
            reward.Add(new ChestReward(Hint, 1));
            return;
        }

        var left = new List<int> { Shuffle, Hint, Undo };
        while (left.Count > 0)
        {
            var k = RandomUtils.Random(0, left.Count);
            reward.Add(new ChestReward(left[k], 1));
            left.RemoveAt(k);
        }
    }

    // Card 1 shows the coins, card 2 the next entry, card 3 the last (a small chest's item again); all start
    // hidden at scale 0 with their flights of an earlier showing stopped where they were.
    private void PrepareCards()
    {
        foreach (var t in flights)
        {
            t?.Stop(false, false);
        }

        for (var i = 0; i < cards.Length; i++)
        {
            popped[i] = false;
            if (cards[i] is not { } card)
            {
                continue;
            }

            card.Turn?.Stop(false, false);
            var entry = reward[Math.Min(i == 2 && type == 0 ? 1 : i, reward.Count - 1)];
            if (card.Icon != null)
            {
                card.Icon.Url = imgs[entry.Code];
            }

            if (card.Num != null)
            {
                card.Num.Text = entry.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            if (card.Back != null)
            {
                card.Back.Visible = false;
            }

            card.Com.SetScale(0, 0);
        }
    }

    private void OnOk()
    {
        if (kc)
        {
            Open();
        }
        else
        {
            Collect();
        }
    }

    private void Open()
    {
        LogUtils.Log("领取宝箱");
        kopen = true;
        if (mCurChest != null)
        {
            mCurChest.Play(Prefix + "open");
            if (type == 1)
            {
                mCurChest.Queue(Prefix + "open2");
            }

            mCurChest.Queue(Prefix + "open_last");
            mCurChest.Queue(Prefix + "open_idle", true);
        }

        var d = UserData.data.MustUpdated;
        if (mStar)
        {
            d.LvBox2++;
            d.StarBox = Math.Max(0, d.StarBox - StarChestCost);
        }
        else
        {
            d.LvBox++;
        }

        DataToJson.SaveUserJson();
        kc = false;
        ShowTitle();
        if (btn != null)
        {
            btn.Visible = false;
        }

        EventSystem.Instance.Emit(EventType.GameBox);
        if (mCurChest == null)
        {
            // Without the chest there are no events to wait for: the cards come out at once.
            Pop(1);
            Pop(2);
            Pop(3);
        }
    }

    private void Collect()
    {
        kc = true;
        var items = ItemSystem.Instance;
        foreach (var entry in reward)
        {
            var kind = entry.Code switch
            {
                Undo => ITEM_TYPE.revoke,
                Hint => ITEM_TYPE.hint,
                Shuffle => ITEM_TYPE.refresh,
                _ => ITEM_TYPE.coin,
            };
            items.Add(kind, entry.Count, true);
        }

        Window.ViewClose(WindowName);
        EventSystem.Instance.Emit(EventType.GameCoins);
    }

    private void OnChestEvent(string animation, string name)
    {
        if (!kopen)
        {
            return;
        }

        switch (name)
        {
            case "StarChest_open":
                Pop(1);
                break;
            case "StarChest_open2":
                Pop(2);
                break;
            case "StarChest_open_last":
                Pop(3);
                break;
            case "ShowParticle":
                mOpenBurst?.Play();
                break;
        }
    }

    private void OnChestComplete(string animation)
    {
        if (!kopen && mCurChest != null && animation == Prefix + "idle_mobile2")
        {
            mCurChest.Queue(Prefix + "idle_mobile");
            mCurChest.Queue(Prefix + "idle_mobile2");
        }
    }

    // Card n (1..3) turns its back up and flies out; a small chest has no card 2 and sends cards 1 and 3
    // to the places of two.
    private void Pop(int n)
    {
        if (n == 2 && type == 0 || popped[n - 1])
        {
            return;
        }

        popped[n - 1] = true;
        SoundManager.ins.PlayEffect(15);
        GameHost.Current?.Delay(0.85, () => SoundManager.ins.PlayEffect(16));
        var card = cards[n - 1];
        if (card?.Back != null)
        {
            card.Back.Visible = true;
        }

        var flight = type == 0 && n == 1 ? 4 : type == 0 && n == 3 ? 5 : n;
        if (flights[flight - 1] is { } t)
        {
            t.Play();
            return;
        }

        card?.Com.SetScale(1, 1);
        Landed(n - 1);
    }

    // A card has landed: it turns face up; after the last one the button is back.
    private void Landed(int index)
    {
        cards[index]?.Turn?.Play();
        if (index == 2 && btn != null)
        {
            btn.Visible = true;
        }
    }

    /// <summary>One entry of a chest: a reward code (<see cref="Shuffle"/>, <see cref="Hint"/>, <see cref="Undo"/>, <see cref="Coins"/>) and its count.</summary>
    public readonly record struct ChestReward(int Code, int Count);

    // A reward card: its face picture and count, its back, and its turn "ani".
    private sealed record Card(GComponent Com, GLoader? Icon, GTextField? Num, GObject? Back, Transition? Turn);
}
