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
            logic.mFailCount++;
            EventSystem.Instance.Emit(EventType.GameReStartMsg);
            return;
        }

        logic.mFailCount = 0;
        AdSystem.Instance.ShowInterstitialAd((_, _) =>
        {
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

    /// <inheritdoc/>
    public override void Init()
    {
        OnClickWithChild("btn_ad", OnAd);
        OnClickWithChild("btn_ok", OnContinue);
        OnClickWithChild("btn_cancel", OnContinue);
        var effect = Effects.LoadParticles("Vellmora/FXPrefab/WinStarParticle");
        for (var i = 0; i < 3; i++)
        {
            if (mFGUI?.GetChild("WinStarParticle" + (i + 1)) is GGraph holder && effect != null)
            {
                mStarParticles[i] = new GParticles(effect);
                holder.SetHeld(mStarParticles[i]);
            }

            if (mFGUI?.GetChild("star_0" + (i + 1)) is { } star)
            {
                star.SetPivot(0.5f, 0.5f);
                mDefaultPos[i] = star.Position;
            }
        }

        if (mFGUI?.GetChild("ad_pic") is { } ad)
        {
            AdSystem.Instance.AddViewAd(AdSystem.AdType.GoogleViewAdWinQuit, ad.Width, ad.Height);
        }
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        var level = GameLogic.Instance.mLevel;
        var grade = LevelSystem.Instance.LoadGrade(level);
        SetText("score_num", grade.score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText("coin_num", "20");
        SetText("title", LocalizeSystem.Instance.Get("3") + " " + level);
        mStarCount = UserData.Gstar;
        UserData.Gstar = 0;
        newStar = grade.newStar;
        for (var i = 0; i < 3; i++)
        {
            if (mFGUI?.GetChild("star_0" + (i + 1)) is { } star)
            {
                star.Position = mDefaultPos[i];
            }
        }

        if (mStarCount > 0)
        {
            EventSystem.Instance.Emit(EventType.GameTouchEnable, false);
            GameHost.Current?.Delay(0.5, () => StarAnimation(1));
        }

        SetVisible(false);
        GameHost.Current?.Delay(1.2, () => SetVisible(true));
        ShowCornerAd();
    }

    private void StarAnimation(int i)
    {
        if (i > mStarCount || mFGUI?.GetChild("star_0" + i) is not { } star || mFGUI.GetChild("WinStarParticle" + i) is not { } target)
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
        SoundManager.ins.PlayEffect(7 + i);
        GameHost.Current?.Delay(0.3, () => StarAnimation(i + 1));
    }

    private void OnAd()
    {
        LogUtils.Log("看广告");
        AnalyticsTool.LogEvent("win_level-getrewards");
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
        if (combo >= 2 && combo % 2 == 0 && UserData.isRelease)
        {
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

    private void Finish(int coins)
    {
        GameLogic.Instance.QuitGame(false);
        ItemSystem.Instance.Add(ITEM_TYPE.coin, coins, true);
        EventSystem.Instance.Emit(EventType.GameClose);
        EventSystem.Instance.Emit(EventType.GameSuccessful, newStar);
    }

    private void SetVisible(bool v)
    {
        foreach (var n in new[] { "btn_ok", "btn_cancel" })
        {
            if (mFGUI?.GetChild(n) is { } b)
            {
                b.Visible = v;
            }
        }
    }

    private void SetText(string path, string text)
    {
        if (mFGUI?.GetChildByPath(path) is GTextField t)
        {
            t.Text = text;
        }
    }

    private void ShowCornerAd() => CornerAd.Show(mFGUI, AdSystem.AdType.GoogleViewAdWinQuit);
}

/// <summary>Shows a corner ad at a dialog's "ad_pic", or the placeholder picture at low levels or when no ad shows.</summary>
public static class CornerAd
{
    /// <summary>Shows the corner ad <paramref name="type"/> over the "ad_pic" of <paramref name="view"/>.</summary>
    public static void Show(GComponent? view, AdSystem.AdType type)
    {
        if (view?.GetChild("ad_pic") is not { } pic)
        {
            return;
        }

        if (LevelSystem.Instance.mCurLevel <= UserData.mNoAdsLevel)
        {
            pic.Visible = true;
            return;
        }

        var at = pic.LocalToGlobal(System.Numerics.Vector2.Zero);
        pic.Visible = !AdSystem.Instance.ShowViewAd(type, at.X, at.Y);
    }
}

/// <summary>The loss dialog "hint": revive by ad, retry with easing, or give up.</summary>
public sealed class GameHint : GameUIBase
{
    private static int Crown => UserData.data?.MustUpdated.Crown ?? 0;

    /// <inheritdoc/>
    public override void Init()
    {
        OnClickWithChild("btn_continue", () =>
        {
            LogUtils.Log("看广告继续");
            AnalyticsTool.LogEvent("lost_level");
            AdSystem.Instance.ShowRewardAd((ok, _) =>
            {
                if (ok)
                {
                    GameLogic.Instance.mAdRelife = false;
                    EventSystem.Instance.Emit(EventType.GameReLifeMsg);
                    Close();
                }
            });
        });
        OnClickWithChild("btn_again", () =>
        {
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
        OnClickWithChild("btn_again02", Again);
        OnClickWithChild("btn_cancel", () => AdSystem.Instance.ShowInterstitialAd((_, _) =>
        {
            GameLogic.Instance.QuitGame(true);
            EventSystem.Instance.Emit(EventType.ReFreshTask);
            EventSystem.Instance.Emit(EventType.GameClose);
            Close();
        }));
        if (mFGUI?.GetChild("ad_pic") is { } ad)
        {
            AdSystem.Instance.AddViewAd(AdSystem.AdType.GoogleViewAdFailQuit, ad.Width, ad.Height);
        }
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        var loc = LocalizeSystem.Instance;
        var c1 = mFGUI?.GetController("c1");
        if (GameLogic.Instance.mAdRelife)
        {
            if (c1 != null)
            {
                c1.SelectedIndex = 0;
            }

            if (mFGUI?.GetChild("btn_again") is GButton again)
            {
                var withCrown = Crown > 0;
                if (again.GetController("c1") is { } bc)
                {
                    bc.SelectedIndex = withCrown ? 1 : 0;
                }

                again.Title = loc.Get(withCrown ? "51" : "116");
            }

            SetText("title", loc.Get("20"));
            SetText("word", loc.Get("21"));
        }
        else
        {
            if (c1 != null)
            {
                c1.SelectedIndex = 1;
            }

            SetText("title", loc.Get("106"));
            SetText("word", loc.Get("20"));
        }

        CornerAd.Show(mFGUI, AdSystem.AdType.GoogleViewAdFailQuit);
    }

    private void Again()
    {
        LogUtils.Log("再来一次");
        Close();
        LevelRestart.Run();
    }

    private void Close()
    {
        Window.ViewClose("hint");
        AdSystem.Instance.HideViewAd(AdSystem.AdType.GoogleViewAdFailQuit);
    }

    private void SetText(string path, string text)
    {
        if (mFGUI?.GetChild(path) is GTextField t)
        {
            t.Text = text;
        }
    }
}

/// <summary>The pause dialog "timeout": music and sound switches, restart, level list, home and contact.</summary>
public sealed class GameTimeOut : GameUIBase
{
    /// <summary>Where the level list is on the main view.</summary>
    public const int StagePage = 1;

    /// <inheritdoc/>
    public override void Init()
    {
        if (Child<GButton>("btn_music_switch") is { } music)
        {
            music.Changed += b => Switch(b.Selected, true);
        }

        if (Child<GButton>("btn_sound_switch") is { } sound)
        {
            sound.Changed += b => Switch(b.Selected, false);
        }

        ShowSwitches();
        mFGUI?.GetChild("btn_switch_more02")?.OnClick.Add(() =>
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

    private void ShowSwitches()
    {
        var d = UserData.data?.MustUpdated;
        if (d == null)
        {
            return;
        }

        if (mFGUI?.GetChild("btn_music_switch") is GButton m)
        {
            m.Selected = d.Music;
        }

        if (mFGUI?.GetChild("btn_sound_switch") is GButton s)
        {
            s.Selected = d.Sound;
        }
    }

    private static void Switch(bool on, bool music)
    {
        var d = UserData.data?.MustUpdated;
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
    /// <inheritdoc/>
    public override void Init()
    {
        OnClickWithChild("btn_again", () =>
        {
            LogUtils.Log("再来一次");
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
        if (mFGUI?.GetChild("title") is GTextField title)
        {
            title.Text = loc.Get("106");
        }

        if (mFGUI?.GetChild("word") is GTextField word)
        {
            word.Text = loc.Get("107");
        }

        if (mFGUI?.GetChild("btn_again") is GButton again)
        {
            again.Title = loc.Get("116");
        }

        if (mFGUI?.GetChild("ad_pic") is { } ad)
        {
            AdSystem.Instance.AddViewAd(AdSystem.AdType.GoogleViewAdCrownQuit, ad.Width, ad.Height);
        }
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        if (mFGUI?.GetChild("icon") is GLoader icon)
        {
            icon.Url = "home_crown0" + Math.Clamp(UserData.data?.MustUpdated.Crown ?? 1, 1, 3);
        }

        CornerAd.Show(mFGUI, AdSystem.AdType.GoogleViewAdCrownQuit);
    }

    private static void Close()
    {
        Window.ViewClose("crown_hint");
        AdSystem.Instance.HideViewAd(AdSystem.AdType.GoogleViewAdCrownQuit);
    }
}
