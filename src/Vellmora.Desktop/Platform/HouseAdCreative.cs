using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Platform;

/// <summary>One advert of the house: a made-up sister game with its name, line and colours.</summary>
public sealed record HouseAdCreative(string Title, string Tagline, Rgba Top, Rgba Bottom, Rgba Accent)
{
    /// <summary>The adverts the house shows in turn.</summary>
    public static readonly HouseAdCreative[] All =
    [
        new("Lumbrix Gardens", "Match tiles, grow a garden", new(126, 217, 87), new(46, 139, 87), new(255, 213, 74)),
        new("Brassvale Tea House", "Brew, match and relax", new(255, 179, 107), new(196, 98, 45), new(255, 240, 200)),
        new("Starlit Harbour", "A cosy puzzle voyage", new(122, 184, 255), new(59, 91, 219), new(255, 224, 102)),
    ];
}
