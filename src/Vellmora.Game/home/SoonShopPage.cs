namespace GameUI;

/// <summary>The shop page.</summary>
public sealed class GameShopPage : GameSoonPage;
