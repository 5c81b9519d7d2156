namespace GameUI;

/// <summary>The ranking window while the player has no rank.</summary>
public sealed class GameRankingCool : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "ranking_cool";
}
