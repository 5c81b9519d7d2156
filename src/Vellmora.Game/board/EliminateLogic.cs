using System.Numerics;
using Common;
using GameSound;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;

namespace GameBoard;

/// <summary>
/// The tray of seven slots below the board, kept twice. The logical list <see cref="logic_list"/> decides
/// at once (sets, fullness, hints, undo); the visual slots <see cref="mUI"/> follow with flights, slides
/// and shrinks on the toolkit's tweens. Also keeps the undo record and the queue of tapped tiles. Created
/// once by the level controller with the play screen. Main thread only: taps, the frame step and the tween
/// completions all run there.
/// </summary>
public sealed class EliminateLogic
{
    /// <summary>Slots of the tray; a tray of this many tiles is full.</summary>
    public const int SlotCount = 7;

    /// <summary>Distance between two slots.</summary>
    public const float SlotPitch = 116;

    /// <summary>Flight speed into the tray, units per second.</summary>
    public const float FlySpeed = 2700;

    /// <summary>Time of a slide to a neighbouring slot.</summary>
    public const float SlideTime = 0.1f;

    /// <summary>Sound effect of a vanishing set.</summary>
    public const int RemoveSound = 6;

    /// <summary>The play screen's root; tray tiles are its children.</summary>
    public GComponent? parent;

    /// <summary>The slot reference, the play screen's "grooveNode".</summary>
    public GObject? startNode;

    /// <summary>The tiles in the tray, tiles of one kind side by side. Never holds three alike once a push is processed.</summary>
    public readonly List<BlockControl> logic_list = new();

    /// <summary>Tiles per kind in <see cref="logic_list"/>, in the order the kinds first came.</summary>
    public readonly OrderedDictionary<byte, byte> logic_map = new();

    /// <summary>The visual slots: slot i shows entry i; entries of a vanishing set are emptied (null).</summary>
    public readonly List<BlockControl?> mUI = new();

    /// <summary>The undo record: tiles still waiting in the tray, in the order they were tapped.</summary>
    public readonly List<BlockControl> mRecord = new();

    /// <summary>Tapped tiles waiting to enter the tray.</summary>
    public readonly Queue<BlockControl> mPushList = new();


    /// <summary>Creates the empty tray of the play screen <paramref name="parent"/>.</summary>
    public EliminateLogic(GComponent? parent)
    {
        this.parent = parent;
    }

    /// <summary>A set is vanishing; no other set starts meanwhile.</summary>
    public bool Removing { get; private set; }

    /// <summary>The slots are sliding after a set vanished (stays set when the tray is then empty, until <see cref="Clear"/>).</summary>
    public bool Refreshing { get; private set; }

    /// <summary>Sets the slot reference.</summary>
    public void SetStartNode(GObject? node) => startNode = node;

    /// <summary>Queues a tapped tile; false, and nothing queued, when the tray is full.</summary>
    public bool Push(BlockControl block)
    {
        if (CheckFull(0))
        {
            return false;
        }

        mPushList.Enqueue(block);
        return true;
    }

    /// <summary>The frame step: brings at most one queued tile into the tray; a queued tile waits while the tray is full.</summary>
    public void Update()
    {
        if (mPushList.Count == 0 || CheckFull(0))
        {
            return;
        }

        var tile = mPushList.Dequeue();
        tile.SetClickEnable(false, false);
        tile.ChangeColor(true);
        Push_Logic(tile);
        var remove = CheckRemove_Logic();
        Record(tile, remove);
        Push_UI(tile);
        GameLogic.Instance.CheckGameResult();
    }

    /// <summary>True when <paramref name="c"/> more tiles would not fit.</summary>
    public bool CheckFull(int c) => logic_list.Count + c > SlotCount - 1;

    /// <summary>True when the tray holds seven tiles: the level is lost.</summary>
    public bool CheckOver() => logic_list.Count > SlotCount - 1;

    /// <summary>The last tile of the undo record, if any.</summary>
    public BlockControl? GetLast() => mRecord.Count > 0 ? mRecord[^1] : null;

    /// <summary>True when there is a last recorded tile and it is not flying.</summary>
    public bool CheckRevoke() => GetLast() is { mFly: false };

    /// <summary>Inserts the tile after the last tile of its kind (or at the end) and counts it; returns its position.</summary>
    public int Push_Logic(BlockControl tile)
    {
        var pos = logic_list.Count;
        for (var i = logic_list.Count - 1; i >= 0; i--)
        {
            if (logic_list[i].mData == tile.mData)
            {
                pos = i + 1;
                break;
            }
        }

        logic_list.Insert(pos, tile);
        logic_map[tile.mData] = (byte)(logic_map.GetValueOrDefault(tile.mData) + 1);
        return pos;
    }

    /// <summary>Takes the first kind with three or more tiles out of the logical tray at once; true when a set went.</summary>
    public bool CheckRemove_Logic()
    {
        if (logic_list.Count < 3)
        {
            return false;
        }

        for (var k = 0; k < logic_map.Count; k++)
        {
            var (kind, count) = logic_map.GetAt(k);
            if (count < 3)
            {
                continue;
            }

            logic_map.SetAt(k, (byte)(count - 3));
            var removed = 0;
            for (var i = 0; i < logic_list.Count && removed < 3;)
            {
                if (logic_list[i].mData == kind)
                {
                    logic_list[i].mInSet = true;
                    logic_list.RemoveAt(i);
                    removed++;
                }
                else
                {
                    i++;
                }
            }

            return true;
        }

        return false;
    }

    /// <summary>Records a tapped tile for undo; a tile that completed a set is not recorded and takes the last two of its kind out.</summary>
    public void Record(BlockControl tile, bool remove)
    {
        if (!remove)
        {
            mRecord.Add(tile);
            return;
        }

        var taken = 0;
        for (var i = mRecord.Count - 1; i >= 0 && taken < 2; i--)
        {
            if (mRecord[i].mData == tile.mData)
            {
                mRecord.RemoveAt(i);
                taken++;
            }
        }
    }

    /// <summary>Puts the tile into its slot after the last resting-or-flying tile of its kind and starts its flight.</summary>
    public void Push_UI(BlockControl tile)
    {
        var slot = mUI.Count;
        for (var i = mUI.Count - 1; i >= 0; i--)
        {
            if (mUI[i] is { } t && t.mData == tile.mData)
            {
                slot = i + 1;
                break;
            }
        }

        mUI.Insert(slot, tile);
        if (tile.mFnode is { } node)
        {
            // Re-parented without a jump on screen: the layer's displacement moves with the tile.
            node.RemoveFromParent();
            node.SortingOrder = slot;
            parent?.AddChild(node);
            var offset = GameLogic.Instance.GetCurMapLayerPosition(tile.GetLayer());
            node.SetPosition(node.X + offset.X, node.Y + offset.Y);
        }

        tile.mFly = true;
        RefreshPosition(0, -1, null);
    }

    /// <summary>
    /// Re-targets the tiles of slots <paramref name="start"/> to <paramref name="end"/> − 1 (−1: to the end):
    /// flying tiles have their flight re-aimed, resting ones slide in 0.1 s. <paramref name="callback"/> runs
    /// once every slot with a tile is done; never for an empty range.
    /// </summary>
    public void RefreshPosition(int start, int end, CallBack? callback)
    {
        if (end == -1 || end > mUI.Count)
        {
            end = mUI.Count;
        }

        if (mUI.Count == 0 || start >= mUI.Count)
        {
            return;
        }

        // The count of slots done is kept only when someone waits for it.
        Action? one = callback == null ? null : CountTo(end - start, callback);
        for (var i = start; i < end && i < mUI.Count; i++)
        {
            if (mUI[i] is not { } tile || tile.mFnode is not { } node)
            {
                continue;
            }

            node.SortingOrder = i;
            if (tile.mFly)
            {
                one?.Invoke();
                FlyAni(tile, i, null);
            }
            else
            {
                var target = GetPosition(i, node.Size);
                Animate(node, TweenPropType.XY, new Vector2(node.X, node.Y), target, SlideTime, EaseType.Linear, one);
            }
        }
    }

    // Runs callback on the count-th call.
    private static Action CountTo(int count, CallBack callback)
    {
        var done = 0;
        return () =>
        {
            done++;
            if (done == count)
            {
                callback();
            }
        };
    }

    /// <summary>Flies the tile from where it is to slot <paramref name="index"/> at 2700 units per second; a running flight is re-aimed.</summary>
    public void FlyAni(BlockControl block, int index, CallBack? callback)
    {
        if (block.mFnode is not { } node)
        {
            return;
        }

        var target = GetPosition(index, node.Size);
        if (block.mFly)
        {
            block.mTweener?.Kill();
        }
        else
        {
            block.mFly = true;
        }

        var from = new Vector2(node.X, node.Y);
        var duration = Vector2.Distance(from, target) / FlySpeed;
        block.mTweener = Animate(node, TweenPropType.XY, from, target, duration, null, () =>
        {
            block.mFly = false;
            block.mTweener = null;
            RefreshPosition(0, -1, null);
            Remove_UI();
            callback?.Invoke();
            EventSystem.Instance.Emit(EventType.GameFlyCompleteMsg);
        });
    }

    /// <summary>The position of slot <paramref name="index"/> for a tile node of <paramref name="size"/> (its centre); (0, 0) without a slot reference.</summary>
    public Vector2 GetPosition(int index, Vector2 size)
    {
        if (startNode == null)
        {
            return Vector2.Zero;
        }

        return new Vector2(startNode.X + index * SlotPitch + size.X / 2, startNode.Y + size.Y / 2);
    }

    /// <summary>Starts the vanishing of the first three resting tiles of one kind side by side, unless a set is vanishing already.</summary>
    public void Remove_UI()
    {
        if (Removing)
        {
            return;
        }

        // Only the three tiles the logic took out vanish, never another tile of their kind that landed first.
        for (var i = 0; i < mUI.Count; i++)
        {
            if (mUI[i] is not { mFly: false, mRemoving: false, mInSet: true } first)
            {
                continue;
            }

            if (i + 2 >= mUI.Count)
            {
                return;
            }

            if (mUI[i + 1] is not { mFly: false, mRemoving: false, mInSet: true } second || second.mData != first.mData
                || mUI[i + 2] is not { mFly: false, mRemoving: false, mInSet: true } third || third.mData != first.mData)
            {
                continue;
            }

            mUI[i] = mUI[i + 1] = mUI[i + 2] = null;
            Vanish(first, second, third);
            return;
        }
    }

    // The three tiles of a set, already out of their slots, shrink away; the last one reports the set gone.
    private void Vanish(BlockControl first, BlockControl second, BlockControl third)
    {
        Removing = true;
        SoundManager.ins.PlayEffect(RemoveSound);
        var kind = first.mData;
        RemoveAni(first, null);
        RemoveAni(second, null);
        RemoveAni(third, () => RemoveDone(kind));
    }

    /// <summary>Shrinks the tile away (1.1 in 0.1 s, then 0.1 in 0.12 s), runs <paramref name="callback"/>, then hides and disposes it.</summary>
    public void RemoveAni(BlockControl block, CallBack? callback)
    {
        block.mRemoving = true;
        if (block.mFnode is not { } node)
        {
            callback?.Invoke();
            CardPool.Instance.Delete(block);
            return;
        }

        var scale = new Vector2(node.ScaleX, node.ScaleY);
        Animate(node, TweenPropType.Scale, scale, new Vector2(1.1f), 0.1f, EaseType.Linear, () =>
            Animate(node, TweenPropType.Scale, new Vector2(1.1f), new Vector2(0.1f), 0.12f, EaseType.Linear, () =>
            {
                callback?.Invoke();
                node.Visible = false;
                CardPool.Instance.Delete(block);
            }));
    }

    /// <summary>
    /// Takes the last tapped tile back out of the tray (undo); nothing when there is none or it is still
    /// flying. The caller puts it back on the board.
    /// </summary>
    public BlockControl? Revoke()
    {
        var t = GetLast();
        if (t == null || t.mFly)
        {
            return null;
        }

        mRecord.RemoveAt(mRecord.Count - 1);
        for (var i = mUI.Count - 1; i >= 0; i--)
        {
            if (mUI[i] is { mRemoving: false } u && u.mData == t.mData)
            {
                mUI.RemoveAt(i);
                break;
            }
        }

        RefreshPosition(0, -1, null);
        for (var i = logic_list.Count - 1; i >= 0; i--)
        {
            if (!logic_list[i].mRemoving && logic_list[i].mData == t.mData)
            {
                logic_list.RemoveAt(i);
                break;
            }
        }

        if (logic_map.TryGetValue(t.mData, out var n) && n > 0)
        {
            logic_map[t.mData] = (byte)(n - 1);
        }

        return t;
    }

    /// <summary>
    /// What the hint should complete: kind × 256 + 1 when two neighbours of a kind wait in the tray (searched
    /// from the end), else the last tapped tile's kind × 256 + 2, else 0 (empty tray).
    /// </summary>
    public int Hint()
    {
        for (var i = logic_list.Count - 1; i >= 1; i--)
        {
            if (logic_list[i].mData == logic_list[i - 1].mData)
            {
                return logic_list[i].mData * 256 + 1;
            }
        }

        return GetLast() is { } last ? last.mData * 256 + 2 : 0;
    }

    /// <summary>Empties the tray for a new board: the lists, the queue and the record; the slot tiles are disposed.</summary>
    public void Clear()
    {
        logic_list.Clear();
        logic_map.Clear();
        mRecord.Clear();
        mPushList.Clear();
        foreach (var tile in mUI)
        {
            if (tile != null)
            {
                CardPool.Instance.Delete(tile);
            }
        }

        mUI.Clear();
        Removing = false;
        Refreshing = false;
    }

    // The third tile of a set has shrunk away: close the gaps, let the rest slide up, tell the play screen.
    private void RemoveDone(byte kind)
    {
        for (var i = mUI.Count - 1; i >= 0; i--)
        {
            if (mUI[i] is not { } t || t.mRemoving)
            {
                mUI.RemoveAt(i);
            }
        }

        Removing = false;
        // An emptied tray has nothing to slide and its callback never comes: the flag would stay up
        // until the next removal and tell the runner that every later tile is still moving.
        Refreshing = mUI.Count > 0;
        RefreshPosition(0, -1, () =>
        {
            Refreshing = false;
            Remove_UI();
        });
        EventSystem.Instance.Emit(EventType.GameRemoveMsg, mUI.Count == 0, kind);
    }

    // One tween of the tray.
    private GTweener? Animate(GObject node, TweenPropType prop, Vector2 from, Vector2 to, float duration, EaseType? ease, Action? done)
    {
        var tween = GTween.To(from, to, duration).SetTarget(node, prop);
        if (ease is { } e)
        {
            tween.SetEase(e);
        }

        if (done != null)
        {
            tween.OnComplete(done);
        }

        return tween;
    }
}
