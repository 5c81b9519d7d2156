using Common;
using GameArchives;
using GameData;
using GameUtils;
using Vellmora.Engine.Resources;

namespace VellmoraGame;

/// <summary>
/// The player's stocks of coins and items and the level at which each item unlocks. Every grant and spend
/// goes through it; the stocks are written after every change. Coin gains are handed to the coin-fly
/// animation, item gains announced by <c>ItemAdd</c>, coin spends by <c>CoinSub</c>. Created on first use.
/// Main thread only.
/// </summary>
public sealed class ItemSystem
{
    /// <summary>The resource path of the gift configuration.</summary>
    public const string GiftConfigPath = "Vellmora/Config/GiftConfig";

    private static readonly ITEM_TYPE[] StockKinds =
    [
        ITEM_TYPE.coin, ITEM_TYPE.revoke, ITEM_TYPE.hint, ITEM_TYPE.refresh, ITEM_TYPE.boom, ITEM_TYPE.replace,
        ITEM_TYPE.crownRevoke, ITEM_TYPE.crownHint, ITEM_TYPE.crownRefresh, ITEM_TYPE.adRevoke, ITEM_TYPE.adHint, ITEM_TYPE.adRefresh,
    ];

    private static readonly ITEM_TYPE[] RandPool = [ITEM_TYPE.revoke, ITEM_TYPE.hint, ITEM_TYPE.refresh, ITEM_TYPE.boom, ITEM_TYPE.replace];

    private static ItemSystem? instance;

    private ItemSystem() => Init();

    /// <summary>The single service, created on first use.</summary>
    public static ItemSystem Instance => instance ??= new ItemSystem();

    /// <summary>
    /// Takes each coin gain for the main view's coin-fly animation (<c>GameCoinAniManager.AddCoin</c>); the
    /// main view sets it when it starts. Unset, coin gains are counted without an animation.
    /// </summary>
    public static Action<int>? AddCoinAnimation;

    /// <summary>The stocks: exactly the kinds 1 to 6 and 9 to 14.</summary>
    public readonly Dictionary<ITEM_TYPE, int> mItems = new();

    /// <summary>Unlock level per kind; a kind without an entry is unlocked at every level.</summary>
    public readonly Dictionary<ITEM_TYPE, int> mLock = new();

    /// <summary>The gift configuration, or null when there is none.</summary>
    public GiftConfig? mGifts;

    /// <summary>
    /// The change count of the stocks, kept with them under "items": every write counts one more. The
    /// player record carries the count of the stocks it was copied from (<c>MyData.itemsStamp</c>), so a
    /// record and the store can tell which of them holds the later stocks.
    /// </summary>
    public int mStamp;

    /// <summary>The store held stocks of its own when they were loaded, or has been written since.</summary>
    public bool mStored;

    /// <summary>Loads the stocks, the unlock levels and the gifts.</summary>
    public void Init()
    {
        Load();
        InitUnLockInfo();
        LoadGift();
    }

    /// <summary>Reads "items" (kinds 1 to 6); the per-level kinds 9 to 14 start at 0.</summary>
    public void Load()
    {
        ItemStockArchives? found = null;
        Archives.ins.Load(GameAchivesKey.Items, ref found);
        mStored = found != null;
        var stored = found ?? new ItemStockArchives();
        mStamp = stored.stamp;
        mItems[ITEM_TYPE.coin] = stored.coin;
        mItems[ITEM_TYPE.revoke] = stored.revoke;
        mItems[ITEM_TYPE.hint] = stored.hint;
        mItems[ITEM_TYPE.refresh] = stored.refresh;
        mItems[ITEM_TYPE.boom] = stored.boom;
        mItems[ITEM_TYPE.replace] = stored.replace;
        for (var k = ITEM_TYPE.crownRevoke; k <= ITEM_TYPE.adRefresh; k++)
        {
            mItems[k] = 0;
        }
    }

    /// <summary>Writes kinds 1 to 6 under "items", one change more.</summary>
    public void Save() => Write(mStamp == int.MaxValue ? mStamp : mStamp + 1);

    /// <summary>
    /// Sets the coin, undo, hint and shuffle stocks from a player record and writes them with the record's
    /// change count <paramref name="stamp"/>, so that store and record stand at the same count. No event.
    /// </summary>
    public void SetStocks(int coin, int revoke, int hint, int refresh, int stamp)
    {
        mItems[ITEM_TYPE.coin] = coin;
        mItems[ITEM_TYPE.revoke] = revoke;
        mItems[ITEM_TYPE.hint] = hint;
        mItems[ITEM_TYPE.refresh] = refresh;
        Write(stamp);
    }

    /// <summary>The count of a stock kind; 0 for any other kind.</summary>
    public int Get(ITEM_TYPE id) => mItems.GetValueOrDefault(id);

    /// <summary>
    /// Adds <paramref name="count"/> of a stock kind and returns the new count. Coins go to the coin-fly
    /// animation (no event); other kinds emit <c>ItemAdd</c> when <paramref name="sendEvent"/>. For
    /// <see cref="ITEM_TYPE.randItems"/> one each of <paramref name="count"/> distinct random unlocked items is
    /// added (no event) and <paramref name="count"/> returned. Other kinds change nothing and return 0.
    /// </summary>
    public int Add(ITEM_TYPE id, int count, bool sendEvent)
    {
        if (id == ITEM_TYPE.randItems)
        {
            foreach (var kind in GetRandItemsId(count))
            {
                mItems[kind]++;
            }

            Save();
            return count;
        }

        if (!mItems.ContainsKey(id))
        {
            return 0;
        }

        mItems[id] += count;
        if (id == ITEM_TYPE.coin)
        {
            AddCoinAnimation?.Invoke(count);
        }
        else if (sendEvent)
        {
            EventSystem.Instance.Emit(EventType.ItemAdd, (int)id);
        }

        Save();
        return mItems[id];
    }

    /// <summary>Takes <paramref name="count"/> of a stock kind, never below 0 (coins emit <c>CoinSub</c>); returns the new count, 0 for other kinds.</summary>
    public int Sub(ITEM_TYPE id, int count)
    {
        if (!mItems.ContainsKey(id))
        {
            return 0;
        }

        mItems[id] = Math.Max(0, mItems[id] - count);
        if (id == ITEM_TYPE.coin)
        {
            EventSystem.Instance.Emit(EventType.CoinSub);
        }

        Save();
        return mItems[id];
    }

    /// <summary>Sets a stock kind and returns it; 0, and nothing changed, for other kinds.</summary>
    public int Set(ITEM_TYPE id, int count)
    {
        if (!mItems.ContainsKey(id))
        {
            return 0;
        }

        mItems[id] = count;
        Save();
        return count;
    }

    /// <summary>True when <paramref name="curLevel"/> reaches the kind's unlock level (0 without one).</summary>
    public bool CheckUnLock(ITEM_TYPE id, int curLevel) => curLevel >= GetUnLockLevel(id);

    /// <summary>The kind's unlock level, or 0.</summary>
    public int GetUnLockLevel(ITEM_TYPE id) => mLock.GetValueOrDefault(id);

    /// <summary>
    /// <paramref name="kind"/> distinct kinds among undo, hint, shuffle, bomb and replace unlocked at the
    /// current level, in the order drawn; fewer, with a warning, when fewer are unlocked.
    /// </summary>
    public List<ITEM_TYPE> GetRandItemsId(int kind)
    {
        var level = LevelSystem.Instance.mCurLevel;
        var pool = RandPool.Where(k => CheckUnLock(k, level)).ToList();
        if (kind > pool.Count)
        {
            LogUtils.Warn("需求数量大于道具种类 {0}", kind);
            kind = pool.Count;
        }

        var result = new List<ITEM_TYPE>(kind);
        for (var i = 0; i < kind; i++)
        {
            var r = RandomUtils.Random(0, pool.Count);
            result.Add(pool[r]);
            pool.RemoveAt(r);
        }

        return result;
    }

    /// <summary>The icon of a kind in the Drovanek package; empty for kinds without one.</summary>
    public string GetItemUrl_2(ITEM_TYPE id) => id switch
    {
        ITEM_TYPE.coin => "iconCoin",
        ITEM_TYPE.revoke or ITEM_TYPE.crownRevoke => "btn_game_revoke",
        ITEM_TYPE.hint or ITEM_TYPE.crownHint => "btn_game_hint",
        ITEM_TYPE.refresh or ITEM_TYPE.crownRefresh => "btn_game_refresh",
        ITEM_TYPE.boom => "iconPropBoom",
        ITEM_TYPE.replace => "iconPropDog",
        _ => string.Empty,
    };

    /// <summary>Grants the configured gift whose id is the decimal text of <paramref name="id"/>; an unknown id grants nothing.</summary>
    public void AddGift(GIFT_TYPE id, int count)
    {
        var key = ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var gift = mGifts?.gift?.FirstOrDefault(g => g?.id == key);
        foreach (var item in gift?.items ?? [])
        {
            if (item != null)
            {
                Add((ITEM_TYPE)item.id, item.count, true);
            }
        }

        Save();
    }

    /// <summary>Gives 5 of each of undo, hint, shuffle, bomb and replace unlocked at <paramref name="level"/> whose unlock gift was not yet given.</summary>
    public void UnlockItem(int level)
    {
        foreach (var kind in RandPool)
        {
            var key = GameAchivesKey.itemUnlock + kind;
            if (CheckUnLock(kind, level) && Archives.ins.Load(key, 0) != 1)
            {
                Add(kind, 5, true);
                Archives.ins.Save(key, 1);
            }
        }
    }

    /// <summary>
    /// One kind at random among the unlocked kinds 2 to 6, plus the crown kinds with <paramref name="useCrown"/>
    /// and the ad kinds with <paramref name="useAd"/> (each when its base item is unlocked), after one
    /// occurrence of each kind in <paramref name="ignore"/> is taken out; <see cref="ITEM_TYPE.test"/> when none is left.
    /// </summary>
    public ITEM_TYPE GetRandItemId(IEnumerable<ITEM_TYPE>? ignore, bool useCrown, bool useAd)
    {
        var level = LevelSystem.Instance.mCurLevel;
        var pool = RandPool.Where(k => CheckUnLock(k, level)).ToList();
        foreach (var baseKind in new[] { ITEM_TYPE.revoke, ITEM_TYPE.hint, ITEM_TYPE.refresh })
        {
            if (CheckUnLock(baseKind, level))
            {
                if (useCrown)
                {
                    pool.Add(baseKind + 7);
                }

                if (useAd)
                {
                    pool.Add(baseKind + 10);
                }
            }
        }

        foreach (var k in ignore ?? [])
        {
            pool.Remove(k);
        }

        return pool.Count == 0 ? ITEM_TYPE.test : pool[RandomUtils.Random(0, pool.Count)];
    }

    /// <summary>100 coins at 50 %, 150 at 30 %, 200 at 20 %.</summary>
    public int GetRandCoinRule1()
    {
        var r = RandomUtils.Random(0, 100);
        return r < 50 ? 100 : r < 80 ? 150 : 200;
    }

    /// <summary>Fills the unlock levels.</summary>
    public void InitUnLockInfo()
    {
        mLock.Clear();
        mLock[ITEM_TYPE.revoke] = 5;
        mLock[ITEM_TYPE.hint] = 10;
        mLock[ITEM_TYPE.refresh] = 18;
        mLock[ITEM_TYPE.boom] = 21;
        mLock[ITEM_TYPE.replace] = 31;
        mLock[ITEM_TYPE.crownRevoke] = mLock[ITEM_TYPE.adRevoke] = 2;
        mLock[ITEM_TYPE.crownHint] = mLock[ITEM_TYPE.adHint] = 3;
        mLock[ITEM_TYPE.crownRefresh] = mLock[ITEM_TYPE.adRefresh] = 4;
    }

    /// <summary>Reads the gift configuration; a missing asset is silent, one that cannot be parsed is logged and leaves no gifts.</summary>
    public void LoadGift()
    {
        mGifts = null;
        var text = ResourceStore.Shared.LoadText(GiftConfigPath);
        if (text == null)
        {
            return;
        }

        try
        {
            mGifts = JsonRecords.Deserialize<GiftConfig>(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            mGifts = null;
        }

        if (mGifts == null)
        {
            LogUtils.Error("tag:error!! 解析签到配置失败");
        }
    }

    /// <summary>Forgets the service; for tests.</summary>
    internal static void ResetForTests() => instance = null;

    private void Write(int stamp)
    {
        mStamp = stamp;
        mStored = true;
        Archives.ins.Save(GameAchivesKey.Items, new ItemStockArchives
        {
            coin = mItems[ITEM_TYPE.coin],
            revoke = mItems[ITEM_TYPE.revoke],
            hint = mItems[ITEM_TYPE.hint],
            refresh = mItems[ITEM_TYPE.refresh],
            boom = mItems[ITEM_TYPE.boom],
            replace = mItems[ITEM_TYPE.replace],
            stamp = stamp,
        });
    }

    /// <summary>Whether <paramref name="id"/> is a stock kind.</summary>
    public static bool IsStock(ITEM_TYPE id) => Array.IndexOf(StockKinds, id) >= 0;
}
