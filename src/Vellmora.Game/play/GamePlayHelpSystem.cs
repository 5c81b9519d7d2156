using System.Globalization;
using GameBoard;
using GameData;
using VellmoraGame;

namespace GameUI;

/// <summary>
/// The tutorial's script: which lesson a level shows first, how far "continue" may go, the miniature
/// two-layer demo board and the tick-by-tick demonstration of each lesson. Lives for the whole process;
/// <see cref="GamePlayHelpWindow"/> draws what it decides.
/// </summary>
public sealed class GamePlayHelpSystem
{
    /// <summary>Ticks after which lesson 1 starts again: it loops every five seconds.</summary>
    public const int PlayLessonTicks = 50;

    /// <summary>The board of lessons 1 to 4: two layers of 90 cells, kinds 1..5; layer 1 lies above layer 0.</summary>
    public static readonly byte[][] FirstBoard =
    {
        Rows((1, "0 3 2 2 4 2 5 4 0"), (2, "0 4 4 2 5 3 4 4 0"), (3, "0 2 1 4 0 5 2 2 0"), (4, "0 5 4 2 3 5 3 2 0")),
        Rows((2, "0 2 4 5 4 1 3 0 0"), (3, "0 4 3 3 3 2 2 0 0"), (4, "0 5 5 3 1 5 4 0 0")),
    };

    /// <summary>The board the shuffle lesson turns the first one into: the same cells, other kinds.</summary>
    public static readonly byte[][] SecondBoard =
    {
        Rows((1, "0 6 8 8 9 8 2 9 0"), (2, "0 9 9 8 2 6 9 9 0"), (3, "0 8 7 9 0 2 8 8 0"), (4, "0 2 9 8 6 2 6 8 0")),
        Rows((2, "0 8 9 2 9 7 6 0 0"), (3, "0 9 6 6 6 8 8 0 0"), (4, "0 2 2 6 7 2 9 0 0")),
    };

    private static GamePlayHelpSystem? instance;

    /// <summary>The process-wide instance.</summary>
    public static GamePlayHelpSystem Instance => instance ??= new GamePlayHelpSystem();

    /// <summary>Seconds per script tick.</summary>
    public float mFrameTime = 0.1f;

    /// <summary>The demo board as the script has left it: kinds by layer and cell, 0 empty.</summary>
    public byte[][] mMap = Copy(FirstBoard);

    /// <summary>Ticks since the current lesson (re)started.</summary>
    public int mTime;

    /// <summary>Current lesson: 1 play, 2 undo, 3 hint, 4 shuffle.</summary>
    public byte mStep = 1;

    /// <summary>The script is halted between lessons.</summary>
    public bool mPause;

    /// <summary>The window that draws the demonstration, while one is bound.</summary>
    public GamePlayHelpWindow? mView;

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

    /// <summary>
    /// Chooses the lesson for <paramref name="level"/> (−1 keeps the current one), reloads the first
    /// board, has the window redraw and starts the lesson's script from tick 0.
    /// </summary>
    public void Reset(int level)
    {
        if (level != -1)
        {
            mStep = DecideStep(level);
        }

        Restart();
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

    /// <summary>One script tick: the clock of the lesson advances and the lesson does what falls on it.</summary>
    public void Tick()
    {
        if (mPause)
        {
            return;
        }

        mTime++;
        switch (mStep)
        {
            case 1:
                PlayLesson();
                break;
            case 2:
                UndoLesson();
                break;
            case 3:
                HintLesson();
                break;
            case 4:
                ShuffleLesson();
                break;
        }
    }

    /// <summary>A demo tap: the cell empties and the window flies its tile to the next demo tray slot.</summary>
    public void Add(int layer, int idx)
    {
        mMap[layer][idx] = 0;
        mView?.FlyToTray(layer, idx);
    }

    /// <summary>Reloads the first board.</summary>
    public void ResetMap() => mMap = Copy(FirstBoard);

    /// <summary>A fresh copy of the shuffle lesson's board.</summary>
    public static byte[][] GetMap2() => Copy(SecondBoard);

    /// <summary>
    /// True when no occupied cell of the layer above overlaps cell <paramref name="index"/> of
    /// <paramref name="layer"/>. Odd layers are displaced half a cell right and up, so an odd tile lies over
    /// the even cells above-left of it and an even tile under the odd cells below-right of it.
    /// </summary>
    public bool CheckBlockClickEnable(int layer, int index)
    {
        if (layer >= mMap.Length - 1)
        {
            return true;
        }

        var above = mMap[layer + 1];
        if (layer % 2 == 1)
        {
            return !(above[index] != 0 || (index < 89 && above[index + 1] != 0)
                || (index > 8 && above[index - 9] != 0) || (index >= 8 && above[index - 8] != 0));
        }

        return !(above[index] != 0 || (index > 0 && above[index - 1] != 0)
            || (index <= 80 && above[index + 9] != 0) || (index <= 81 && above[index + 8] != 0));
    }

    private void PlayLesson()
    {
        // Three sets of the top layer: kind 2, kind 3, kind 4, each vanishing once its third tile lands.
        switch (mTime)
        {
            case 5: Add(1, 19); break;
            case 9: Add(1, 32); break;
            case 13: Add(1, 33); break;
            case 17: mView?.Vanish(); break;
            case 20: Add(1, 29); break;
            case 24: Add(1, 30); break;
            case 28: Add(1, 31); break;
            case 32: mView?.Vanish(); break;
            case 36: Add(1, 20); break;
            case 40: Add(1, 22); break;
            case 44: Add(1, 28); break;
            case 46: mView?.Vanish(); break;
            case PlayLessonTicks: Restart(); break;
        }
    }

    private void UndoLesson()
    {
        switch (mTime)
        {
            case 5:
                Add(1, 19);
                break;
            case 14:
                mView?.PressButton("btn_game_revoke", 9);
                break;
            case 15:
                // The undone tile covers its cells again before it lands, as on the play screen.
                mMap[1][19] = FirstBoard[1][19];
                mView?.FlyBack(1, 19);
                break;
            case 20:
                Restart();
                break;
        }
    }

    private void HintLesson()
    {
        switch (mTime)
        {
            case 5:
                Add(1, 29);
                break;
            case 10:
                mView?.PressButton("btn_game_hint", 9);
                break;
            case 11:
                Add(1, 30);
                Add(1, 31);
                break;
            case 16:
            case 30:
                mView?.HintVanish();
                break;
            case 24:
                mView?.PressButton("btn_game_hint", 8);
                break;
            case 26:
                Add(1, 37);
                Add(1, 38);
                Add(1, 41);
                break;
            case 35:
                Restart();
                break;
        }
    }

    private void ShuffleLesson()
    {
        switch (mTime)
        {
            case 6:
                mView?.PressButton("btn_refresh", 9);
                break;
            case 7:
                mMap = GetMap2();
                mView?.ShowSecondBoard(mMap);
                break;
            case 25:
                Restart();
                break;
        }
    }

    private void Restart()
    {
        mTime = 0;
        ResetMap();
        mView?.Redraw();
    }

    private static byte[][] Copy(byte[][] board) => board.Select(l => (byte[])l.Clone()).ToArray();

    private static byte[] Rows(params (int Row, string Cells)[] rows)
    {
        var layer = new byte[90];
        foreach (var (row, cells) in rows)
        {
            var values = cells.Split(' ');
            for (var c = 0; c < 9; c++)
            {
                layer[row * 9 + c] = byte.Parse(values[c], CultureInfo.InvariantCulture);
            }
        }

        return layer;
    }

    internal static void ResetForTests() => instance = null;
}
