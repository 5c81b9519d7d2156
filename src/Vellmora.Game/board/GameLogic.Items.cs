using Common;
using GameData;
using GameUtils;
using SDK;
using VellmoraGame;
using ViewManager;

namespace GameBoard;

// The three items of a level: undo, hint and shuffle. Each use is paid from the crown gift of the
// level, then the stock; without either, one ad per item and level earns one; otherwise the shop opens.
public sealed partial class GameLogic
{
    /// <summary>The shop window: view "GameShopWindow" of component "game_shop".</summary>
    public const string ShopWindowName = "game_shop";

    /// <summary>The view class of the shop window.</summary>
    public const string ShopViewName = "GameShopWindow";

    /// <summary>
    /// Decides how a use of item <paramref name="id"/> is paid and answers (granted, via ad, kind to take).
    /// Crown gift first, then the stock, then one rewarded ad per item and level (the earned item goes to
    /// the stock and is not used yet), else the shop opens and (false, false, test) is answered.
    /// </summary>
    public void SubItemEnable(ITEM_TYPE id, CallBack<bool, bool, ITEM_TYPE>? callback)
    {
        var items = ItemSystem.Instance;
        if (id is not (ITEM_TYPE.revoke or ITEM_TYPE.hint or ITEM_TYPE.refresh) || !items.CheckUnLock(id, LevelSystem.Instance.mCurLevel))
        {
            callback?.Invoke(false, false, ITEM_TYPE.test);
            return;
        }

        var crownId = id + 7;
        var adId = id + 10;
        if (items.Get(crownId) > 0)
        {
            callback?.Invoke(true, false, crownId);
        }
        else if (items.Get(id) > 0)
        {
            callback?.Invoke(true, false, id);
        }
        else if (items.Get(adId) > 0)
        {
            StatsTool.Event(AnalyticsEvents.GetFreeBooster);
            // Answers on the main thread (the ad system hands every result there).
            AdSystem.Instance.ShowRewardAd((completed, cancelled) =>
            {
                if (completed)
                {
                    callback?.Invoke(true, true, adId);
                    items.Set(adId, 0);
                    items.Add(id, 1, false);
                    return;
                }

                callback?.Invoke(false, true, adId);
                if (!cancelled)
                {
                    OpenShop();
                }
            });
        }
        else
        {
            callback?.Invoke(false, false, ITEM_TYPE.test);
            OpenShop();
        }
    }

    /// <summary>
    /// Undo: answers (tile put back on the board, via ad). Nothing to take back (no recorded tile, or it is
    /// still flying) answers (null, false). With <paramref name="force"/> (revival) nothing is paid. The play
    /// screen flies the returned tile's node back to its cell.
    /// </summary>
    public void Revoke(CallBack<BlockControl?, bool>? callback, bool force)
    {
        if (mEliminate?.CheckRevoke() != true)
        {
            callback?.Invoke(null, false);
            return;
        }

        if (force)
        {
            callback?.Invoke(_Revoke(), false);
            return;
        }

        SubItemEnable(ITEM_TYPE.revoke, (succ, isAd, kind) =>
        {
            if (!succ)
            {
                callback?.Invoke(null, false);
            }
            else if (isAd)
            {
                callback?.Invoke(null, true);
            }
            else
            {
                var t = _Revoke();
                if (t != null)
                {
                    ItemSystem.Instance.Sub(kind, 1);
                }

                callback?.Invoke(t, false);
            }
        });
    }

    /// <summary>The undo itself: the tray's last tile goes back into its board cell and covers what it covered before.</summary>
    public BlockControl? _Revoke()
    {
        var t = mEliminate?.Revoke();
        if (t == null)
        {
            LogUtils.Log("底板没有元素");
            return null;
        }

        mBlockCount++;
        SetCell(t.GetLayer(), t.GetIndex(), t.mData);
        LogUtils.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "最后一个数值{0:G}", t.mData));
        SetDisableToBottom(t.GetLayer(), t.GetIndex());
        BoardChanged();
        return t;
    }

    /// <summary>Hint: answers (succeeded, via ad). With <paramref name="force"/> nothing is paid.</summary>
    public void Hint(CallBack<bool, bool>? callback, bool force)
    {
        if (force)
        {
            callback?.Invoke(_Hint(), false);
            return;
        }

        SubItemEnable(ITEM_TYPE.hint, (succ, isAd, kind) =>
        {
            if (!succ)
            {
                callback?.Invoke(false, false);
            }
            else if (isAd)
            {
                callback?.Invoke(true, true);
            }
            else
            {
                var r = _Hint();
                if (r)
                {
                    ItemSystem.Instance.Sub(kind, 1);
                }

                callback?.Invoke(r, false);
            }
        });
    }

    /// <summary>
    /// The hint itself: pushes from the board exactly the tiles that complete a set with the tray (covered
    /// or not), top layer first and lowest cell first; on an empty tray the topmost tile's kind, three of it.
    /// </summary>
    public bool _Hint()
    {
        if (mEliminate == null || mMap == null || mEliminate.CheckFull(0))
        {
            return false;
        }

        int kind;
        int need;
        var h = mEliminate.Hint();
        if (h == 0)
        {
            kind = 0;
            need = 3;
            for (var layer = mMap.layerCount - 1; layer >= 0 && kind == 0; layer--)
            {
                var cells = mMap.map[layer].data;
                for (var i = cells.Count - 1; i >= 0; i--)
                {
                    if (cells[i] != 0)
                    {
                        kind = cells[i];
                        break;
                    }
                }
            }

            if (kind == 0)
            {
                LogUtils.Trace("使用提示道具失败:{0}", "数值不对");
                return false;
            }
        }
        else
        {
            kind = h / 256;
            need = h % 256;
        }

        if (mEliminate.CheckFull(need - 1))
        {
            return false;
        }

        var met = 0;
        for (var layer = mMap.layerCount - 1; layer >= 0 && met < need; layer--)
        {
            var cells = mMap.map[layer].data;
            for (var i = 0; i < cells.Count && met < need; i++)
            {
                if (cells[i] != kind)
                {
                    continue;
                }

                met++;
                if (FindBlock(layer, i) is { } block)
                {
                    // A tile still flying back from an undo lands first: pushed mid-flight, it would be
                    // dragged along by its flight and come back tappable.
                    if (block.mFly && block.mFnode is { } node)
                    {
                        Vellmora.Engine.UI.Tweening.GTween.Kill(node, complete: true);
                    }

                    Push(block);
                }
            }
        }

        CheckEnableWithMapMatching();
        return true;
    }

    /// <summary>
    /// Shuffle: the kinds left on the board are dealt anew around the tray's tiles; answers (succeeded, via
    /// ad). With <paramref name="force"/> (revival) nothing is paid. The play screen then repaints every board
    /// tile from <see cref="mMap"/>.
    /// </summary>
    public void Refresh(CallBack<bool, bool>? callback, bool force)
    {
        if (force)
        {
            ReDeal();
            callback?.Invoke(true, false);
            return;
        }

        SubItemEnable(ITEM_TYPE.refresh, (succ, isAd, kind) =>
        {
            if (!succ)
            {
                callback?.Invoke(false, false);
            }
            else if (isAd)
            {
                callback?.Invoke(true, true);
            }
            else
            {
                ReDeal();
                ItemSystem.Instance.Sub(kind, 1);
                callback?.Invoke(true, false);
            }
        });
    }

    private void ReDeal()
    {
        var tray = mEliminate?.logic_list.Select(b => b.mData).ToList() ?? new List<byte>();
        mMap = mMapControl.RefreshMapData(1, mMap, tray);
        BoardChanged();
    }

    // The shop from an item button: taps wait while it shows.
    private void OpenShop()
    {
        AddState(GameStatus.popwindow);
        Window.ViewOpen2(ShopWindowName, ShopViewName, new WindowData { baseData = 1 }, () => RemoveState(GameStatus.popwindow));
        if (!Window.IsShown(ShopWindowName))
        {
            // A shop that could not be made never closes: the board must not stay locked behind it.
            Window.mCloseCB.Remove(ShopWindowName);
            LogUtils.Warn("商店窗口打开失败:{0}", ShopWindowName);
            RemoveState(GameStatus.popwindow);
        }
    }
}
