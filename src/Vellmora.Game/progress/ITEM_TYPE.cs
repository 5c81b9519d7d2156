namespace VellmoraGame;

/// <summary>The item kinds; 7 is not assigned. Kinds 9 to 14 hold only during one level.</summary>
public enum ITEM_TYPE
{
    /// <summary>No item; an empty choice.</summary>
    test = 0,

    /// <summary>Coins.</summary>
    coin = 1,

    /// <summary>Undo: take the last tile back out of the tray.</summary>
    revoke = 2,

    /// <summary>Hint: move the tiles completing a set into the tray.</summary>
    hint = 3,

    /// <summary>Shuffle the remaining tiles.</summary>
    refresh = 4,

    /// <summary>Bomb item.</summary>
    boom = 5,

    /// <summary>Replace item.</summary>
    replace = 6,

    /// <summary>One random item (a reward choice, not a stock).</summary>
    randItem = 8,

    /// <summary>Free undo of the crown rank in the current level.</summary>
    crownRevoke = 9,

    /// <summary>Free hint of the crown rank in the current level.</summary>
    crownHint = 10,

    /// <summary>Free shuffle of the crown rank in the current level.</summary>
    crownRefresh = 11,

    /// <summary>Undo that an ad can earn in the current level.</summary>
    adRevoke = 12,

    /// <summary>Hint that an ad can earn in the current level.</summary>
    adHint = 13,

    /// <summary>Shuffle that an ad can earn in the current level.</summary>
    adRefresh = 14,

    /// <summary>Several distinct random items (only as an argument of <see cref="ItemSystem.Add"/>).</summary>
    randItems = 15,
}
