/*
 * Gathers window names as compile-time string constants; an assembly that uses one embeds its
 * value and must be rebuilt after a change.
 */
namespace GameData;

/// <summary>Window names.</summary>
public static class GameUiNameConfig
{
    public const string GAME_RENAME = "GameReNameWindow";
    public const string GAME_RENAMEOK = "GameReNameOKWindow";
    public const string GAME_BACKGROUND = "GameBackGroundWindow";
    public const string COIN_HINT = "CoinHintWindow";
    public const string Union_Hint = "GameUnionHintWindow";
    public const string GAME_POPUP_TEXT = "GamePopUpTextWindow";
}
