namespace GameUI;

/// <summary>The new-background notice.</summary>
public sealed class GameBackgroundWindow : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "background_hint";
}
