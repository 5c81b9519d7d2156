namespace GameArchives;

// The progress records kept by the archive store. Field names are the JSON member names; every
// record starts with numbers at 0, flags false and texts and lists absent.

/// <summary>The level reached (key "level").</summary>
public sealed class LevelArchives
{
    public int level;
}

/// <summary>The grade of one level (key "levelgrade" + level).</summary>
public sealed class LevelGradeArchives
{
    public int level;
    public byte star;
    public byte newStar;
    public byte blueStar;
    public byte blueNewStar;
    public long time;
    public long playTime;
    public double score;
}

/// <summary>The item stocks (key "items").</summary>
public sealed class ItemArchives
{
    public int revoke;
    public int hint;
    public int refresh;
    public int coin;
    public int boom;
    public int replace;
}

/// <summary>The crown rank (key "Crown").</summary>
public sealed class CrownArchives
{
    public int level;
}

/// <summary>Owned and chosen backgrounds (key "BackGround").</summary>
public sealed class BackGroundArchives
{
    public List<int>? unLockId;
    public int curId;
}

/// <summary>The language choice (key "language").</summary>
public sealed class LanguageArchives
{
    public bool useDefault;
    public string? lang;
}
