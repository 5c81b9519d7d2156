using System.Numerics;
using Common;
using GameBoard;
using GameData;
using GameUI;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI;
using VellmoraGame;
using WindowManager = ViewManager.Window;

namespace Vellmora.Desktop.Screens;

/// <summary>
/// A bot for smoke tests and the bench: every fifth of a second it taps a free tile, preferring a kind that
/// completes a set with the tray, then one already waiting, then the most plentiful; it closes the tutorial, goes on from the win screen, and logs "autoplay: won level N" or "autoplay: lost level N".
/// </summary>
public sealed class AutoPlayer : IDisposable
{
    // A step every fifth of a second of game time, whatever the frame rate: two seconds on the win screen.
    private const double StepSeconds = 0.2;
    private const int WinScreenSteps = 10;
    private readonly GameHost host;
    private double wait;
    private const int HomeSteps = 5;
    private int winScreenSteps;
    private int homeSteps;
    private bool reported;

    /// <summary>Whether the bot leaves the win screen by its continue button to play the next level.</summary>
    public bool ContinueAfterWin { get; set; } = true;

    /// <summary>How the last attempt ended, as the bot saw it; <see cref="RunOutcome.Playing"/> until it ends.</summary>
    public RunOutcome Outcome { get; private set; } = RunOutcome.Playing;

    /// <summary>Starts tapping on <paramref name="host"/>.</summary>
    public AutoPlayer(GameHost host)
    {
        this.host = host;
        host.OnFrame(Step);
        EventSystem.Instance.On(EventType.GameFlyCompleteMsg, "AutoPlayer", () => Report());
        EventSystem.Instance.On<bool, byte>(EventType.GameRemoveMsg, "AutoPlayer", (_, _) => Report());
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        host.OffFrame(Step);
        EventSystem.Instance.Off(EventType.GameFlyCompleteMsg, "AutoPlayer");
        EventSystem.Instance.Off(EventType.GameRemoveMsg, "AutoPlayer");
    }

    private void Report()
    {
        var logic = GameLogic.Instance;
        if (reported)
        {
            return;
        }

        if (logic.CheckState(GameStatus.win))
        {
            reported = true;
            Outcome = RunOutcome.Won;
            Log.Info($"autoplay: won level {logic.mLevel} with {UserData.Gstar} stars");
        }
        else if (logic.CheckState(GameStatus.fail))
        {
            reported = true;
            Outcome = RunOutcome.Lost;
            Log.Info($"autoplay: lost level {logic.mLevel}");
        }
    }

    private void Step()
    {
        wait += host.DeltaTime;
        if (wait < StepSeconds - 1e-6)
        {
            return;
        }

        wait = 0;
        if (WindowManager.IsShown("help") && WindowManager.mUI["help"].GetChild("btn_cancel") is { } close)
        {
            close.OnClick.Call(new TouchEvent(close, default));
            return;
        }

        // A win is looked at for a moment, then the bot goes on to the next level as a player would.
        if (WindowManager.IsShown("clear_star"))
        {
            if (ContinueAfterWin && ++winScreenSteps >= WinScreenSteps && WindowManager.mUI["clear_star"].GetChild("btn_ok") is { Visible: true } ok)
            {
                winScreenSteps = 0;
                ok.OnClick.Call(new TouchEvent(ok, default));
            }

            return;
        }

        winScreenSteps = 0;
        if (!WindowManager.IsShown(GameLogic.PlayWindowName))
        {
            HomeStep();
            return;
        }

        homeSteps = 0;
        var logic = GameLogic.Instance;
        if (!logic.AcceptsTaps || logic.mMap is not { } map)
        {
            return;
        }

        reported = false;
        Outcome = RunOutcome.Playing;
        var tray = logic.mEliminate?.logic_list.Select(b => b.mData).ToList() ?? new List<byte>();
        var free = new Dictionary<byte, List<(int Layer, int Cell)>>();
        for (var layer = map.layerCount - 1; layer >= 0; layer--)
        {
            var cells = map.map[layer].data;
            for (var k = 0; k < cells.Count; k++)
            {
                if (cells[k] != 0 && logic.CheckBlockClickEnable(layer, k))
                {
                    if (!free.TryGetValue(cells[k], out var list))
                    {
                        free[cells[k]] = list = new List<(int, int)>();
                    }

                    list.Add((layer, k));
                }
            }
        }

        // A kind that can make a set now beats one already waiting, which beats one with many free
        // copies: the bot then wins most levels, so a run shows the whole of a level, not its start.
        var best = free
            .Select(kv => (Tiles: kv.Value, InTray: tray.Count(t => t == kv.Key)))
            .OrderByDescending(k => k.InTray + k.Tiles.Count >= 3)
            .ThenByDescending(k => k.InTray)
            .ThenByDescending(k => k.Tiles.Count)
            .Select(k => k.Tiles)
            .FirstOrDefault();
        if (best is { Count: > 0 })
        {
            Tap(logic, best[0].Layer, best[0].Cell);
        }
    }

    // Back on the home page: the bot lets the after-win sequence play, answers its windows and guides the
    // quickest way out, and after a moment presses the play button for the next level.
    private void HomeStep()
    {
        if (!ContinueAfterWin || Main.ins?.MainView is not { Home: { } home } main)
        {
            return;
        }

        if (home.GameGuide != null)
        {
            home.TouchEnd(new Vector2(1, 1));
            return;
        }

        if (WindowManager.AnyWindowUp())
        {
            WindowManager.Back();
            return;
        }

        if (!host.Stage.Root.Touchable || home.mHomeEvent.Running() || main.CurrentPage != GameMainView.HomePage)
        {
            homeSteps = 0;
            return;
        }

        if (++homeSteps >= HomeSteps && home.PlayButton is { } play)
        {
            homeSteps = 0;
            play.OnClick.Call(new TouchEvent(play, default));
        }
    }

    private static void Tap(GameLogic logic, int layer, int cell)
    {
        if (logic.FindBlock(layer, cell) is { } block)
        {
            logic.BlockFocusIn(block);
            logic.TouchEnd(block);
        }
    }
}
