namespace GameData;

/// <summary>The keys of the key-value archive and the names of the save files.</summary>
public static class GameAchivesKey
{
    /// <summary>"level": <c>LevelArchives</c>, the level reached.</summary>
    public const string Level = "level";

    /// <summary>"levelgrade" followed by the level number in decimal: <c>LevelGradeArchives</c>.</summary>
    public const string LevelGrade = "levelgrade";

    /// <summary>"items": <c>ItemArchives</c>, the item stocks.</summary>
    public const string Items = "items";

    /// <summary>"itemUnlock" followed by the item kind's name: integer 1 once its unlock gift was granted.</summary>
    public const string itemUnlock = "itemUnlock";

    /// <summary>"Crown": <c>CrownArchives</c>.</summary>
    public const string Crown = "Crown";

    /// <summary>"BackGround": <c>BackGroundArchives</c>.</summary>
    public const string BackGround = "BackGround";

    /// <summary>"language": <c>LanguageArchives</c>.</summary>
    public const string Language = "language";

    /// <summary>"Star": integer, the star total.</summary>
    public const string Star = "Star";

    /// <summary>"BlueStarTab": text, Unix seconds in decimal.</summary>
    public const string BlueStarTab = "BlueStarTab";

    /// <summary>"PlayerData": the player profile record.</summary>
    public const string PlayerData = "PlayerData";

    /// <summary>"DailyTask": the daily task save record.</summary>
    public const string DailyTask = "DailyTask";

    /// <summary>"LimitDailyTask": the daily task save record of the limited task.</summary>
    public const string LimitDailyTask = "LimitDailyTask";

    /// <summary>"PersonalRank": text read by the personal ranking.</summary>
    public const string PersonalRank = "PersonalRank";

    /// <summary>Save file "GameDailyTaskStarSave": JSON array of the day's level stars.</summary>
    public const string GameDailyTaskStarSave = "GameDailyTaskStarSave";

    /// <summary>Save file touched only by <c>Archives.DeleteAll</c>.</summary>
    public const string GameServerConfig = "GameServerConfig";

    /// <summary>Save file touched only by <c>Archives.DeleteAll</c>.</summary>
    public const string GameMapLoadConfig = "GameMapLoadConfig";

    /// <summary>Save file touched only by <c>Archives.DeleteAll</c>.</summary>
    public const string GameFiveStarSave = "GameFiveStarSave";
}
