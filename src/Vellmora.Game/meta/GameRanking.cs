using System.Globalization;
using Common;
using GameData;
using GameLocalize;
using GameOnline;
using GameRank;
using GameSchedule;
using GameSound;
using GameUtils;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using ViewManager;

namespace GameUI;

/// <summary>
/// The ranking window "ranking": while a round runs, its table with the player's own row marked, the time
/// left and the own rank; once the round is over (or a reward waits), the final table with the player's
/// place, the reward of that place and the claim button. The window's content stays hidden behind the
/// "load" wait window until the server has answered; replies are handled on the main thread.
/// </summary>
public sealed class GameRanking : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "ranking";

    /// <summary>Below this rank the own row also shows under the list ("won"), where the first rows leave no room for it.</summary>
    public const int OwnRowBelow = 6;

    /// <summary>The trophy picture of ranks 1 to 3 is this followed by the rank.</summary>
    public const string TrophyIcon = "icon_rank_trophy0";

    /// <summary>The list "list".</summary>
    public GList? klist1;

    /// <summary>The table shown.</summary>
    public List<RankEntry> kdata1 = new();

    /// <summary>The own row of the last running table (empty without a rank).</summary>
    public List<RankEntry> kdata2 = new();

    /// <summary>The own rank the window shows; 0 without one.</summary>
    public int rank;

    /// <summary>The own row below the list.</summary>
    public GComponent? won;

    /// <summary>A claim was sent in this showing.</summary>
    public bool kGo;

    /// <summary>The main thread's context, for the replies.</summary>
    public SynchronizationContext? mainThreadSynContext;

    private readonly Dictionary<GComponent, Row> rows = new();
    private GComponent? content, result;
    private Controller? c1, resultC1;
    private GTextField? timeNum, num, numLabel, propsNum, resultRank;
    private GObject? numBg;
    private GLoader? iconProps;
    private GButton? ok;
    private int request;

    /// <summary>Whether the window shows the final table of a round that is over.</summary>
    public bool Over { get; private set; }

    /// <summary>The window's content (hidden while the server is asked).</summary>
    public GComponent? Content => content;

    private static string Tr(string id) => LocalizeSystem.Instance.Get(id);

    /// <inheritdoc/>
    public override void Init()
    {
        content = Child<GComponent>("content");
        klist1 = Child<GList>(content, "list");
        if (klist1 != null)
        {
            klist1.ItemRenderer = RenderListItem;
            if (!klist1.IsVirtual)
            {
                klist1.SetVirtual();
            }
        }

        won = Child<GComponent>(content, "won");
        won?.Visible = false;
        c1 = ControllerOf(content, "c1");
        result = Child<GComponent>(content, "result");
        resultC1 = ControllerOf(result, "c1");
        timeNum = Child<GTextField>(content, "time_num");
        num = Child<GTextField>(content, "num");
        numLabel = Child<GTextField>(content, "num_label");
        numBg = Child<GObject>(content, "num_bg");
        propsNum = Child<GTextField>(result, "props_num");
        resultRank = Child<GTextField>(result, "star_num");
        iconProps = Child<GLoader>(result, "icon_props");
        ok = Child<GButton>(content, "btn_ok");
        mainThreadSynContext = SynchronizationContext.Current ?? GameHost.Current?.Context;
        OnClickWithChild(content, "btn_cancel", ClickClose);
        OnClickWithChild(content, "btn_ok", ClickOk);
        Schedule.ins.AddSecondsSchedule(WindowName, heartTime);
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        kGo = false;
        // A reward that waits belongs to the round that ended, whose final table is asked for even when
        // this start of the game did not see the round end.
        GetData(UserData.RankComplete || UserData.data.is_get_rank == 1);
    }

    /// <summary>Hides the content behind the wait window and asks for the current table, or the final one.</summary>
    public void GetData(bool over)
    {
        Over = over;
        content?.Visible = false;
        GameLoadView.Open(1);
        var asked = ++request;
        RankingReply.Ask(over ? "getHistoryRank" : "getRankData", mainThreadSynContext, reply =>
        {
            if (asked != request)
            {
                return;
            }

            if (reply == null)
            {
                RankingReply.NoAnswer(WindowName);
                return;
            }

            parsingData(reply);
        });
    }

    /// <summary>
    /// The server's table (main thread): the content shows with the rows, the own rank and the face of the
    /// round. A reply that is not a success closes the window as one that never came, so the player is not
    /// left before an empty screen.
    /// </summary>
    public void parsingData(string re)
    {
        if (!ServerReply.IsOk(re, out var data))
        {
            RankingReply.NoAnswer(WindowName);
            return;
        }

        GameLoadView.Close();
        content?.Visible = true;
        kdata1 = RankingReply.Entries(data?["rank_list"]);
        if (Over)
        {
            // The final table decides the place: the position of the player's own row in it.
            var own = kdata1.FindIndex(IsOwn);
            rank = own >= 0 ? own + 1 : 0;
            won?.Visible = false;
        }
        else
        {
            kdata2 = RankingReply.Entries(data?["self_rank"]);
            rank = kdata2.Count > 0 ? Math.Max(kdata2[0].Rank, 0) : 0;
            if (won != null)
            {
                won.Visible = rank > OwnRowBelow;
                if (won.Visible)
                {
                    Fill(won, rank, kdata2[0], true);
                }
            }
        }

        UserData.rank = rank;
        EventSystem.Instance.Emit(EventType.ReFreshRank2);
        if (klist1 != null)
        {
            klist1.NumItems = kdata1.Count;
            klist1.RefreshVirtualList();
            klist1.ScrollTo(System.Numerics.Vector2.Zero, false);
        }

        if (Over)
        {
            c1?.SelectedIndex = 1;
            RefreshOverUI(rank);
        }
        else
        {
            c1?.SelectedIndex = 0;
            SetText(timeNum, TimeData.TimeConversion(UserData.RankCount));
            SetText(num, rank.ToString(CultureInfo.InvariantCulture));
            num?.Visible = rank > 0;
            numLabel?.Visible = rank > 0;
            numBg?.Visible = rank > 0;
        }
    }

    /// <summary>Fills the row of rank <paramref name="index"/> + 1.</summary>
    public void RenderListItem(int index, GObject obj)
    {
        if (obj is GComponent row && index >= 0 && index < kdata1.Count)
        {
            Fill(row, index + 1, kdata1[index], IsOwn(kdata1[index]));
        }
    }

    /// <summary>The face of a round that is over: the place, its reward (or why there is none) and the button's word.</summary>
    public void RefreshOverUI(int rank)
    {
        num?.Visible = false;
        resultC1?.SelectedIndex = 0;
        var rewarded = rank is >= 1 and <= PersonalRankSystem.RewardedRanks;
        ok?.Title = Tr(rewarded && UserData.data.is_get_rank == 1 ? "34" : "128");
        if (rank <= 0)
        {
            resultC1?.SelectedIndex = 2;
            return;
        }

        SetText(propsNum, "x" + getPropsNum(rank <= 3 ? rank - 1 : 3));
        if (rank <= 3)
        {
            iconProps?.Url = "icon_sin_coin";
        }
        else if (rewarded)
        {
            iconProps?.Url = "icon_props_revoke";
        }
        else
        {
            resultC1?.SelectedIndex = 1;
        }

        SetText(resultRank, rank.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The reward count of entry <paramref name="kc"/> of the reward table, as text.</summary>
    public static string getPropsNum(int kc) => PersonalRankSystem.RewardCount(kc).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Once a second while the window shows a running round: its time left. When the round ends with the
    /// window open, the final table is asked for.
    /// </summary>
    public void heartTime()
    {
        if (Over || !Window.IsShown(WindowName) || content is not { Visible: true })
        {
            return;
        }

        if (UserData.RankCount != 0)
        {
            SetText(timeNum, TimeData.TimeConversion(UserData.RankCount));
            return;
        }

        GetData(true);
    }

    /// <summary>
    /// The button of a round that is over: with a reward waiting it is claimed once (the window closes at
    /// once and the wait window shows until the server answers); without one the button only closes.
    /// </summary>
    public void ClickOk()
    {
        if (kGo)
        {
            return;
        }

        kGo = true;
        if (UserData.data.is_get_rank != 1)
        {
            Window.ViewClose(WindowName);
            return;
        }

        content?.Visible = false;
        GameLoadView.Open(1);
        SetText(num, "");
        Window.ViewClose(WindowName);
        PersonalRankSystem.Instance.Claim((replied, granted) =>
        {
            GameLoadView.Close();
            if (granted)
            {
                SoundManager.ins?.PlayEffect(29);
            }
            else
            {
                if (!replied)
                {
                    LogUtils.Warn("ranking reward: no answer");
                }

                GameHost.Current?.Delay(RankingReply.PopUpDelay, () => GamePopUpLabel.Show(RankingReply.NoAnswerText, true));
            }
        });
    }

    /// <summary>Closes the window.</summary>
    public void ClickClose() => Window.ViewClose(WindowName);

    /// <summary>Shows a short notice (the pop-up label).</summary>
    public static void pop(string id) => GamePopUpLabel.Show(id, true);

    private static bool IsOwn(RankEntry e) => e.UserId != 0 && e.UserId == UserData.data.uuid;

    private void Fill(GComponent row, int place, RankEntry entry, bool own)
    {
        var r = Parts(row);
        if (place <= 3)
        {
            r.Rank?.SelectedIndex = 0;
            r.Icon?.Url = TrophyIcon + place.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            r.Rank?.SelectedIndex = 1;
            SetText(r.RankNum, place.ToString(CultureInfo.InvariantCulture));
        }

        var band = PersonalRankSystem.BandOf(place);
        r.Props?.SelectedIndex = band < 0 ? 2 : band < 3 ? 0 : 1;
        if (band >= 0)
        {
            SetText(r.CoinNum, getPropsNum(band));
        }

        r.Bg?.SelectedIndex = own ? 1 : 0;
        var name = entry.Name.Length > 0 ? entry.Name : Unnamed(entry.UserId);
        SetText(own ? r.TitleOwn : r.Title, name);
        SetText(r.StarNum, entry.Stars.ToString(CultureInfo.InvariantCulture));
    }

    private static string Unnamed(long id) => StringUtils.Format(Tr("5524"), id.ToString(CultureInfo.InvariantCulture));

    private Row Parts(GComponent row)
    {
        if (!rows.TryGetValue(row, out var parts))
        {
            parts = new Row(ControllerOf(row, "rank"), ControllerOf(row, "props"), ControllerOf(row, "bg"), Child<GLoader>(row, "icon"),
                Child<GTextField>(row, "rank_num"), Child<GTextField>(row, "coin_num"), Child<GTextField>(row, "title"),
                Child<GTextField>(row, "title_own"), Child<GTextField>(row, "star_num"));
            rows[row] = parts;
        }

        return parts;
    }

    private static void SetText(GTextField? field, string value)
    {
        if (field != null && field.Text != value)
        {
            field.Text = value;
        }
    }

    /// <summary>The parts of a row, found once per row object.</summary>
    private sealed record Row(Controller? Rank, Controller? Props, Controller? Bg, GLoader? Icon, GTextField? RankNum, GTextField? CoinNum,
        GTextField? Title, GTextField? TitleOwn, GTextField? StarNum);
}
