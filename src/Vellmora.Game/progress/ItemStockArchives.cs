namespace VellmoraGame;

/// <summary>
/// The item stocks as <see cref="ItemSystem"/> keeps them under the key "items": the members of
/// <c>ItemArchives</c> and, after them, the change count of the stocks. Older copies of the game read
/// the same key as <c>ItemArchives</c> and pass over the count; a value written by them has none (0).
/// </summary>
public sealed class ItemStockArchives
{
    public int revoke;
    public int hint;
    public int refresh;
    public int coin;
    public int boom;
    public int replace;

    /// <summary>How many times the stocks have been written: each write counts one more.</summary>
    public int stamp;
}
