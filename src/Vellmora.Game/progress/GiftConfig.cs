namespace VellmoraGame;

// The gift configuration asset "Vellmora/Config/GiftConfig"; member names are its JSON names.

/// <summary>The gift table.</summary>
public sealed class GiftConfig
{
    /// <summary>The gifts.</summary>
    public List<GiftConfigNode>? gift;
}

/// <summary>One gift: its id text and its items.</summary>
public sealed class GiftConfigNode
{
    /// <summary>The gift's id, decimal text.</summary>
    public string? id;

    /// <summary>What it grants.</summary>
    public List<ItemConfigNode>? items;
}

/// <summary>An item and its count, in gifts and reward lists.</summary>
public sealed class ItemConfigNode
{
    /// <summary>The kind, an <see cref="ITEM_TYPE"/> value.</summary>
    public int id;

    /// <summary>How many.</summary>
    public int count;

    /// <summary>Granted as a gift.</summary>
    public bool isGift;
}
