using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Platform;

/// <summary>
/// One advert of the house: a made-up sister game with its name and line (ids of the game's
/// language files) and its colours.
/// </summary>
public sealed record HouseAdCreative(string TitleId, string TaglineId, Rgba Top, Rgba Bottom, Rgba Accent)
{
    /// <summary>The adverts the house shows in turn.</summary>
    public static readonly HouseAdCreative[] All =
    [
        new("5211", "5212", new(126, 217, 87), new(46, 139, 87), new(255, 213, 74)),
        new("5213", "5214", new(255, 179, 107), new(196, 98, 45), new(255, 240, 200)),
        new("5215", "5216", new(122, 184, 255), new(59, 91, 219), new(255, 224, 102)),
    ];

    /// <summary>The game's name in the player's language.</summary>
    public string Title => HouseAdText.Get(TitleId);

    /// <summary>The game's line in the player's language.</summary>
    public string Tagline => HouseAdText.Get(TaglineId);
}
