using GameBoard;
using GameData;
using GameLocalize;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>The tutorial's lessons: which one a level shows first and how far "continue" may go.</summary>
public sealed class GamePlayHelpSystem
{
    private static GamePlayHelpSystem? instance;

    /// <summary>The demo board of the lessons: two layers of 90 cells, kinds 1..5.</summary>
    public static readonly byte[][] FirstBoard =
    {
        Rows((1, "0 3 2 2 4 2 5 4 0"), (2, "0 4 4 2 5 3 4 4 0"), (3, "0 2 1 4 0 5 2 2 0"), (4, "0 5 4 2 3 5 3 2 0")),
        Rows((2, "0 2 4 5 4 1 3 0 0"), (3, "0 4 3 3 3 2 2 0 0"), (4, "0 5 5 3 1 5 4 0 0")),
    };

    /// <summary>The process-wide instance.</summary>
    public static GamePlayHelpSystem Instance => instance ??= new GamePlayHelpSystem();

    /// <summary>Current lesson: 1 play, 2 undo, 3 hint, 4 shuffle.</summary>
    public byte mStep = 1;

    /// <summary>The script is halted between lessons.</summary>
    public bool mPause;

    /// <summary>The lesson a level opens with.</summary>
    public static byte DecideStep(int level)
    {
        var items = ItemSystem.Instance;
        if (level == 1 || UserData.WindowType == 1)
        {
            return 1;
        }

        if (level == items.GetUnLockLevel(ITEM_TYPE.revoke))
        {
            return 2;
        }

        if (level == items.GetUnLockLevel(ITEM_TYPE.hint))
        {
            return 3;
        }

        return level == items.GetUnLockLevel(ITEM_TYPE.refresh) ? (byte)4 : (byte)1;
    }

    /// <summary>The highest lesson the player's current level has unlocked.</summary>
    public static byte GetMaxStep()
    {
        var items = ItemSystem.Instance;
        var cur = LevelSystem.Instance.mCurLevel;
        if (cur >= items.GetUnLockLevel(ITEM_TYPE.refresh))
        {
            return 4;
        }

        if (cur >= items.GetUnLockLevel(ITEM_TYPE.hint))
        {
            return 3;
        }

        return cur < items.GetUnLockLevel(ITEM_TYPE.revoke) ? (byte)1 : (byte)2;
    }

    /// <summary>The title text id of a lesson.</summary>
    public static string ktitle(int step) => step switch { 2 => "65", 3 => "66", 4 => "67", _ => "103" };

    /// <summary>Chooses the lesson for <paramref name="level"/> (−1 keeps the current one) and resumes.</summary>
    public void Reset(int level)
    {
        if (level != -1)
        {
            mStep = DecideStep(level);
        }

        mPause = false;
    }

    /// <summary>Goes to the next lesson; false when the window should close.</summary>
    public bool Next()
    {
        if (mStep == 4)
        {
            return false;
        }

        mPause = true;
        mStep++;
        if (mStep <= GetMaxStep())
        {
            Reset(-1);
            return true;
        }

        mStep = GetMaxStep();
        return false;
    }

    private static byte[] Rows(params (int Row, string Cells)[] rows)
    {
        var layer = new byte[90];
        foreach (var (row, cells) in rows)
        {
            var values = cells.Split(' ');
            for (var c = 0; c < 9; c++)
            {
                layer[row * 9 + c] = byte.Parse(values[c], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return layer;
    }

    internal static void ResetForTests() => instance = null;
}

/// <summary>The tutorial window "help": the lesson's title over a small demo board and tray.</summary>
public sealed class GamePlayHelpWindow : GameUIBase
{
    /// <summary>Scale of the demo tiles.</summary>
    public const float SCALE = 0.63f;

    /// <summary>The demo layers.</summary>
    public readonly List<GComponent> mLayerNodes = new();

    private GObject? node;

    /// <inheritdoc/>
    public override void Init()
    {
        node = Child<GObject>("node");
        if (node != null)
        {
            node.X -= 30;
            node.Y += 100;
        }

        if (Child<GObject>("node2") is { } node2)
        {
            node2.X -= 40;
            node2.Y += 100;
        }

        OnClickWithChild("btn_cancel", CloseWindow);
        OnClickWithChild("continue", () =>
        {
            if (GamePlayHelpSystem.Instance.Next())
            {
                Redraw();
            }
            else
            {
                CloseWindow();
            }
        });
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        GameLogic.Instance.AddState(GameStatus.popwindow);
        GamePlayHelpSystem.Instance.Reset(GameLogic.Instance.mLevel);
        Redraw();
    }

    private static void CloseWindow()
    {
        GameLogic.Instance.SetState(GameStatus.ready);
        Window.ViewClose("help");
    }

    private void Redraw()
    {
        var step = GamePlayHelpSystem.Instance.mStep;
        if (mFGUI?.GetChild("title") is GTextField title)
        {
            title.Text = LocalizeSystem.Instance.Get(GamePlayHelpSystem.ktitle(step));
        }

        var items = ItemSystem.Instance;
        var cur = LevelSystem.Instance.mCurLevel;
        foreach (var (btn, lockName, id) in new[] { ("btn_game_revoke", "revoke_lock", ITEM_TYPE.revoke), ("btn_game_hint", "hint_lock", ITEM_TYPE.hint), ("btn_refresh", "refresh_lock", ITEM_TYPE.refresh) })
        {
            var locked = cur < items.GetUnLockLevel(id);
            if (mFGUI?.GetChild(btn) is GComponent b)
            {
                b.Visible = !locked;
                if (b.GetChild("num") is GTextField num)
                {
                    num.Text = "10";
                }
            }

            if (mFGUI?.GetChild(lockName) is { } l)
            {
                l.Visible = locked;
            }
        }

        BuildBoard();
    }

    private void BuildBoard()
    {
        foreach (var n in mLayerNodes)
        {
            n.Dispose();
        }

        mLayerNodes.Clear();
        if (mFGUI == null || node == null)
        {
            return;
        }

        const float cell = 120 * SCALE;
        for (var layer = 0; layer < GamePlayHelpSystem.FirstBoard.Length; layer++)
        {
            var ln = new GComponent { Name = GameLogic.mLayerName + layer };
            ln.SetSize(mFGUI.Width, mFGUI.Height);
            if (layer % 2 == 1)
            {
                ln.SetPosition(cell / 2, -cell / 2);
            }

            ln.Touchable = false;
            mFGUI.AddChild(ln);
            mLayerNodes.Add(ln);
            var cells = GamePlayHelpSystem.FirstBoard[layer];
            for (var k = 0; k < cells.Length; k++)
            {
                if (cells[k] == 0 || CardPool.Instance.Get() is not { mFnode: { } tile } block)
                {
                    continue;
                }

                block.SetLayer(layer);
                block.SetIndex(k);
                block.RefreshIcon(cells[k]);
                block.mData = cells[k];
                block.ChangeColor(layer == GamePlayHelpSystem.FirstBoard.Length - 1);
                tile.SetScale(SCALE, SCALE);
                tile.SetPosition(node.X + k % 9 * cell, node.Y + k / 9 * cell);
                tile.SortingOrder = k;
                ln.AddChild(tile);
            }
        }
    }
}
