using VellmoraGame;

namespace Vellmora.Desktop.Screens;

/// <summary>
/// The game itself: its start-up (loading screen, player data, server exchange, then the first screen),
/// with the language and level of the command line. With <c>--autoplay</c> a bot taps tiles.
/// </summary>
public sealed class GameScreen : IScreen
{
    private AutoPlayer? bot;
    private Scenes? scenes;

    /// <inheritdoc/>
    public string Name => "game";

    /// <summary>The autoplay bot, when <c>--autoplay</c> started one.</summary>
    public AutoPlayer? Bot => bot;

    /// <inheritdoc/>
    public void Enter(ScreenContext ctx)
    {
        var scene = ctx.Options.Scene;
        Main.Boot(ctx.Host, new GameStartOptions
        {
            Language = ctx.Language,
            Level = ctx.Options.Level,
            PrepareData = scene == null ? null : Scenes.Prepare(scene),
        });
        if (ctx.Options.Autoplay)
        {
            bot = new AutoPlayer(ctx.Host);
        }

        if (scene != null)
        {
            scenes = Scenes.Start(ctx.Host, scene);
        }
    }

    /// <inheritdoc/>
    public void Leave()
    {
        bot?.Dispose();
        scenes?.Dispose();
    }
}
