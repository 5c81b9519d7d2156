using VellmoraGame;

namespace Vellmora.Desktop.Screens;

/// <summary>
/// The game itself: its start-up (loading screen, player data, server exchange, then the first screen),
/// with the language and level of the command line. With <c>--autoplay</c> a bot taps tiles.
/// </summary>
public sealed class GameScreen : IScreen
{
    private AutoPlayer? bot;

    /// <inheritdoc/>
    public string Name => "game";

    /// <summary>The autoplay bot, when <c>--autoplay</c> started one.</summary>
    public AutoPlayer? Bot => bot;

    /// <inheritdoc/>
    public void Enter(ScreenContext ctx)
    {
        Main.Boot(ctx.Host, new GameStartOptions { Language = ctx.Language, Level = ctx.Options.Level });
        if (ctx.Options.Autoplay)
        {
            bot = new AutoPlayer(ctx.Host);
        }
    }

    /// <inheritdoc/>
    public void Leave() => bot?.Dispose();
}
