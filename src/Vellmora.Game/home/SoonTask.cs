namespace GameUI;

/// <summary>The task screen.</summary>
public sealed class GameTask : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "task";
}
