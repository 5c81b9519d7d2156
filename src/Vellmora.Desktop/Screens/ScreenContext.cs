using Vellmora.Desktop.Options;
using Vellmora.Engine.Hosting;

namespace Vellmora.Desktop.Screens;

/// <summary>What a screen gets to work with.</summary>
/// <param name="Host">The running host (stage, tweens, audio).</param>
/// <param name="Settings">The program's settings.</param>
/// <param name="Options">The command line.</param>
/// <param name="Language">
/// The game language asked for on the command line ("en", "zh-cn", "zh-ft"), for this run only; null lets
/// the game take the player's stored choice, or else the system's language.
/// </param>
public sealed record ScreenContext(GameHost Host, Settings Settings, CommandLineOptions Options, string? Language);
