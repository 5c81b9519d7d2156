namespace GameUI;

/// <summary>The language window.</summary>
public sealed class GameLanguage : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "language";
}
