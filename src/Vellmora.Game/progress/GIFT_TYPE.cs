namespace VellmoraGame;

/// <summary>The gift kinds.</summary>
public enum GIFT_TYPE
{
    /// <summary>No gift.</summary>
    test = 0,

    /// <summary>Gift 1.</summary>
    gift1 = 1,

    /// <summary>Gift 2.</summary>
    gift2 = 2,

    /// <summary>Gift 3.</summary>
    gift3 = 3,

    /// <summary>Gift 4.</summary>
    gift4 = 4,
}
