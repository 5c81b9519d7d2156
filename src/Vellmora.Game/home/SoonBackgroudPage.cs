namespace GameUI;

/// <summary>The backgrounds page.</summary>
public sealed class GameBackgroudPage : GameSoonPage;
