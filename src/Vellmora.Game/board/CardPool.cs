using Vellmora.Engine.Logging;
using Vellmora.Engine.UI;

namespace GameBoard;

/// <summary>
/// The single factory of tiles: every <see cref="Get"/> makes a fresh tile with a new "card" node of the
/// UI package "Drovanek", every <see cref="Delete"/> disposes one. Tiles are not recycled. Main thread only.
/// </summary>
public sealed class CardPool
{
    /// <summary>The UI package of the card.</summary>
    public const string PackageName = "Drovanek";

    /// <summary>The resource path of that package.</summary>
    public const string PackagePath = "Vellmora/FGUI/Drovanek";

    /// <summary>The component of a tile.</summary>
    public const string CardName = "card";

    private static CardPool? instance;

    private CardPool()
    {
    }

    /// <summary>The single pool, created on first use.</summary>
    public static CardPool Instance => instance ??= new CardPool();

    /// <summary>
    /// A new tile: no position (−1), no flags, lit, tappable, bound to a new "card" node whose pivot is its
    /// centre and its anchor. Null, with the error line "初始化方块内存池错误！Card节点创建失败", when the
    /// package cannot make the card; the board then cannot be built.
    /// </summary>
    public BlockControl? Get()
    {
        // The loading screen adds the package at start-up; a tool or test that starts straight at the
        // board gets it added here rather than a board without tiles.
        if (UIPackage.GetByName(PackageName) == null)
        {
            UIPackage.AddPackage(PackagePath);
        }

        if (UIPackage.CreateObject(PackageName, CardName) is not GComponent node)
        {
            Log.Error("初始化方块内存池错误！Card节点创建失败");
            return null;
        }

        node.SetPivot(0.5f, 0.5f, true);
        var block = new BlockControl();
        block.SetNode(node);
        return block;
    }

    /// <summary>Disposes the tile's node; the tile itself is dropped.</summary>
    public void Delete(BlockControl? block)
    {
        block?.mFnode?.Dispose();
    }

    /// <summary>Forgets the pool; for tests.</summary>
    internal static void ResetForTests() => instance = null;
}
