namespace GameUI;

/// <summary>The calendar.</summary>
public sealed class GameCalendar : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "calendar";
}
