using Vellmora.Desktop.Gallery;

namespace Vellmora.Desktop.Screens;

/// <summary>Chooses the first screen: the UI gallery with <c>--gallery</c>, otherwise the game.</summary>
public static class Startup
{
    /// <summary>The screen to open for these options.</summary>
    public static IScreen Choose(ScreenContext context) =>
        context.Options.Gallery ? new GalleryScreen() : new GameScreen();
}
