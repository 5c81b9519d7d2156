using Common;
using GameBoard;
using GameData;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI;
using WindowManager = ViewManager.Window;

namespace Vellmora.Desktop.Screens;

/// <summary>
/// A bot for smoke tests: every few frames it taps a free tile whose kind already waits in the tray
/// (else any free tile), closes the tutorial, and logs "autoplay: won level N" or "autoplay: lost level N".
/// </summary>
public sealed class AutoPlayer : IDisposable
{
    private readonly GameHost host;
    private int wait;
    private bool reported;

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
            Log.Info($"autoplay: won level {logic.mLevel} with {UserData.Gstar} stars");
        }
        else if (logic.CheckState(GameStatus.fail))
        {
            reported = true;
            Log.Info($"autoplay: lost level {logic.mLevel}");
        }
    }

    private void Step()
    {
        if (++wait < 6)
        {
            return;
        }

        wait = 0;
        if (WindowManager.IsShown("help") && WindowManager.mUI["help"].GetChild("btn_cancel") is { } close)
        {
            close.OnClick.Call(new TouchEvent(close, default));
            return;
        }

        var logic = GameLogic.Instance;
        if (!logic.AcceptsTaps || logic.mMap is not { } map)
        {
            return;
        }

        reported = false;
        var tray = logic.mEliminate?.logic_list.Select(b => b.mData).ToList() ?? new List<byte>();
        (int Layer, int Cell)? pick = null;
        for (var layer = map.layerCount - 1; layer >= 0; layer--)
        {
            var cells = map.map[layer].data;
            for (var k = 0; k < cells.Count; k++)
            {
                if (cells[k] == 0 || !logic.CheckBlockClickEnable(layer, k))
                {
                    continue;
                }

                if (tray.Contains(cells[k]))
                {
                    Tap(logic, layer, k);
                    return;
                }

                pick ??= (layer, k);
            }
        }

        if (pick is { } p)
        {
            Tap(logic, p.Layer, p.Cell);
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
