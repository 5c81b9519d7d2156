using System.Globalization;
using Common;
using GameData;
using GameLocalize;
using GameSound;
using GameUtils;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using VellmoraGame;

namespace GameUI;

/// <summary>
/// The level list page: one card per level with its board picture, number, stars and, every tenth level,
/// its chest; levels above the current one are locked. A tap on a reached level plays it.
/// </summary>
public sealed class GameStagePage : GameUIBase
{
    /// <summary>Number of level cards.</summary>
    public const int maxLv = 1060;

    /// <summary>Height of a level card and of the spacers after the last one.</summary>
    public const float ItemHeight = 552, SpacerHeight = 60;

    /// <summary>The list of levels.</summary>
    public GList? klist1;

    private readonly Dictionary<GComponent, ItemParts> items = new();

    /// <inheritdoc/>
    public override void Init()
    {
        if (Child<GTextField>("title") is { } title)
        {
            title.Text = LocalizeSystem.Instance.Get("10");
        }

        klist1 = Child<GList>("list");
        if (klist1 != null)
        {
            klist1.SetVirtual();
            klist1.ItemRenderer = RenderListItem;
        }

        GameSuccessful(0);
        EventSystem.Instance.On<int>(EventType.GameSuccessful, nameof(GameStagePage), GameSuccessful);
    }

    /// <summary>After a win (and at start): the whole list again, scrolled to the current level.</summary>
    public void GameSuccessful(int ko)
    {
        if (klist1 == null)
        {
            return;
        }

        klist1.NumItems = maxLv + 3;
        klist1.RefreshVirtualList();
        GameHost.Current?.Delay(0.5, ScrollToCurrent);
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        if (klist1 == null)
        {
            return;
        }

        klist1.RefreshVirtualList();
        klist1.ScrollToView(0);
        GameHost.Current?.Delay(0.1, ScrollToCurrent);
    }

    /// <inheritdoc/>
    public override void OnLangChange()
    {
        if (Child<GTextField>("title") is { } title)
        {
            title.Text = LocalizeSystem.Instance.Get("10");
        }

        klist1?.RefreshVirtualList();
    }

    /// <summary>Fills the card of list index <paramref name="index"/> (level index + 1); the last three are spacers.</summary>
    public void RenderListItem(int index, GObject obj)
    {
        if (obj is not GComponent item)
        {
            return;
        }

        if (index >= maxLv)
        {
            item.Visible = false;
            item.Height = SpacerHeight;
            item.Data = null;
            return;
        }

        var level = index + 1;
        item.Visible = true;
        item.Height = ItemHeight;
        item.Data = level;
        var parts = Parts(item);
        parts.Number?.Text = LocalizeSystem.Instance.Get("10") + " " + level.ToString(CultureInfo.InvariantCulture);

        var current = LevelSystem.Instance.mCurLevel;
        var locked = level > current;
        parts.C1?.SelectedIndex = locked ? 1 : 0;
        parts.C2?.SelectedIndex = locked ? 0 : 1;
        var stars = locked ? 0 : LevelSystem.Instance.LoadGrade(level).star;
        for (var i = 0; i < parts.Stars.Length; i++)
        {
            parts.Stars[i]?.Visible = !locked && stars > i;
        }

        if (parts.Box is { } box)
        {
            box.Visible = level % 10 == 0;
            if (box.Visible)
            {
                box.Url = level < UserData.data.MustUpdated.LvBox * 10 ? "treasure_chest_open" : "treasure_chest";
            }
        }

        parts.Icon?.Url = "GameMap" + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A tap on a card: a reached level starts and the home page comes back; a locked one only clicks.</summary>
    public void OnClickItem(GComponent item)
    {
        SoundManager.ins?.PlayEffect(2);
        if (item.Data is not int level || level > LevelSystem.Instance.mCurLevel || level > maxLv || level > LevelSystem.Instance.mMaxLevel)
        {
            return;
        }

        LogUtils.Trace("选择关卡 {0}", level);
        GameBoard.GameLogic.Instance.Start(level);
        GameHost.Current?.Delay(0.1, () => EventSystem.Instance.Emit(EventType.GameViewJump, GameMainView.HomePage));
    }

    private void ScrollToCurrent() => klist1?.ScrollToView(Math.Min(LevelSystem.Instance.mCurLevel, maxLv + 2), true);

    private ItemParts Parts(GComponent item)
    {
        if (items.TryGetValue(item, out var parts))
        {
            return parts;
        }

        var view = nameof(GameStagePage);
        parts = new ItemParts(
            Find<GTextField>(view, item, "level_num"),
            FindController(view, item, "c1"),
            FindController(view, item, "c2"),
            [Find<GObject>(view, item, "star01"), Find<GObject>(view, item, "star02"), Find<GObject>(view, item, "star03")],
            Find<GLoader>(view, item, "box"),
            Find<GLoader>(view, item, "icon"));
        item.OnClick.Add(_ => OnClickItem(item));
        items[item] = parts;
        return parts;
    }

    private sealed record ItemParts(GTextField? Number, Controller? C1, Controller? C2, GObject?[] Stars, GLoader? Box, GLoader? Icon);
}
