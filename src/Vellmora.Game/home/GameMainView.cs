using System.Collections;
using System.Globalization;
using System.Numerics;
using Common;
using GameData;
using GameLocalize;
using GameSound;
using GameUtils;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The screen that stays up between levels: five pages side by side (shop, level list, home, backgrounds,
/// settings) under a top bar with the player's name and coins, a tab bar, and the coins flying into the
/// top bar after a gain. Built once by the loading screen and kept for the rest of the run.
/// </summary>
public sealed class GameMainView : GameUIBase
{
    /// <summary>The view's component and name.</summary>
    public const string ComponentName = "game_main", ViewName = nameof(GameMainView);

    /// <summary>The page indices.</summary>
    public const int ShopPage = 0, StagePage = 1, HomePage = 2, BackgroundPage = 3, SetPage = 4;

    /// <summary>The coin widgets of one animation.</summary>
    public const int mMaxCoinCount = 10;

    /// <summary>Where each coin appears, around the start point.</summary>
    public static readonly Vector2[] mCoinAniOffset =
    [
        new(-20, 0), new(30, 0), new(-50, -20), new(0, -10), new(53, -10),
        new(-33, 10), new(-63, -30), new(63, -15), new(-22, -21), new(0, -20),
    ];

    private static readonly string[] TabNames = ["btn_shop", "btn_stage", "btn_home", "btn_bg", "btn_set"];

    /// <summary>The paged list of the five pages, and its controller "page".</summary>
    public GList? page;

    /// <summary>The controller "page".</summary>
    public Controller? mControl;

    /// <summary>The page views in page order.</summary>
    public readonly List<GameUIBase> mPageControl = new();

    /// <summary>The coin widgets.</summary>
    public readonly List<GObject> mCoins = new();

    /// <summary>Start and target of the coin flight, in the view's coordinates.</summary>
    public Vector2 mCoinAniStartPos, mCoinAniTargetPos;

    /// <summary>Scale of a coin as it appears and once grown.</summary>
    public Vector2 mStartScale = new(0.2f, 0.2f), mEndScale = new(0.6f, 0.6f);

    /// <summary>Coins started and coins arrived in the running animation.</summary>
    public int mCurCoinAniIndex, mCurCoinCompleteAniIndex;

    /// <summary>Coins the running animation shows.</summary>
    public int mCoinCount;

    /// <summary>Called when the last coin has arrived.</summary>
    public Action? mCoinAniCompleteCallback;

    /// <summary>A coin animation is running.</summary>
    public bool mIsCoinAniRunning;

    /// <summary>The coin box's sparkle and the ambient effect of the home page.</summary>
    public GParticles? particle, HomeP;

    /// <summary>The holder of the home effect.</summary>
    public GGraph? HomeG;

    /// <summary>The home effect is attached (one second after start).</summary>
    public bool hplay;

    /// <summary>The notice mark of the shop tab.</summary>
    public Controller? Kshop;

    private GTextField? nameText, coinNum;
    private GComponent? top;
    private GLoader? background;
    private Routine? coinRoutine;

    /// <summary>The page view at <paramref name="index"/>, or null.</summary>
    public GameUIBase? PageView(int index) => index >= 0 && index < mPageControl.Count ? mPageControl[index] : null;

    /// <summary>The home page.</summary>
    public GameHomePage? Home => PageView(HomePage) as GameHomePage;

    /// <summary>The page in front.</summary>
    public int CurrentPage => mControl?.SelectedIndex ?? HomePage;

    /// <inheritdoc/>
    public override void Init()
    {
        GameCoinAniManager.Instance.SetView(this);
        background = Child<GLoader>("icon");
        top = Child<GComponent>("top");
        nameText = Child<GTextField>("top/name_text");
        coinNum = Child<GTextField>("top/top_coin/coin_num");
        InitCoins();

        mControl = ControllerOf(mFGUI, "page");
        page = Child<GList>("page");
        BindPages();
        if (mControl != null)
        {
            mControl.Changed += OnChanged;
        }

        Jump(HomePage, false);
        if (GameHost.Current is { } host)
        {
            Window.ListenForBack(host.Stage);
            Window.NoWindowBack = Back;
        }

        ShowName();
        OnClickWithChild("top/btn_name_edit", ClickNameEdit);
        ShowCoins();
        OnClickWithChild("top/top_coin/btn_coin_plus", ClickCoinPlus);

        var events = EventSystem.Instance;
        events.On<int>(EventType.GameViewJump, ViewName, i => Jump(i, true));
        events.On<int>(EventType.GameSetBackground, ViewName, SetBackground);
        events.On(EventType.CoinSub, ViewName, ShowCoins);
        events.On(EventType.ReName, ViewName, ShowName);
        events.On(EventType.OpenReName, ViewName, OpenReName);
        events.On(EventType.LangChange, ViewName, OnLangChange);
        events.On(EventType.GameClose, ViewName, Uncover);
        events.On<int>(EventType.ReFreshHint, ViewName, v => Kshop?.SelectedIndex = Math.Clamp(v, 0, 1));

        Kshop = FindController(ViewName, Child<GComponent>("btn_shop"), "hint");
        Kshop?.SelectedIndex = 1;

        if (Effects.LoadParticles("Vellmora/FXPrefab/CoinParticle") is { } coinFx && Child<GGraph>("top/top_coin/CoinsParticle") is { } coinHolder)
        {
            particle = new GParticles(coinFx) { Touchable = false };
            coinHolder.SetHeld(particle);
        }

        if (mFGUI != null && Effects.LoadParticles("Vellmora/Particles/HomeParticle") is { } homeFx)
        {
            HomeP = new GParticles(homeFx) { Touchable = false };
            HomeG = new GGraph { Name = "HomeParticle", Touchable = false };
            HomeG.SetSize(1, 1);
            HomeG.SetPosition(mFGUI.Width / 2, mFGUI.Height / 2);
            mFGUI.AddChild(HomeG);
        }

        foreach (var tab in TabNames)
        {
            OnClickWithChild(tab, () => SoundManager.ins?.ClickButton());
        }

        GameHost.Current?.Delay(1, () =>
        {
            if (HomeG != null && HomeP != null)
            {
                HomeG.SetHeld(HomeP);
                HomeP.Play();
            }

            hplay = true;
            ShowHomeParticle();
        });
    }

    /// <summary>Shows the background of <paramref name="id"/>: "game_bg" for 0, "ReplaceBg0N" and "ReplaceBgNN" after it.</summary>
    public void SetBackground(int id)
    {
        if (background != null)
        {
            background.Url = BackgroundCatalogue.PictureName(Math.Max(0, id));
        }
    }

    /// <summary>The top bar's name button: the name editor once the ranking is open, else why not.</summary>
    public void ClickNameEdit()
    {
        if (LevelSystem.Instance.mCurLevel >= UserData.Config.rank_user_level)
        {
            if (UserData.data.rename)
            {
                GamePopUpLabel.Show("90", true);
            }
            else
            {
                Window.ViewOpen("nickname_edit", "GameNameEdit");
            }
        }
        else
        {
            GamePopUpLabel.Show(LocalizeSystem.Instance.Get("89", 30), false);
        }
    }

    /// <summary>Opens the name editor after the ranking guide; its close reports back to the home page.</summary>
    public void OpenReName()
    {
        EventSystem.Instance.Emit(EventType.GameTouchEnable, true);
        Window.ViewOpen2("nickname_edit", "GameNameEdit", new WindowData { baseData = 1 }, () => EventSystem.Instance.Emit(EventType.ReNameSuccess));
    }

    /// <summary>The plus of the coin box: to the shop.</summary>
    public void ClickCoinPlus()
    {
        EventSystem.Instance.Emit(EventType.DeleteAchives);
        LogUtils.Log("购买金币");
        Jump(ShopPage, true);
    }

    /// <summary>
    /// Flies ten coins from the middle of the screen into the top bar's coin box, counting the shown stock
    /// up by a tenth of <paramref name="coinNum"/> for each of the first nine and showing the true stock with
    /// the tenth. Touches are off while it runs; a second request meanwhile only calls its callback.
    /// </summary>
    public void ShowCoinAnimation(int coinNum, Action? cb)
    {
        if (mIsCoinAniRunning || mCoins.Count == 0 || GameHost.Current is not { } host)
        {
            cb?.Invoke();
            return;
        }

        EventSystem.Instance.Emit(EventType.GameTouchEnable, false);
        mCoinAniCompleteCallback = cb;
        mCoinCount = coinNum;
        foreach (var coin in mCoins)
        {
            if (GTween.IsTweening(coin))
            {
                GTween.Kill(coin);
                coin.Visible = false;
            }
        }

        mCurCoinAniIndex = 0;
        mCurCoinCompleteAniIndex = 0;
        mIsCoinAniRunning = true;
        coinRoutine = host.StartRoutine(CoinRoutine());
    }

    /// <summary>
    /// The back key with no window up: another page goes back to the home page, the home page asks before
    /// the game ends. Nothing while touches are off (an animation of the home page plays).
    /// </summary>
    public bool Back()
    {
        if (GameHost.Current is { } host && !host.Stage.Root.Touchable)
        {
            return false;
        }

        if (CurrentPage != HomePage)
        {
            Jump(HomePage, true);
            return true;
        }

        Window.ViewOpen(GameQuitConfirm.WindowName, nameof(GameQuitConfirm));
        return true;
    }

    // The level closed: the main view shows again and its decorations move again.
    private void Uncover()
    {
        mFGUI?.Visible = true;
        GameHost.Current?.Stage.Wake();
    }

    /// <inheritdoc/>
    public override void OnLangChange()
    {
        LocalizeSystem.Instance.ChangeStaticLang(ViewName, mFGUI);
        foreach (var p in mPageControl)
        {
            p.OnLangChange();
        }
    }

    private void InitCoins()
    {
        if (mFGUI == null)
        {
            return;
        }

        if (Child<GObject>("node") is { } node)
        {
            mCoinAniStartPos = node.Position - new Vector2(0, 240);
        }

        if (Child<GObject>("top/top_coin/coin") is { } coin)
        {
            mCoinAniTargetPos = mFGUI.GlobalToLocal(coin.LocalToGlobal(coin.Size / 2));
        }

        mCoins.AddRange(GameCoinAniManager.CreateCoins(mFGUI, mMaxCoinCount));
    }

    private void BindPages()
    {
        if (page == null)
        {
            return;
        }

        GameUIBase[] views = [new GameShopPage(), new GameStagePage(), new GameHomePage(), new GameBackgroudPage(), new GameSetPage()];
        for (var i = 0; i < views.Length; i++)
        {
            if (page.GetChildAt(i) is not GComponent child)
            {
                LogUtils.Error("主界面缺少第{0}页", i);
                continue;
            }

            child.SetSize(Stage.DesignWidth, Stage.DesignHeight);
            var view = views[i];
            view.SetFGUI(child, view.GetType().Name);
            mPageControl.Add(view);
        }

        // The pages are laid out side by side at their full size before the list scrolls between them.
        page.Relayout();

        // The pages find each other through the main view, so all are bound before any starts.
        foreach (var view in mPageControl)
        {
            view.Init();
        }
    }

    private void Jump(int index, bool animated)
    {
        if (index < 0 || index >= mPageControl.Count)
        {
            return;
        }

        page?.ScrollToPage(index, animated);
        if (mControl != null && mControl.SelectedIndex != index)
        {
            mControl.SelectedIndex = index;
        }
    }

    private void OnChanged(Controller c)
    {
        var index = c.SelectedIndex;
        if (index < 0 || index >= mPageControl.Count)
        {
            return;
        }

        UserData.selectedPage = index;
        if (page != null && page.CurrentPage != index)
        {
            page.ScrollToPage(index, true);
        }

        mPageControl[index].OnShow();
        ShowHomeParticle();
    }

    private void ShowHomeParticle()
    {
        if (hplay && HomeG != null)
        {
            HomeG.Visible = CurrentPage == HomePage;
        }
    }

    private void ShowName()
    {
        if (nameText != null)
        {
            var data = UserData.data;
            nameText.Text = string.IsNullOrEmpty(data.name) ? data.uuid.ToString(CultureInfo.InvariantCulture) : data.name;
        }
    }

    private void ShowCoins()
    {
        if (coinNum != null)
        {
            coinNum.Text = ItemSystem.Instance.Get(ITEM_TYPE.coin).ToString(CultureInfo.InvariantCulture);
        }
    }

    private IEnumerator CoinRoutine()
    {
        for (var k = 0; k < mMaxCoinCount && k < mCoins.Count; k++)
        {
            SoundManager.ins?.PlayEffect(17);
            var coin = mCoins[k];
            coin.SetScale(mStartScale.X, mStartScale.Y);
            coin.Position = mCoinAniStartPos + mCoinAniOffset[k];
            coin.Alpha = 0.1f;
            coin.Visible = true;
            mCurCoinAniIndex = k + 1;
            coin.TweenFade(1, 1f);
            coin.TweenScale(mEndScale, 1.5f).OnComplete(() => Fall(coin));
            yield return new WaitForSeconds(0.1f);
        }
    }

    private void Fall(GObject coin) =>
        coin.TweenMove(coin.Position + new Vector2(0, 80), 0.3f).OnComplete(() =>
            coin.TweenMove(mCoinAniTargetPos, 0.6f).OnComplete(() => Arrive(coin)));

    private void Arrive(GObject coin)
    {
        if (top?.GetTransition("t0") is { } bump)
        {
            bump.Play();
        }

        coin.Visible = false;
        mCurCoinCompleteAniIndex++;
        SoundManager.ins?.PlayEffect(18);
        if (mCurCoinCompleteAniIndex < Math.Min(mMaxCoinCount, mCoins.Count))
        {
            GameHost.Current?.Context.Post(_ =>
            {
                if (coinNum != null)
                {
                    var shown = int.TryParse(coinNum.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
                    coinNum.Text = (shown + (mCoinCount / 10)).ToString(CultureInfo.InvariantCulture);
                }

                particle?.Play();
            }, null);
            return;
        }

        ShowCoins();
        particle?.Play();
        mIsCoinAniRunning = false;
        coinRoutine = null;
        EventSystem.Instance.Emit(EventType.GameTouchEnable, true);
        var cb = mCoinAniCompleteCallback;
        mCoinAniCompleteCallback = null;
        cb?.Invoke();
        UserData.data.onlyGold = false;
        GameDataSync.DataSync();
    }
}
