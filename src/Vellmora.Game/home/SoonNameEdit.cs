namespace GameUI;

/// <summary>The name editor.</summary>
public sealed class GameNameEdit : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "nickname_edit";
}
