using Vellmora.Server.Api;

namespace Vellmora.Server.Storage;

/// <summary>
/// The server's data: players by device, their level results, ranking scores per period and the
/// claims of ranking rewards. Every call writes in one short transaction at most (an upload reads
/// what it builds on before it); nothing is kept between calls, so several servers may share one
/// database.
/// </summary>
internal interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the schema or brings it up to date; safe when several servers start at once.</summary>
    Task MigrateAsync(CancellationToken cancel);

    /// <summary>
    /// Stores an uploaded record for the device and returns the record the game should hold
    /// afterwards. A device seen for the first time becomes a new player when
    /// <paramref name="admitNewPlayer"/> allows it (else nothing is stored and the answer is null). A
    /// record that was never synchronised ("insert") from a device the server already knows gets the
    /// server's copy back, so a player whose local save was lost keeps the progress; any other record
    /// is taken, except that progress never goes back: the level, the star total and each level's
    /// stars stay at least the stored ones, and the answer holds every stored level result.
    /// <paramref name="score"/> raises the player's score of <paramref name="period"/> when it beats
    /// it (a period below 0 is no period).
    /// </summary>
    Task<PlayerRecord?> UploadAsync(string deviceToken, PlayerRecord record, long period, int score, long nowMs,
        Func<bool> admitNewPlayer, CancellationToken cancel);

    /// <summary>Sets the player's name; false when the device is unknown.</summary>
    Task<bool> RenameAsync(string deviceToken, string name, long nowMs, CancellationToken cancel);

    /// <summary>The best <paramref name="top"/> rows of a period, best first.</summary>
    Task<List<RankEntry>> TopAsync(long period, int top, CancellationToken cancel);

    /// <summary>The device's own row of a period, or null when it has no score there.</summary>
    Task<SelfRankEntry?> SelfRankAsync(long period, string deviceToken, CancellationToken cancel);

    /// <summary>The best <paramref name="top"/> rows of a period and the device's own row (null without a score), on one connection.</summary>
    Task<(List<RankEntry> Top, SelfRankEntry? Self)> RankingAsync(long period, int top, string deviceToken, CancellationToken cancel);

    /// <summary>
    /// Records the device's claim of the reward of a period, once: the rank it finished with and the
    /// reward of that rank (<paramref name="rewardOfRank"/>, rank 0 = none). A later claim of the same
    /// period changes nothing and answers the rank and reward recorded by the first.
    /// </summary>
    Task<ClaimResult> ClaimAsync(string deviceToken, long period, Func<long, List<int[]>> rewardOfRank, long nowMs, CancellationToken cancel);
}

/// <summary>How a claim went.</summary>
internal enum ClaimStatus
{
    /// <summary>The claim is recorded now.</summary>
    Recorded,

    /// <summary>The player had already claimed for that period; nothing changed, and the result is the recorded one.</summary>
    AlreadyClaimed,

    /// <summary>No player has this device.</summary>
    UnknownPlayer,
}

/// <summary>A claim's outcome with the rank and reward it recorded.</summary>
internal sealed record ClaimResult(ClaimStatus Status, long Rank, List<int[]> Reward);
