namespace GameUI;

/// <summary>The roulette.</summary>
public sealed class GameRoulette : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "roulette";
}
