namespace VellmoraGame;

/// <summary>The player profile as kept under the key "PlayerData": the local copy of the name and the renames done.</summary>
public sealed class PlayerArchive
{
    /// <summary>The name.</summary>
    public string? name;

    /// <summary>Renames done so far.</summary>
    public int changedAmount;
}
