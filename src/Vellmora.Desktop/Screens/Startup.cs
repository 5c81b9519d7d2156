using Vellmora.Desktop.Gallery;

namespace Vellmora.Desktop.Screens;

/// <summary>
/// Chooses the first screen. The game's start-up plugs in through <see cref="GameStart"/>; until
/// it does, a plain run shows the UI gallery with a line saying the game screens come next.
/// </summary>
public static class Startup
{
    /// <summary>Makes the game's first screen, or answers null to fall back to the gallery.</summary>
    public static Func<ScreenContext, IScreen?>? GameStart { get; set; }

    /// <summary>The screen to open for these options.</summary>
    public static IScreen Choose(ScreenContext context)
    {
        if (context.Options.Gallery)
        {
            return new GalleryScreen(gameComesNext: false);
        }

        return GameStart?.Invoke(context) ?? new GalleryScreen(gameComesNext: true);
    }
}
