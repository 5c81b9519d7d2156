namespace GameUI;

/// <summary>The ranking window.</summary>
public sealed class GameRanking : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "ranking";
}
