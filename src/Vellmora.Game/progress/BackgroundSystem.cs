using Common;
using GameData;
using GameUtils;

namespace VellmoraGame;

/// <summary>
/// Choosing, owning and buying backgrounds on the player record (<c>background</c> and
/// <c>backgourndList</c>). Every change saves the player record at once. Choosing announces the
/// new picture on the bus (<see cref="EventType.GameSetBackground"/>); the background notice's
/// answers arrive on the bus too (<see cref="EventType.GameSetBackground2"/> chooses,
/// <see cref="EventType.GameSetBackground3"/> only owns), so the system must exist before a
/// notice can open: start-up creates it. Main thread.
/// </summary>
public sealed class BackgroundSystem
{
    /// <summary>The window of the coin prompt, and its view class.</summary>
    public const string CoinHintWindow = "coin_hint";

    /// <summary>The view class of the coin prompt.</summary>
    public const string CoinHintView = "GameCoinHint";

    private const string BusName = nameof(BackgroundSystem);

    private static BackgroundSystem? instance;

    private BackgroundSystem()
    {
        EventSystem.Instance.On<int>(EventType.GameSetBackground2, BusName, SetBackground);
        EventSystem.Instance.On<int>(EventType.GameSetBackground3, BusName, Own);
    }

    /// <summary>The system, created on first use (which starts its bus listeners).</summary>
    public static BackgroundSystem Instance => instance ??= new BackgroundSystem();

    /// <summary>The chosen background.</summary>
    public int Chosen => UserData.data.background;

    /// <summary>Starts a save synchronisation after a purchase (the game's by default; tests replace it).</summary>
    internal static Action StartSaveSync { get; set; } = GameDataSync.DataSync;

    /// <summary>Whether background <paramref name="id"/> is owned.</summary>
    public bool IsOwned(int id) =>
        BackgroundCatalogue.IsValid(id) && UserData.data.backgourndList is { } list && id < list.Length && list[id] == 1;

    /// <summary>Chooses background <paramref name="id"/> (owning it), saves, and announces it with <see cref="EventType.GameSetBackground"/>.</summary>
    public void SetBackground(int id)
    {
        if (!Check(id))
        {
            return;
        }

        UserData.data.background = id;
        MarkOwned(id);
        DataToJson.SaveUserJson();
        EventSystem.Instance.Emit(EventType.GameSetBackground, id);
    }

    /// <summary>Owns background <paramref name="id"/> without choosing it, and saves.</summary>
    public void Own(int id)
    {
        if (!Check(id))
        {
            return;
        }

        MarkOwned(id);
        DataToJson.SaveUserJson();
    }

    /// <summary>
    /// Buys coin background <paramref name="id"/> without choosing it: with too few coins the coin
    /// prompt opens and nothing changes; else the price is paid, the background owned, the record
    /// saved and a save synchronisation started. True when the background is owned afterwards.
    /// </summary>
    public bool Buy(int id)
    {
        if (!Check(id) || !BackgroundCatalogue.IsCoinBackground(id))
        {
            return false;
        }

        if (IsOwned(id))
        {
            // Bought before: never charge twice.
            return true;
        }

        var progress = GameDataSync.Progress;
        var price = BackgroundCatalogue.Price(id);
        if (progress.Coins < price)
        {
            UiHooks.ViewOpen(CoinHintWindow, CoinHintView);
            return false;
        }

        progress.SubCoins(price);
        MarkOwned(id);
        UserData.data.onlyGold = false;
        DataToJson.SaveUserJson();
        StartSaveSync();
        return true;
    }

    /// <summary>Forgets the system (its listeners go with the bus's reset); for tests.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        StartSaveSync = GameDataSync.DataSync;
    }

    private static bool Check(int id)
    {
        if (BackgroundCatalogue.IsValid(id))
        {
            return true;
        }

        LogUtils.Warn("no background {0}", id);
        return false;
    }

    private static void MarkOwned(int id)
    {
        // A record from an old save or the server may carry a short list; it grows to hold every background.
        UserData.data.FillMissing();
        UserData.data.backgourndList[id] = 1;
    }
}
