using System.Runtime.CompilerServices;
using Common;
using GameRank;

[assembly: InternalsVisibleTo("Vellmora.Server.Tests")]

namespace GameData;

/// <summary>Puts the online services back to a fresh process's state; for the test host, beside <c>GameReset.ResetAll</c>.</summary>
internal static class OnlineReset
{
    public static void ResetForTests()
    {
        HttpHelp.ResetForTests();
        GameDataSync.ResetForTests();
        PersonalRankSystem.ResetForTests();
    }
}
