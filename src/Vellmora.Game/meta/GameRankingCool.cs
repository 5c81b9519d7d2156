using System.Globalization;
using GameData;
using GameRank;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using ViewManager;

namespace GameUI;

/// <summary>
/// The window "ranking_cool", shown instead of the ranking while the player has no rank and no reward
/// waits: it first checks, behind the "load" wait window, that the server answers, then shows how to get
/// on the board and the prizes of the top ten. Without an answer it closes and says so. Main thread only.
/// </summary>
public sealed class GameRankingCool : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "ranking_cool";

    /// <summary>The main thread's context, for the reply.</summary>
    public SynchronizationContext? mainThreadSynContext;

    private readonly GTextField?[] prizes = new GTextField?[4];
    private GComponent? content;
    private int request;

    /// <summary>The window's content (hidden while the server is asked).</summary>
    public GComponent? Content => content;

    /// <inheritdoc/>
    public override void Init()
    {
        content = Child<GComponent>("content");
        for (var i = 0; i < prizes.Length; i++)
        {
            prizes[i] = Child<GTextField>(content, "prize" + (i + 1).ToString(CultureInfo.InvariantCulture) + "_num");
        }

        mainThreadSynContext = SynchronizationContext.Current ?? GameHost.Current?.Context;
        OnClickWithChild(content, "btn_cancel", ClickClose);
        OnClickWithChild(content, "btn_ok", ClickClose);
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        content?.Visible = false;
        GameLoadView.Open(1);
        var asked = ++request;
        RankingReply.Ask("getRankData", mainThreadSynContext, reply =>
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

            GameLoadView.Close();
            ShowPrizes();
            content?.Visible = true;
        });
    }

    /// <summary>Closes the window.</summary>
    public void ClickClose() => Window.ViewClose(WindowName);

    // The prizes by band, from the reward table of the configuration: what a place shows is what it gets.
    private void ShowPrizes()
    {
        for (var i = 0; i < prizes.Length; i++)
        {
            if (prizes[i] is { } field)
            {
                field.Text = "x" + PersonalRankSystem.RewardCount(i).ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
