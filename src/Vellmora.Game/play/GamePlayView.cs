using System.Numerics;
using Common;
using GameBoard;
using GameData;
using GameLocalize;
using GameSchedule;
using GameSound;
using GameUtils;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;
using VellmoraGame;
using ViewManager;
using Timer = GameSchedule.Timer;

namespace GameUI;

/// <summary>
/// The screen on which a level is played ("game"): the layered board over the chosen background, the
/// tray, the clock bar with its three stars, the title, the three item buttons, pause and help. It builds
/// the board's nodes from the level controller, drops the layers in, runs the 0.1 s clock, animates
/// undo and revival, and opens the level-end windows. Main thread only.
/// </summary>
public sealed class GamePlayView : GameUIBase
{
    /// <summary>
    /// Whether the help button of a build that is not a release build empties the board at once (a
    /// debugging aid); off by default so a player of a development build still reads the tutorial.
    /// </summary>
    public static bool DebugClearOnHelp;

    /// <summary>The clock bar, "progress".</summary>
    public GProgressBar? mTimeProgress;

    /// <summary>The three time stars "progress/icon01".."icon03".</summary>
    public readonly GObject?[] mStarObj = new GObject?[3];

    /// <summary>Where the layers start their drop-in: from the left, right, top and bottom.</summary>
    public readonly Vector2[] mOffsetForAni = new Vector2[4];

    /// <summary>One node per board layer, bottom first.</summary>
    public readonly List<GComponent> mLayerNodes = new();

    /// <summary>Layers arrived in the current drop-in.</summary>
    public int mAniCount;

    /// <summary>Layers holding at least one tile.</summary>
    public int mValidLayerCount;

    /// <summary>A revival is running.</summary>
    public bool mIsReLife;

    /// <summary>The next completed drop-in is the first since the screen was shown.</summary>
    public bool mOnce;

    /// <summary>A hint tap is being handled.</summary>
    public bool khint;

    /// <summary>Hint cool-down in fixed-rate steps.</summary>
    public byte mHintCD;

    /// <summary>The 0.1 s clock timer.</summary>
    public Timer? mTimer;

    /// <summary>Items flying onto their buttons: a level's crown rewards, or an item earned by an ad.</summary>
    public readonly List<ItemConfigNode> mDropItems = new();

    /// <summary>A crown reward for undo, hint, shuffle waits on its button.</summary>
    public bool crown1, crown2, crown3;

    /// <summary>The sparks of a vanishing set, played over the slots the set has just left.</summary>
    public GParticles? mBurst;

    private GameHost? host;
    private bool frameHooked;
    private GTextField? stageTitle;
    private GLoader? background;
    private readonly ItemButton[] itemButtons = new ItemButton[3];
    private readonly GLoader?[] earnedPictures = new GLoader?[3];

    // One item button, its locked stand-in and the parts whose look follows the stock.
    private sealed record ItemButton(ITEM_TYPE Id, ITEM_TYPE AdId, GComponent? Button, GObject? Locked, GObject? Icon, GTextField? Num, GObject? Circle, GLoader? Picture)
    {
        /// <summary>A crown reward waits on the button.</summary>
        public bool Crowned { get; init; }
    }

    private static GameLogic Logic => GameLogic.Instance;

    private static int Crown => UserData.data?.MustUpdated.Crown ?? 0;

    private GObject? startNode;

    /// <summary>Tiles taken back by an undo that are still on their way to their cells.</summary>
    public int Flying { get; private set; }

    private bool Shown => mFGUI is { Visible: true, IsDisposed: false };

    /// <inheritdoc/>
    public override void Init()
    {
        host = GameHost.Current;
        mTimeProgress = Child<GProgressBar>("progress");
        for (var i = 0; i < 3; i++)
        {
            mStarObj[i] = Child<GObject>("progress/icon0" + (i + 1));
            earnedPictures[i] = Child<GLoader>("iconProps" + (i + 1));
        }

        stageTitle = Child<GTextField>("stage_num");
        background = Child<GLoader>("icon");
        itemButtons[0] = ItemButtonOf(ITEM_TYPE.revoke, ITEM_TYPE.adRevoke, "btn_game_revoke", "btn_game_revoke_lock");
        itemButtons[1] = ItemButtonOf(ITEM_TYPE.hint, ITEM_TYPE.adHint, "btn_game_hint", "btn_game_hint_lock");
        itemButtons[2] = ItemButtonOf(ITEM_TYPE.refresh, ITEM_TYPE.adRefresh, "btn_refresh", "btn_game_lock");
        startNode = Child<GObject>("startNode");

        mOffsetForAni[0] = new Vector2(-Stage.DesignWidth, 0);
        mOffsetForAni[1] = new Vector2(Stage.DesignWidth, 0);
        mOffsetForAni[2] = new Vector2(0, -Stage.DesignHeight);
        mOffsetForAni[3] = new Vector2(0, Stage.DesignHeight);
        if (mFGUI != null)
        {
            Logic.Init(mFGUI);
            if (Effects.LoadParticles("Vellmora/FXPrefab/MatchBurst") is { } burst)
            {
                // Above the tray's tiles (sorted by slot) and below the item pictures flying to their buttons.
                mBurst = mFGUI.AddChild(new GParticles(burst) { Touchable = false, SortingOrder = 900 });
            }
        }

        OnClickWithChild("btn_game_timeout", OnPause);
        OnClickWithChild("btn_game_help", OnHelp);
        OnClickWithChild("btn_game_revoke", OnRevoke);
        OnClickWithChild("btn_game_revoke_lock", () => Locked(ITEM_TYPE.revoke));
        OnClickWithChild("btn_game_hint", OnHint);
        OnClickWithChild("btn_game_hint_lock", () => Locked(ITEM_TYPE.hint));
        OnClickWithChild("btn_refresh", OnRefresh);
        OnClickWithChild("btn_game_lock", () => Locked(ITEM_TYPE.refresh));
        EventSystem.Instance.On(EventType.GameClose, mName, () => Window.ViewClose(GameLogic.PlayWindowName));
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        // The level covers the main view: hidden, its pages neither draw nor animate underneath.
        Main.ins?.MainView?.mFGUI?.Visible = false;
        crown1 = crown2 = crown3 = false;
        mOnce = true;
        ShowBackground();
        RefreshClock(100);
        if (stageTitle != null)
        {
            stageTitle.Text = LocalizeSystem.Instance.Get("3") + " " + Logic.mLevel;
        }

        BuildBoard();
        RefreshItemButtons();
        var events = EventSystem.Instance;
        events.On<bool, byte>(EventType.GameRemoveMsg, mName, OnRemoveMsg);
        events.On(EventType.GameFlyCompleteMsg, mName, OnFlyComplete);
        events.On(EventType.GameChangeBackgroundMsg, mName, () =>
        {
            if (Logic.mInGame)
            {
                ShowBackground();
            }
        });
        events.On(EventType.GameReLifeMsg, mName, OnReLife);
        events.On(EventType.GameReStartMsg, mName, OnReStart);
        events.On<int>(EventType.ItemAdd, mName, _ => RefreshItemButtons());
        Schedule.ins.CancelTimer(mTimer);
        // First tick on the next frame, then every tenth of a second.
        mTimer = Schedule.ins.AddTimer(0.1f, -1, 0f, ClockTick);
        if (!frameHooked && host != null)
        {
            host.OnFrame(FrameStep);
            host.OnFixedStep(FixedStep);
            frameHooked = true;
        }
    }

    /// <inheritdoc/>
    public override void OnHide()
    {
        var events = EventSystem.Instance;
        events.Off(EventType.GameRemoveMsg, mName);
        events.Off(EventType.GameChangeBackgroundMsg, mName);
        events.Off(EventType.GameFlyCompleteMsg, mName);
        events.Off(EventType.GameReLifeMsg, mName);
        Schedule.ins.CancelTimer(mTimer);
        mTimer = null;
    }

    /// <summary>Shows every item button as its stock, its ad use or its lock says.</summary>
    public void RefreshItemButtons()
    {
        for (var i = 0; i < itemButtons.Length; i++)
        {
            RefreshItem(itemButtons[i] with { Crowned = i switch { 0 => crown1, 1 => crown2, _ => crown3 } });
        }
    }

    private static void Locked(ITEM_TYPE id)
    {
        GamePopUpLabel.Show(LocalizeSystem.Instance.Get("89", ItemSystem.Instance.GetUnLockLevel(id)), false);
        LogUtils.Log("未达到使用物品等级");
    }

    private void FrameStep()
    {
        if (!Shown)
        {
            // The window manager hides without a hook: leaving is noticed here, once.
            if (mTimer != null)
            {
                OnHide();
            }

            return;
        }

        Logic.OnUpdate();
    }

    private void FixedStep()
    {
        if (mHintCD > 0)
        {
            mHintCD--;
        }
    }

    private void ShowBackground()
    {
        var b = UserData.data?.background ?? 0;
        if (background != null)
        {
            background.Url = b <= 0 ? "game_bg" : b < 10 ? "ReplaceBg0" + b : "ReplaceBg" + b;
        }
    }

    private void RefreshClock(double value)
    {
        if (mTimeProgress != null)
        {
            mTimeProgress.Value = value;
        }

        var stars = value >= 100 ? 3 : Logic.GetTimeStar();
        for (var i = 0; i < 3; i++)
        {
            if (mStarObj[i] is { } s)
            {
                s.Grayed = stars < i + 1;
            }
        }
    }

    private void ClockTick()
    {
        if (Logic.mGameState != (int)GameStatus.normal)
        {
            return;
        }

        Logic.TimeCount();
        RefreshClock(Logic.mTime / 3000.0 * 100);
    }

    private void OnPause()
    {
        if (Logic.AcceptsTaps)
        {
            Window.ViewOpen("timeout", nameof(GameTimeOut));
        }
    }

    private void OnHelp()
    {
        if (!Logic.AcceptsTaps)
        {
            return;
        }

        if (!UserData.isRelease && DebugClearOnHelp)
        {
            Logic.OneKeyClear();
            return;
        }

        UserData.WindowType = 1;
        Window.ViewOpen("help", nameof(GamePlayHelpWindow));
    }

    private void OnRemoveMsg(bool trayEmpty, byte kind)
    {
        if (mBurst != null && Logic.mEliminate is { } tray)
        {
            mBurst.Position = VanishPoint(tray);
            mBurst.Play();
        }

        Logic.OnRemoveMsg();
        if (trayEmpty && Logic.CheckState(GameStatus.win))
        {
            Window.ViewOpen("clear_star", nameof(GameWin));
        }
    }

    /// <summary>
    /// The centre of the three slots a set has just left, read when the tray reports the set gone: the
    /// tiles right of the gap have not slid yet, so the first resting tile standing more than half a slot
    /// right of its new slot is the first past the gap; with none, the set was the last in the tray.
    /// </summary>
    internal static Vector2 VanishPoint(EliminateLogic tray)
    {
        // An emptied tray has no tile to measure; the groove is one tile high and tiles are square.
        var groove = tray.startNode?.Height ?? EliminateLogic.SlotPitch;
        var size = tray.mUI.FirstOrDefault(t => t?.mFnode != null)?.mFnode!.Size ?? new Vector2(groove);
        var gap = tray.mUI.Count;
        for (var i = 0; i < tray.mUI.Count; i++)
        {
            if (tray.mUI[i] is { mFly: false, mFnode: { } node } && node.X > tray.GetPosition(i, size).X + (EliminateLogic.SlotPitch / 2))
            {
                gap = i;
                break;
            }
        }

        return tray.GetPosition(gap + 1, size);
    }

    private void OnFlyComplete()
    {
        if (!Logic.CheckState(GameStatus.fail))
        {
            return;
        }

        if (Logic.mAdRelife || Crown <= 0)
        {
            Window.ViewOpen("hint", nameof(GameHint));
        }
        else
        {
            Window.ViewOpen("crown_hint", nameof(GameCrownHint));
        }
    }

    // A retry keeps the crown: the crown warning offers exactly that, and the rank changes only when the
    // player leaves the level.
    private void OnReStart()
    {
        GameLogic.ResetAdItems();
        crown1 = crown2 = crown3 = false;
        Logic.mAdRelife = true;
        BuildBoard();
        RefreshClock(100);
        RefreshItemButtons();
    }

    private void Delay(double seconds, Action action) => (host ?? GameHost.Current)?.Delay(seconds, action);

    private void BuildBoard()
    {
        foreach (var n in mLayerNodes)
        {
            n.Dispose();
        }

        mLayerNodes.Clear();
        if (Logic.CreateMap() == null || startNode == null)
        {
            return;
        }

        mLayerNodes.AddRange(Logic.BuildBoardNodes(true));
        if (Logic.mMap == null)
        {
            // The board could not be made whole: nothing to drop in or play.
            return;
        }

        DropIn();
    }

    private void DropIn()
    {
        Logic.AddState(GameStatus.pause);
        for (var i = 0; i < mLayerNodes.Count; i++)
        {
            var o = mOffsetForAni[i % 4];
            mLayerNodes[i].SetPosition(o.X, o.Y);
            mLayerNodes[i].Visible = true;
        }

        mAniCount = 0;
        mValidLayerCount = mLayerNodes.Count(n => n.NumChildren > 0);
        if (mValidLayerCount == 0)
        {
            DropInDone();
            return;
        }

        var wait = 0.0;
        for (var i = 0; i < mLayerNodes.Count; i++)
        {
            var node = mLayerNodes[i];
            if (node.NumChildren == 0)
            {
                continue;
            }

            var rest = Logic.GetCurMapLayerPosition(i);
            Delay(wait, () =>
            {
                node.TweenMove(rest, 0.5f).OnComplete(() =>
                {
                    if (++mAniCount == mValidLayerCount)
                    {
                        DropInDone();
                    }
                });
                Delay(0.1, () => SoundManager.ins.PlayEffect(3));
            });
            wait += 0.2;
        }
    }

    private void DropInDone()
    {
        if (!mOnce)
        {
            Logic.SetState(GameStatus.ready);
            return;
        }

        mOnce = false;
        var crown = Crown;
        if (crown >= 1 && LevelSystem.Instance.mCurLevel >= UserData.CrownUP)
        {
            // The rank's rewards drop onto their buttons before the level can be played.
            mDropItems.Clear();
            mDropItems.AddRange(CrownSystem.Instance.GetReward(crown));
            FlyItems(Finish);
            return;
        }

        Finish();

        void Finish()
        {
            Logic.SetState(GameStatus.ready);
            FirstGuides();
        }
    }

    private static void FirstGuides()
    {
        var d = UserData.data?.MustUpdated;
        if (d == null)
        {
            return;
        }

        var level = Logic.mLevel;
        var items = ItemSystem.Instance;
        var open = false;
        if (!d.guide0)
        {
            d.guide0 = open = true;
        }
        else if (!d.guide4)
        {
            open = d.guide4 = level == items.GetUnLockLevel(ITEM_TYPE.revoke);
        }
        else if (!d.guide5)
        {
            open = d.guide5 = level == items.GetUnLockLevel(ITEM_TYPE.hint);
        }
        else if (!d.guide6)
        {
            open = d.guide6 = level == items.GetUnLockLevel(ITEM_TYPE.refresh);
        }

        if (open)
        {
            UserData.WindowType = 0;
            Window.ViewOpen("help", nameof(GamePlayHelpWindow));
            GameDataSync.DataSync();
        }
    }

    private ItemButton ItemButtonOf(ITEM_TYPE id, ITEM_TYPE adId, string button, string lockButton)
    {
        var btn = Child<GComponent>(button);
        return new ItemButton(id, adId, btn, Child<GObject>(lockButton), Child<GObject>(button + "/icon"), Child<GTextField>(button + "/num"),
            Child<GObject>(button + "/circle"), Child<GLoader>(button + "/pic"));
    }

    private static void RefreshItem(ItemButton b)
    {
        // The same level as the payment asks about: a replayed early level keeps the items already unlocked.
        var unlocked = ItemSystem.Instance.CheckUnLock(b.Id, LevelSystem.Instance.mCurLevel);
        if (b.Locked != null)
        {
            b.Locked.Visible = !unlocked;
        }

        if (b.Button == null)
        {
            return;
        }

        b.Button.Visible = unlocked;
        if (b.Crowned)
        {
            // A crown reward waits on the button: the crown of the rank instead of the count.
            if (b.Icon is GLoader crownIcon)
            {
                crownIcon.Url = "home_crown0" + Math.Clamp(Crown, 1, 3);
                crownIcon.Visible = true;
            }

            if (b.Num != null)
            {
                b.Num.Visible = false;
            }

            if (b.Circle != null)
            {
                b.Circle.Visible = false;
            }

            return;
        }

        if (b.Icon != null)
        {
            b.Icon.Visible = false;
        }

        var stock = ItemSystem.Instance.Get(b.Id);
        var text = stock > 0 ? stock.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : ItemSystem.Instance.Get(b.AdId) > 0 ? "Ad" : string.Empty;
        if (b.Num != null)
        {
            b.Num.Visible = true;
            b.Num.Text = text;
        }

        if (b.Circle != null)
        {
            b.Circle.Visible = text.Length > 0;
        }
    }

    private void OnRevoke()
    {
        if (!Logic.AcceptsTaps)
        {
            return;
        }

        Logic.Revoke((tile, viaAd) =>
        {
            if (viaAd && tile == null)
            {
                FlyEarnedItem(ITEM_TYPE.revoke);
                return;
            }

            if (tile != null && !tile.mFly)
            {
                if (crown1 && !mIsReLife)
                {
                    crown1 = false;
                    ItemSystem.Instance.Add(ITEM_TYPE.revoke, 1, true);
                }

                FlyBack(tile);
                if (!mIsReLife)
                {
                    TaskData.addTask(1, 1);
                }
            }

            RefreshItemButtons();
        }, false);
    }

    /// <summary>An item earned by an ad goes to the stock unused, and its picture flies onto its button.</summary>
    private void FlyEarnedItem(ITEM_TYPE id)
    {
        mDropItems.Clear();
        mDropItems.Add(new ItemConfigNode { id = (int)id, count = 1 });
        FlyItems(null);
    }

    /// <summary>
    /// <see cref="mDropItems"/> fly onto their buttons while the board waits (<c>pause</c>): they drop in
    /// from above to spots across the middle, settle, and fly to their buttons, each button refreshed as its
    /// item lands (a crown reward then shows the crown). <paramref name="done"/> runs when all have landed.
    /// </summary>
    public void FlyItems(Action? done)
    {
        Logic.AddState(GameStatus.pause);
        var count = Math.Min(mDropItems.Count, earnedPictures.Length);
        if (count == 0)
        {
            done?.Invoke();
            Logic.RemoveState(GameStatus.pause);
            return;
        }

        SoundManager.ins.PlayEffect(14);
        var centre = Stage.DesignWidth / 2;
        var spotY = Stage.DesignHeight / 2;
        var flying = Enumerable.Range(0, count).Count(i => earnedPictures[i] != null);
        var landed = 0;
        for (var i = 0; i < earnedPictures.Length; i++)
        {
            if (earnedPictures[i] is not { } pic)
            {
                continue;
            }

            if (i >= count)
            {
                pic.Visible = false;
                continue;
            }

            var item = (ITEM_TYPE)mDropItems[i].id;
            var spotX = count == 1 ? centre : count == 2 ? centre + ((i * 2) - 1) * 100 : centre + ((i - 1) * 200);
            var slot = ButtonSlot(item);
            pic.Url = ItemSystem.Instance.GetItemUrl_2(item);
            pic.SetPivot(0.5f, 0.5f);
            pic.SetScale(1, 1);
            pic.Alpha = 0.5f;
            pic.SortingOrder = 999;
            pic.Position = new Vector2(spotX - (pic.Width / 2), -252);
            pic.Visible = true;
            var rest = new Vector2(spotX - (pic.Width / 2), spotY - (pic.Height / 2));
            var node = mDropItems[i];
            pic.TweenMove(rest + new Vector2(0, 100), 0.5f).OnComplete(() =>
                pic.TweenMove(rest, 0.2f).OnComplete(() =>
                    pic.TweenFade(1, 0.5f).OnComplete(() =>
                    {
                        var target = itemButtons[slot].Button is { } btn ? btn.Position + ((btn.Size - pic.Size) / 2) : rest;
                        pic.TweenScale(new Vector2(0.8f), 0.5f);
                        pic.TweenMove(target, 0.5f).OnComplete(() =>
                        {
                            pic.Visible = false;
                            Land(node);
                            if (++landed == flying)
                            {
                                done?.Invoke();
                                SoundManager.ins.PlayEffect(34);
                                Logic.RemoveState(GameStatus.pause);
                            }
                        });
                    })));
        }

        if (flying == 0)
        {
            done?.Invoke();
            Logic.RemoveState(GameStatus.pause);
        }
    }

    // An item reaches its button: a crown reward goes to the level's stock and marks its button.
    private void Land(ItemConfigNode node)
    {
        var item = (ITEM_TYPE)node.id;
        var crown = Crown;
        switch (item)
        {
            case ITEM_TYPE.crownRevoke when crown >= 1:
                crown1 = true;
                break;
            case ITEM_TYPE.crownHint when crown >= 2:
                crown2 = true;
                break;
            case ITEM_TYPE.crownRefresh when crown >= 3:
                crown3 = true;
                break;
        }

        if (item is ITEM_TYPE.crownRevoke or ITEM_TYPE.crownHint or ITEM_TYPE.crownRefresh)
        {
            ItemSystem.Instance.Add(item, node.count, false);
        }

        RefreshItemButtons();
    }

    private static int ButtonSlot(ITEM_TYPE item) => item switch
    {
        ITEM_TYPE.revoke or ITEM_TYPE.crownRevoke => 0,
        ITEM_TYPE.hint or ITEM_TYPE.crownHint => 1,
        _ => 2,
    };

    private void FlyBack(BlockControl tile)
    {
        var node = tile.mFnode;
        var layer = tile.GetLayer();
        if (node == null || layer >= mLayerNodes.Count)
        {
            LogUtils.Error("撤回时未找到对应层节点");
            return;
        }

        var layerNode = mLayerNodes[layer];
        var global = node.Parent?.LocalToGlobal(node.Position) ?? node.Position;
        node.RemoveFromParent();
        layerNode.AddChild(node);
        node.Position = layerNode.GlobalToLocal(global);
        node.SetScale(GameLogic.BlockScale, GameLogic.BlockScale);
        node.SortingOrder = 998;
        tile.mFly = true;
        Flying++;
        node.TweenMove(Logic.GetCellPosition(tile.GetIndex()), 0.6f).OnComplete(() =>
        {
            Flying--;
            tile.mFly = false;

            // A tile taken back after this one may have landed over it meanwhile (the revival takes back three).
            tile.SetClickEnable(Logic.CheckBlockClickEnable(tile.GetLayer(), tile.GetIndex()), false);
            Logic.BoardChanged();
            node.SortingOrder = tile.GetZorder();
        });
    }

    private void OnHint()
    {
        if (!Logic.AcceptsTaps)
        {
            return;
        }

        if (khint)
        {
            LogUtils.Log("提示正在使用");
            return;
        }

        khint = true;
        Delay(0.3, () => khint = false);
        if (mHintCD != 0)
        {
            return;
        }

        mHintCD = 5;
        if (crown2)
        {
            crown2 = false;
            ItemSystem.Instance.Add(ITEM_TYPE.hint, 1, true);
        }

        Logic.Hint((ok, viaAd) =>
        {
            if (ok && viaAd)
            {
                FlyEarnedItem(ITEM_TYPE.hint);
                return;
            }

            if (ok)
            {
                TaskData.addTask(2, 1);
            }

            RefreshItemButtons();
        }, false);
    }

    private void OnRefresh()
    {
        if (!Logic.AcceptsTaps)
        {
            return;
        }

        if (crown3)
        {
            crown3 = false;
            ItemSystem.Instance.Add(ITEM_TYPE.refresh, 1, true);
        }

        Logic.Refresh((ok, viaAd) =>
        {
            if (ok && viaAd)
            {
                FlyEarnedItem(ITEM_TYPE.refresh);
                return;
            }

            if (ok)
            {
                TaskData.addTask(0, 1);
                Repaint();
            }

            RefreshItemButtons();
        }, false);
    }

    /// <summary>After a re-deal: every board tile shows its new kind, and the layers drop in again.</summary>
    public void Repaint()
    {
        var map = Logic.GetMap();
        if (map == null)
        {
            return;
        }

        Logic.mBlockCount = 0;
        Logic.BoardChanged();
        for (var layer = 0; layer < map.layerCount && layer < mLayerNodes.Count; layer++)
        {
            mLayerNodes[layer].Visible = false;
            var cells = map.map[layer].data;
            for (var k = 0; k < cells.Count; k++)
            {
                if (cells[k] == 0)
                {
                    continue;
                }

                Logic.mBlockCount++;
                if (Logic.FindBlock(layer, k) is { mFnode: { } n } b)
                {
                    n.SetScale(GameLogic.BlockScale, GameLogic.BlockScale);
                    n.SortingOrder = layer + k;
                    b.RefreshIcon(cells[k]);
                    b.mData = cells[k];
                }
            }
        }

        DropIn();
    }

    private void OnReLife()
    {
        Logic.AddState(GameStatus.pause);
        mIsReLife = true;
        Logic.mAdRelife = false;
        Delay(1, () => ReviveUndo(3));
    }

    private void ReviveUndo(int left)
    {
        if (left == 0)
        {
            Delay(0.5, () => Logic.Refresh((_, _) =>
            {
                Repaint();
                RefreshItemButtons();
                mIsReLife = false;
            }, true));
            return;
        }

        Logic.Revoke((tile, _) =>
        {
            if (tile != null)
            {
                FlyBack(tile);
            }

            ReviveUndo(left - 1);
        }, true);
    }
}
