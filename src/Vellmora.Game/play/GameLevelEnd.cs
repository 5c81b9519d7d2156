/*
 * Runs the dialogs that end or interrupt a level: win, loss, pause and crown warning. Each finds
 * its controls and wires its buttons in Init, and OnShow refreshes what can differ from one
 * showing to the next, so Init has to come first. The buttons act on the game through
 * GameLogic.QuitGame and events on EventSystem, several of them only in the callback of an ad.
 * Loss and pause share one restart rule, which keeps its count in GameLogic. Win, loss and crown
 * warning share the corner ad logic: Init registers the ad with the placeholder's size, OnShow
 * shows it, and the dialog's Close hides it again.
 */
using Common;
using GameBoard;
using GameData;
using GameLocalize;
using GameSound;
using GameUtils;
using SDK;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>The restart rule of the loss and pause dialogs: two quick restarts, then one after an interstitial.</summary>
public static class LevelRestart
{
    /// <summary>
    /// Raises the retry count (easing the next deal) while it is below 2 and restarts at once; at 2 it goes
    /// back to 0 and the restart follows an interstitial (1 s after it above level 10).
    /// </summary>
    public static void Run()
    {
        var logic = GameLogic.Instance;
        if (logic.mFailCount < 2)
        {
            // Counted before the event goes out, so whoever handles the restart reads the new
            // value. Starting from 0, the first call leaves 1, the second leaves 2, and the third
            // takes the interstitial path below and leaves 0.
            logic.mFailCount++;
            EventSystem.Instance.Emit(EventType.GameReStartMsg);
            return;
        }

        // Reset before the ad is asked for, so the count is 0 however the ad turns out.
        logic.mFailCount = 0;
        // Both callback arguments are ignored: the restart is a matter of the callback running,
        // not of an ad having been seen.
        AdSystem.Instance.ShowInterstitialAd((_, _) =>
        {
            // A level equal to mNoAdsLevel still counts as low, the same boundary CornerAd.Show
            // uses.
            if (LevelSystem.Instance.mCurLevel <= UserData.mNoAdsLevel)
            {
                EventSystem.Instance.Emit(EventType.GameReStartMsg);
            }
            else
            {
                GameHost.Current?.Delay(1, () => EventSystem.Instance.Emit(EventType.GameReStartMsg));
            }
        });
    }
}

/// <summary>The win screen "clear_star": the stars of the attempt fly in, then continue or double the coins by ad.</summary>
public sealed class GameWin : GameUIBase
{
    /// <summary>The three star burst effects.</summary>
    public readonly GParticles?[] mStarParticles = new GParticles?[3];

    /// <summary>The stars' resting places.</summary>
    public readonly System.Numerics.Vector2[] mDefaultPos = new System.Numerics.Vector2[3];

    /// <summary>Stars of this attempt.</summary>
    public byte mStarCount;

    /// <summary>Stars newly earned on this level.</summary>
    public int newStar;

    // The three stars ("star_01".."star_03") and the holders they fly onto ("WinStarParticle1".."3").
    private readonly GObject?[] stars = new GObject?[3];
    private readonly GGraph?[] starHolders = new GGraph?[3];
    /// <summary>
    /// Kept so that SetVisible can hold both buttons back at the start of each showing; "btn_ad" is
    /// not among them.
    /// </summary>
    private readonly GObject?[] continueButtons = new GObject?[2];
    private GTextField? scoreNum;
    private GTextField? coinNum;
    private GTextField? title;
    private GObject? adPic;

    /// <inheritdoc/>
    public override void Init()
    {
        OnClickWithChild("btn_ad", OnAd);
        continueButtons[0] = OnClickWithChild("btn_ok", OnContinue);
        continueButtons[1] = OnClickWithChild("btn_cancel", OnContinue);
        scoreNum = Child<GTextField>("score_num");
        coinNum = Child<GTextField>("coin_num");
        title = Child<GTextField>("title");
        // One loaded effect serves all three bursts. If it is null, mStarParticles stays empty and
        // the stars still fly, only without a burst.
        var effect = Effects.LoadParticles("Vellmora/FXPrefab/WinStarParticle");
        for (var i = 0; i < 3; i++)
        {
            starHolders[i] = Child<GGraph>("WinStarParticle" + (i + 1));
            if (starHolders[i] is { } holder && effect != null)
            {
                mStarParticles[i] = new GParticles(effect);
                holder.SetHeld(mStarParticles[i]);
            }

            stars[i] = Child<GObject>("star_0" + (i + 1));
            if (stars[i] is { } star)
            {
                star.SetPivot(0.5f, 0.5f);
                // Read once here, before any animation has moved the star; OnShow needs it to put
                // the star back for the next win.
                mDefaultPos[i] = star.Position;
            }
        }

        adPic = Child<GObject>("ad_pic");
        if (adPic != null)
        {
            AdSystem.Instance.AddViewAd(AdSystem.AdType.GoogleViewAdWinQuit, adPic.Width, adPic.Height);
        }
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        var level = GameLogic.Instance.mLevel;
        var grade = LevelSystem.Instance.LoadGrade(level);
        SetText(scoreNum, grade.score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Display only. The amount paid is the 20 passed in OnContinue, so the two have to change
        // together.
        SetText(coinNum, "20");
        SetText(title, LocalizeSystem.Instance.Get("3") + " " + level);
        // Takes the star count and clears it, so showing the dialog again without a new result
        // flies no stars.
        mStarCount = UserData.Gstar;
        UserData.Gstar = 0;
        newStar = grade.newStar;
        for (var i = 0; i < 3; i++)
        {
            if (stars[i] is { } star)
            {
                star.Position = mDefaultPos[i];
            }
        }

        // With no stars the touch lock is skipped, because it is the landing of the last star that
        // lifts it.
        if (mStarCount > 0)
        {
            EventSystem.Instance.Emit(EventType.GameTouchEnable, false);
            GameHost.Current?.Delay(0.5, () => StarAnimation(1));
        }

        SetVisible(false);
        // Holds the continue buttons back while the stars fly. Stars start at 0.5, 0.8 and 1.1 s
        // and take 0.1 s each, so the third lands at about 1.2 s, just as the buttons appear.
        GameHost.Current?.Delay(1.2, () => SetVisible(true));
        ShowCornerAd();
    }

    /// <summary>
    /// Flies star i (counted from 1, while the arrays count from 0) and schedules the next one,
    /// until i passes mStarCount.
    /// </summary>
    private void StarAnimation(int i)
    {
        // The count is tested first: with three stars the call for i = 4 returns before stars[3],
        // outside the array, would be read.
        if (i > mStarCount || stars[i - 1] is not { } star || starHolders[i - 1] is not { } target)
        {
            return;
        }

        var fx = mStarParticles[i - 1];
        var last = i == mStarCount;
        // The holder marks the star's centre; the star is placed by its corner.
        star.TweenMove(target.Position - (star.Size / 2), 0.1f).OnComplete(() =>
        {
            fx?.Play();
            if (last)
            {
                EventSystem.Instance.Emit(EventType.GameTouchEnable, true);
            }
        });
        // Gives effects 8, 9 and 10 for stars 1 to 3, started with the flight and not with the
        // landing.
        SoundManager.ins.PlayEffect(7 + i);
        // The 0.3 s step is longer than the 0.1 s flight, so one star is down before the next one
        // leaves.
        GameHost.Current?.Delay(0.3, () => StarAnimation(i + 1));
    }

    private void OnAd()
    {
        LogUtils.Log("看广告");
        StatsTool.Event(AnalyticsEvents.WinLevelGetRewards);
        // The dialog stays open unless the reward was earned, so after a failed or abandoned ad
        // the player can still continue for 20 coins. The event above counts clicks, not rewards.
        AdSystem.Instance.ShowRewardAd((ok, _) =>
        {
            if (ok)
            {
                Leave(100);
            }
        });
    }

    private void OnContinue()
    {
        var combo = GameLogic.Instance.mWinCombo;
        // An interstitial comes at win combos 2, 4, 6 and so on, and only with isRelease set;
        // combos 0, 1, 3 and 5 leave directly.
        if (combo >= 2 && combo % 2 == 0 && UserData.isRelease)
        {
            // Closed before the ad, so neither the dialog nor its corner ad is up during the
            // interstitial. Coins and events wait for the callback, whatever it reports.
            Close();
            AdSystem.Instance.ShowInterstitialAd((_, _) => Finish(20));
        }
        else
        {
            Leave(20);
        }
    }

    private void Leave(int coins)
    {
        Close();
        Finish(coins);
    }

    private void Close()
    {
        Window.ViewClose("clear_star");
        AdSystem.Instance.HideViewAd(AdSystem.AdType.GoogleViewAdWinQuit);
    }

    /// <summary>
    /// Ends a won level: QuitGame gets false here, while the ways out of the other dialogs pass
    /// true. The coins are added before the events, so their handlers find the new balance, and
    /// GameSuccessful carries the newly earned stars that OnShow stored.
    /// </summary>
    private void Finish(int coins)
    {
        GameLogic.Instance.QuitGame(false);
        ItemSystem.Instance.Add(ITEM_TYPE.coin, coins, true);
        EventSystem.Instance.Emit(EventType.GameClose);
        EventSystem.Instance.Emit(EventType.GameSuccessful, newStar);
    }

    private void SetVisible(bool v)
    {
        foreach (var b in continueButtons)
        {
            if (b != null)
            {
                b.Visible = v;
            }
        }
    }

    private static void SetText(GTextField? field, string text)
    {
        if (field != null)
        {
            field.Text = text;
        }
    }

    private void ShowCornerAd() => CornerAd.Show(adPic, AdSystem.AdType.GoogleViewAdWinQuit);
}

/// <summary>Shows a corner ad at a dialog's "ad_pic", or the placeholder picture at low levels or when no ad shows.</summary>
public static class CornerAd
{
    /// <summary>Shows the corner ad <paramref name="type"/> over a dialog's placeholder <paramref name="pic"/> ("ad_pic").</summary>
    public static void Show(GObject? pic, AdSystem.AdType type)
    {
        if (pic == null)
        {
            return;
        }

        if (LevelSystem.Instance.mCurLevel <= UserData.mNoAdsLevel)
        {
            pic.Visible = true;
            return;
        }

        // The ad is placed in global coordinates, not the dialog's own, so the placeholder's
        // top-left corner is converted first.
        var at = pic.LocalToGlobal(System.Numerics.Vector2.Zero);
        // Picture and ad exclude each other: the picture is hidden only when ShowViewAd reports
        // that the ad is showing.
        pic.Visible = !AdSystem.Instance.ShowViewAd(type, at.X, at.Y);
    }
}

/// <summary>The loss dialog "hint": revive by ad, retry with easing, or give up.</summary>
public sealed class GameHint : GameUIBase
{
    // The dialog's "c1" (0 revive offered, 1 spent) and the retry button with its own "c1" (0 plain, 1 crown held).
    private Controller? page;
    private GButton? again;
    private Controller? againPage;
    private GTextField? title;
    private GTextField? word;
    private GObject? adPic;

    /// <summary>
    /// Read afresh at each use; 0 when no user data is loaded, which is treated as holding no
    /// crown.
    /// </summary>
    private static int Crown => UserData.data?.MustUpdated.Crown ?? 0;

    /// <inheritdoc/>
    public override void Init()
    {
        page = ControllerOf(mFGUI, "c1");
        title = Child<GTextField>("title");
        word = Child<GTextField>("word");
        OnClickWithChild("btn_continue", () =>
        {
            LogUtils.Log("看广告继续");
            StatsTool.Event(AnalyticsEvents.LostLevel);
            AdSystem.Instance.ShowRewardAd((ok, _) =>
            {
                if (ok)
                {
                    // Spends the revive before the game resumes, so while the flag stays false
                    // OnShow offers page 1, without the revive. If the ad gives no reward, nothing
                    // changes and the dialog stays open.
                    GameLogic.Instance.mAdRelife = false;
                    EventSystem.Instance.Emit(EventType.GameReLifeMsg);
                    Close();
                }
            });
        });
        again = Child<GButton>("btn_again");
        againPage = again != null ? ControllerOf(again, "c1") : null;
        AddClick(again, () =>
        {
            // Checked at the click: without a crown the level restarts under the shared rule, with
            // one the crown warning opens first and decides.
            if (Crown <= 0)
            {
                Again();
            }
            else
            {
                Close();
                Window.ViewOpen("crown_hint", nameof(GameCrownHint));
            }
        });
        // Restarts without the crown check that "btn_again" makes.
        OnClickWithChild("btn_again02", Again);
        OnClickWithChild("btn_cancel", () => AdSystem.Instance.ShowInterstitialAd((_, _) =>
        {
            GameLogic.Instance.QuitGame(true);
            EventSystem.Instance.Emit(EventType.ReFreshTask);
            EventSystem.Instance.Emit(EventType.GameClose);
            Close();
        }));
        adPic = Child<GObject>("ad_pic");
        if (adPic != null)
        {
            AdSystem.Instance.AddViewAd(AdSystem.AdType.GoogleViewAdFailQuit, adPic.Width, adPic.Height);
        }
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        var loc = LocalizeSystem.Instance;
        // Chooses the page: 0 while the revive is unspent, 1 afterwards. Text "20" is the title on
        // page 0 but the body on page 1, where "106" takes the title.
        if (GameLogic.Instance.mAdRelife)
        {
            if (page != null)
            {
                page.SelectedIndex = 0;
            }

            if (again != null)
            {
                var withCrown = Crown > 0;
                if (againPage != null)
                {
                    againPage.SelectedIndex = withCrown ? 1 : 0;
                }

                again.Title = loc.Get(withCrown ? "51" : "116");
            }

            SetText(title, loc.Get("20"));
            SetText(word, loc.Get("21"));
        }
        else
        {
            if (page != null)
            {
                page.SelectedIndex = 1;
            }

            SetText(title, loc.Get("106"));
            SetText(word, loc.Get("20"));
        }

        CornerAd.Show(adPic, AdSystem.AdType.GoogleViewAdFailQuit);
    }

    private void Again()
    {
        LogUtils.Log("再来一次");
        // Closed first, since Run may bring up an interstitial and the corner ad should be gone by
        // then.
        Close();
        LevelRestart.Run();
    }

    private void Close()
    {
        Window.ViewClose("hint");
        AdSystem.Instance.HideViewAd(AdSystem.AdType.GoogleViewAdFailQuit);
    }

    private static void SetText(GTextField? field, string text)
    {
        if (field != null)
        {
            field.Text = text;
        }
    }
}

/// <summary>The pause dialog "timeout": music and sound switches, restart, level list, home and contact.</summary>
public sealed class GameTimeOut : GameUIBase
{
    /// <summary>Where the level list is on the main view.</summary>
    public const int StagePage = 1;

    private GButton? music;
    private GButton? sound;

    /// <inheritdoc/>
    public override void Init()
    {
        music = Child<GButton>("btn_music_switch");
        if (music != null)
        {
            music.Changed += b => Switch(b.Selected, true);
        }

        sound = Child<GButton>("btn_sound_switch");
        if (sound != null)
        {
            sound.Changed += b => Switch(b.Selected, false);
        }

        ShowSwitches();
        // Wired by hand: the contact line is logged before the click sound, not after it as OnClickWithChild does.
        Child<GObject>("btn_switch_more02")?.OnClick.Add(() =>
        {
            LogUtils.Log("联系我们");
            SoundManager.ins.ClickButton();
            GameHost.Current?.Delay(0.5, () => MyAndroidutils.OpenMail(MyAndroidutils.SupportEmail, LocalizeSystem.Instance.Get("105")));
        });
        OnClickWithChild("btn_game_home", () =>
        {
            LogUtils.Log("回到主页");
            AdSystem.Instance.ShowInterstitialAd((_, _) =>
            {
                GameLogic.Instance.QuitGame(true);
                EventSystem.Instance.Emit(EventType.ReFreshTask);
                Window.ViewClose("timeout");
                EventSystem.Instance.Emit(EventType.GameClose);
            });
        });
        OnClickWithChild("btn_game_re", () =>
        {
            LogUtils.Log("游戏刷新");
            Window.ViewClose("timeout");
            LevelRestart.Run();
        });
        // Goes straight to the level list with no interstitial, unlike the home button. The game
        // view is closed before the jump to StagePage is sent.
        OnClickWithChild("btn_game_stage", () =>
        {
            GameLogic.Instance.QuitGame(true);
            Window.ViewClose("timeout");
            EventSystem.Instance.Emit(EventType.GameClose);
            EventSystem.Instance.Emit(EventType.GameViewJump, StagePage);
            LogUtils.Log("游戏关卡");
        });
        OnClickWithChild("btn_cancel", () => Window.ViewClose("timeout"));
    }

    /// <inheritdoc/>
    public override void OnShow() => ShowSwitches();

    /// <summary>
    /// Copies the saved settings onto the switches; without user data they keep the state they
    /// have.
    /// </summary>
    private void ShowSwitches()
    {
        var d = UserData.data?.MustUpdated;
        if (d == null)
        {
            return;
        }

        if (music != null)
        {
            music.Selected = d.Music;
        }

        if (sound != null)
        {
            sound.Selected = d.Sound;
        }
    }

    /// <summary>
    /// Applies and saves one switch; the parameter music tells which: true for music, false for
    /// sound effects.
    /// </summary>
    private static void Switch(bool on, bool music)
    {
        var d = UserData.data?.MustUpdated;
        // A value equal to the saved one is ignored, so a Changed event caused by ShowSwitches
        // setting the buttons would neither touch the sound nor write the file.
        if (d == null || (music ? d.Music : d.Sound) == on)
        {
            return;
        }

        if (music)
        {
            d.Music = on;
            LogUtils.Log("音乐" + (on ? "开" : "关"));
            SoundManager.ins.SetBGM(on ? 1 : 0);
        }
        else
        {
            d.Sound = on;
            LogUtils.Log("音效" + (on ? "开" : "关"));
            SoundManager.ins.setSound(on);
        }

        DataToJson.SaveUserJson();
    }
}

/// <summary>The crown warning "crown_hint": try again and keep the crown, or leave and lose it.</summary>
public sealed class GameCrownHint : GameUIBase
{
    private GLoader? icon;
    private GObject? adPic;

    /// <inheritdoc/>
    public override void Init()
    {
        var again = Child<GButton>("btn_again");
        AddClick(again, () =>
        {
            LogUtils.Log("再来一次");
            // Restarts directly and not through LevelRestart, so the retry count stays as it is
            // and no interstitial is shown.
            EventSystem.Instance.Emit(EventType.GameReStartMsg);
            Close();
        });
        OnClickWithChild("btn_cancel", () =>
        {
            GameLogic.Instance.QuitGame(true);
            EventSystem.Instance.Emit(EventType.ReFreshTask);
            EventSystem.Instance.Emit(EventType.GameClose);
            Close();
        });
        var loc = LocalizeSystem.Instance;
        if (Child<GTextField>("title") is { } title)
        {
            title.Text = loc.Get("106");
        }

        if (Child<GTextField>("word") is { } word)
        {
            word.Text = loc.Get("107");
        }

        if (again != null)
        {
            again.Title = loc.Get("116");
        }

        icon = Child<GLoader>("icon");
        adPic = Child<GObject>("ad_pic");
        if (adPic != null)
        {
            AdSystem.Instance.AddViewAd(AdSystem.AdType.GoogleViewAdCrownQuit, adPic.Width, adPic.Height);
        }
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        if (icon != null)
        {
            // Picks "home_crown01" to "home_crown03". The clamp keeps the name in that range: 0
            // crowns or missing data give 01, 5 crowns give 03.
            icon.Url = "home_crown0" + Math.Clamp(UserData.data?.MustUpdated.Crown ?? 1, 1, 3);
        }

        CornerAd.Show(adPic, AdSystem.AdType.GoogleViewAdCrownQuit);
    }

    private static void Close()
    {
        Window.ViewClose("crown_hint");
        AdSystem.Instance.HideViewAd(AdSystem.AdType.GoogleViewAdCrownQuit);
    }
}
