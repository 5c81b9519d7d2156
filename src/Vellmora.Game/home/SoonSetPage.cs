namespace GameUI;

/// <summary>The settings page.</summary>
public sealed class GameSetPage : GameSoonPage;
