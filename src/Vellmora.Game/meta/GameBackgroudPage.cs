using System.Globalization;
using Common;
using GameData;
using GameLocalize;
using GameSound;
using GameUtils;
using Vellmora.Engine.UI;
using VellmoraGame;

namespace GameUI;

/// <summary>
/// The backgrounds page: one card per background, in id order, with the background's picture and its
/// state: in use (a tick), owned (a button to use it), for sale (its price on a coin button) or locked
/// (the level that wins it). Choosing and buying go through <see cref="BackgroundSystem"/>; too few coins
/// open the coin prompt there. Main thread.
/// </summary>
public sealed class GameBackgroudPage : GameUIBase
{
    /// <summary>The view's name, its listener name on the bus.</summary>
    public const string ViewName = nameof(GameBackgroudPage);

    /// <summary>The pages of a card's controller "status".</summary>
    public const int StatusChosen = 0, StatusForSale = 1, StatusOwned = 2, StatusLocked = 3;

    /// <summary>The sound of a background paid for.</summary>
    public const int PaidSound = 18;

    /// <summary>The list of backgrounds.</summary>
    public GList? klist1;

    /// <summary>The catalogue entry of each background: its unlock level or its price.</summary>
    public readonly string[] ktrs = [.. BackgroundCatalogue.Entries];

    private readonly Dictionary<GComponent, CardParts> cards = new();

    /// <inheritdoc/>
    public override void Init()
    {
        // The system answers the notice's choices on the bus; made first, it hears them before this page
        // draws the result.
        _ = BackgroundSystem.Instance;
        klist1 = Child<GList>("list");
        if (klist1 != null)
        {
            klist1.SetVirtual();
            klist1.ItemRenderer = RenderListItem;
            klist1.NumItems = BackgroundCatalogue.Count;
        }

        var events = EventSystem.Instance;
        events.On<int>(EventType.GameSetBackground2, ViewName, _ => Refresh());
        events.On<int>(EventType.GameSetBackground3, ViewName, _ => Refresh());
        events.On<int>(EventType.GameSetBackground, ViewName, _ => Refresh());
        events.On<int>(EventType.GameSuccessful, ViewName, _ => Refresh());
    }

    /// <inheritdoc/>
    public override void OnShow() => Refresh();

    /// <inheritdoc/>
    public override void OnLangChange()
    {
        LocalizeSystem.Instance.ChangeStaticLang(ViewName, mFGUI);
        Refresh();
    }

    /// <summary>Draws every card in view again.</summary>
    public void Refresh() => klist1?.RefreshVirtualList();

    /// <summary>The state of background <paramref name="id"/>: in use, owned, for sale or locked.</summary>
    public static int StatusOf(int id)
    {
        if (id == UserData.data.background)
        {
            return StatusChosen;
        }

        if (BackgroundSystem.Instance.IsOwned(id))
        {
            return StatusOwned;
        }

        return BackgroundCatalogue.IsCoinBackground(id) ? StatusForSale : StatusLocked;
    }

    /// <summary>Fills the card of background <paramref name="index"/>.</summary>
    public void RenderListItem(int index, GObject obj)
    {
        if (obj is not GComponent card || !BackgroundCatalogue.IsValid(index))
        {
            return;
        }

        card.Data = index;
        var parts = Parts(card);
        var status = StatusOf(index);
        parts.Status?.SelectedIndex = status;
        switch (status)
        {
            case StatusChosen:
                parts.InUse?.Title = LocalizeSystem.Instance.Get("76");
                break;
            case StatusOwned:
                parts.Use?.Title = LocalizeSystem.Instance.Get("75");
                break;
            case StatusForSale:
                parts.Buy?.Title = ktrs[index];
                break;
            default:
                parts.Title?.Text = "LV" + ktrs[index];
                break;
        }

        parts.Icon?.Url = BackgroundCatalogue.PictureName(index);
    }

    /// <summary>The use button of an owned background: it becomes the one in use.</summary>
    public void ClickEquip(int id)
    {
        if (StatusOf(id) != StatusOwned)
        {
            return;
        }

        BackgroundSystem.Instance.SetBackground(id);
        Refresh();
    }

    /// <summary>The price button of a background for sale: bought when the coins reach the price, else the coin prompt.</summary>
    public void ClickBuy(int id)
    {
        if (StatusOf(id) != StatusForSale)
        {
            return;
        }

        LogUtils.Log("购买背景" + id.ToString(CultureInfo.InvariantCulture));
        if (BackgroundSystem.Instance.Buy(id))
        {
            SoundManager.ins?.PlayEffect(PaidSound);
        }

        Refresh();
    }

    // A card's parts, found once per recycled card; its buttons act on the background it shows at the tap.
    private CardParts Parts(GComponent card)
    {
        if (cards.TryGetValue(card, out var parts))
        {
            return parts;
        }

        parts = new CardParts(
            FindController(ViewName, card, "status"),
            Find<GLoader>(ViewName, card, "bg/icon"),
            Find<GTextField>(ViewName, card, "title"),
            Find<GButton>(ViewName, card, "btn_equip_ing"),
            Find<GButton>(ViewName, card, "btn_equip"),
            Find<GButton>(ViewName, card, "btn_coin"));
        AddClick(parts.Use, () => OnCard(card, ClickEquip));
        AddClick(parts.Buy, () => OnCard(card, ClickBuy));
        cards[card] = parts;
        return parts;
    }

    private static void OnCard(GComponent card, Action<int> act)
    {
        if (card.Data is int id)
        {
            act(id);
        }
    }

    private sealed record CardParts(Controller? Status, GLoader? Icon, GTextField? Title, GButton? InUse, GButton? Use, GButton? Buy);
}
