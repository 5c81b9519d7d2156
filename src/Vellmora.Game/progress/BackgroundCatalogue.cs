using System.Globalization;

namespace VellmoraGame;

/// <summary>
/// The 15 backgrounds: background 0 is owned from the start, eight are won by reaching a level,
/// six (5 to 10) are bought with coins. One text entry per background, read as the unlock level
/// of a level background or the price of a coin background.
/// </summary>
public static class BackgroundCatalogue
{
    /// <summary>Number of backgrounds.</summary>
    public const int Count = 15;

    /// <summary>The UI package that holds the pictures.</summary>
    public const string Package = "Drovanek";

    /// <summary>The entry of each background, by id.</summary>
    public static readonly IReadOnlyList<string> Entries =
        ["0", "10", "30", "60", "100", "5000", "2500", "2500", "5000", "5000", "5000", "150", "210", "280", "360"];

    /// <summary>Whether <paramref name="id"/> names a background.</summary>
    public static bool IsValid(int id) => id >= 0 && id < Count;

    /// <summary>Backgrounds 5 to 10 are bought with coins.</summary>
    public static bool IsCoinBackground(int id) => id >= 5 && id <= 10;

    /// <summary>The price in coins of a coin background, else 0.</summary>
    public static int Price(int id) => IsValid(id) && IsCoinBackground(id) ? Entry(id) : 0;

    /// <summary>The level that wins a level background (0 for background 0, and for coin backgrounds).</summary>
    public static int UnlockLevel(int id) => IsValid(id) && !IsCoinBackground(id) ? Entry(id) : 0;

    /// <summary>The level background won on reaching exactly <paramref name="level"/>, or null.</summary>
    public static int? LevelBackgroundAt(int level)
    {
        if (level <= 0)
        {
            return null;
        }

        for (var id = 1; id < Count; id++)
        {
            if (!IsCoinBackground(id) && Entry(id) == level)
            {
                return id;
            }
        }

        return null;
    }

    /// <summary>The picture of a background: "game_bg" for 0, then "ReplaceBg01" … "ReplaceBg09", "ReplaceBg10" … "ReplaceBg14".</summary>
    public static string PictureName(int id) => id == 0
        ? "game_bg"
        : (id < 10 ? "ReplaceBg0" : "ReplaceBg") + id.ToString(CultureInfo.InvariantCulture);

    private static int Entry(int id) => int.Parse(Entries[id], CultureInfo.InvariantCulture);
}
