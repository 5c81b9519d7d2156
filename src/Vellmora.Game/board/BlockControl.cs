using GameUtils;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;

namespace GameBoard;

/// <summary>
/// One tile on the board or in the tray: its kind, its packed board position (layer × 256 + cell), its
/// flight and removal flags and whether it may be tapped, bound to one "card" node of the UI package
/// "Drovanek" whose children "load" (icon) and "bg" (background) it tints. Created and disposed only by
/// <see cref="CardPool"/>. Main thread only.
/// </summary>
public sealed class BlockControl
{
    /// <summary>Packed position: layer × 256 + cell index; −1 while the tile has no position.</summary>
    public int mIndex = -1;

    /// <summary>The <see cref="BlockStatus"/> flags.</summary>
    public int state;

    /// <summary>The tile is shown dimmed.</summary>
    public bool grayed;

    /// <summary>A touch began on this tile and has neither ended nor left it.</summary>
    public bool Selected;

    /// <summary>Tint when lit.</summary>
    public Rgba mNormal = new(255, 255, 255, 255);

    /// <summary>Tint when dimmed: 0.6 grey.</summary>
    public Rgba mGrayed = new(153, 153, 153, 255);

    /// <summary>The flight tween running on the node, if any.</summary>
    public GTweener? mTweener;

    /// <summary>The tile's visual node.</summary>
    public GComponent? mFnode;

    /// <summary>The tile's kind (the cell value of the board).</summary>
    public byte mData;

    /// <summary>The tile may be tapped: no higher tile covers it.</summary>
    public bool mClickEnable = true;

    /// <summary>The tile is flying into or along the tray.</summary>
    public bool mFly
    {
        get => (state & (int)BlockStatus.moving) != 0;
        set => state = value ? state | (int)BlockStatus.moving : state & ~(int)BlockStatus.moving;
    }

    /// <summary>
    /// The tray's logic has taken the tile out in a set of three: the screen vanishes exactly these tiles,
    /// once all three rest in their slots.
    /// </summary>
    public bool mInSet;

    /// <summary>The tile belongs to a vanishing set.</summary>
    public bool mRemoving
    {
        get => (state & (int)BlockStatus.removing) != 0;
        set => state = value ? state | (int)BlockStatus.removing : state & ~(int)BlockStatus.removing;
    }

    // The icon addresses of the kinds, made once: every tile of every board asks for one.
    private static readonly string[] IconUrls = Enumerable.Range(0, 256).Select(k => "ui://" + CardPool.PackageName + "/" + IconOf(k)).ToArray();

    // The node's "load" and "bg" children, found once when the node is bound.
    private GObject? loadNode;
    private GObject? bgNode;

    /// <summary>The resource name of the icon of kind <paramref name="kind"/>: "com_pattern01".."com_pattern09", then "com_pattern10" upwards.</summary>
    public static string IconOf(int kind) => kind < 10 ? "com_pattern0" + kind : "com_pattern" + kind;

    /// <summary>Binds the visual node once; a second binding or a missing node is refused with a trace line.</summary>
    public void SetNode(GComponent? node)
    {
        if (mFnode != null)
        {
            LogUtils.Trace("重复设置节点");
            return;
        }

        if (node == null)
        {
            LogUtils.Trace("节点为空");
            return;
        }

        mFnode = node;
        node.Data = this;
        loadNode = node.GetChild("load");
        bgNode = node.GetChild("bg");
    }

    /// <summary>Replaces the layer part of <see cref="mIndex"/>, keeping the cell index.</summary>
    public void SetLayer(int layer) => mIndex = (layer << 8) | (mIndex & 0xFF);

    /// <summary>Puts <paramref name="index"/> in the low 8 bits of <see cref="mIndex"/>, keeping bits 8 to 15 (the layer).</summary>
    public void SetIndex(int index) => mIndex = (mIndex & 0xFF00) | (index & 0xFF);

    /// <summary>The layer: <see cref="mIndex"/> shifted right by 8.</summary>
    public int GetLayer() => mIndex >> 8;

    /// <summary>The cell index: the low 8 bits of <see cref="mIndex"/>.</summary>
    public int GetIndex() => mIndex & 0xFF;

    /// <summary>The sorting order among the nodes of its layer: layer + cell index.</summary>
    public int GetZorder() => GetLayer() + GetIndex();

    /// <summary>Sets whether the tile may be tapped; with <paramref name="colorChange"/> it is also lit or dimmed to match.</summary>
    public void SetClickEnable(bool enable, bool colorChange)
    {
        mClickEnable = enable;
        if (colorChange)
        {
            ChangeColor(enable);
        }
    }

    /// <summary>Lights (true) or dims (false) the "load" and "bg" children; nothing happens when the tile already shows that state.</summary>
    public void ChangeColor(bool lightness)
    {
        if (grayed != lightness)
        {
            return; // lit already when lightness is asked, dimmed already when darkness is
        }

        grayed = !lightness;
        var tint = lightness ? mNormal : mGrayed;
        if (loadNode != null)
        {
            loadNode.Color = tint;
        }

        if (bgNode != null)
        {
            bgNode.Color = tint;
        }
    }

    /// <summary>
    /// Shows the icon of kind <paramref name="id"/>, makes the node visible and scales it to the board scale;
    /// nothing happens for a tile without node, without position or whose node has no "load" loader.
    /// </summary>
    public void RefreshIcon(int id)
    {
        if (mFnode == null || mIndex == -1 || loadNode is not GLoader load)
        {
            return;
        }

        load.Url = id is >= 0 and < 256 ? IconUrls[id] : "ui://" + CardPool.PackageName + "/" + IconOf(id);
        mFnode.Visible = true;
        mFnode.SetScale(GameLogic.BlockScale, GameLogic.BlockScale);
    }
}
