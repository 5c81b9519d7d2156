using System.Globalization;
using System.Text.Json.Nodes;
using Common;
using GameData;
using Vellmora.Engine.Hosting;

namespace GameUI;

/// <summary>
/// What the ranking windows share: reading a table of the server's reply, and asking the server with the
/// answer handled on the main thread. A reply that comes for an older request than the window's latest
/// (the window was shown again meanwhile) is dropped.
/// </summary>
public static class RankingReply
{
    /// <summary>The seconds between a request that got no answer and the pop-up that says so.</summary>
    public const double PopUpDelay = 0.5;

    /// <summary>The text id of that pop-up.</summary>
    public const string NoAnswerText = "137";

    /// <summary>
    /// The rows of a table ("rank_list" or "self_rank"): each with the player's server id, name, blue
    /// stars and, where the server gives it, rank. Rows that are not objects are skipped; a missing or
    /// odd member reads as 0 or empty, so one bad row cannot hide the others.
    /// </summary>
    public static List<RankEntry> Entries(JsonNode? table)
    {
        var list = new List<RankEntry>();
        if (table is not JsonArray rows)
        {
            return list;
        }

        foreach (var row in rows)
        {
            if (row is JsonObject o)
            {
                list.Add(new RankEntry(Number(o["user_id"]), Text(o["name"]), (int)Number(o["star_num"]), (int)Number(o["rank"])));
            }
        }

        return list;
    }

    /// <summary>
    /// Sends the GET <paramref name="endpoint"/> and hands its reply (or null when none came) to
    /// <paramref name="handle"/> on the main thread, through <paramref name="context"/> (the context the
    /// window captured) or the host's.
    /// </summary>
    public static void Ask(string endpoint, SynchronizationContext? context, Action<string?> handle) =>
        _ = HttpHelp.GetAsync(endpoint).ContinueWith(t =>
        {
            var reply = t.Result;
            if (context != null && GameHost.Current?.Context is { IsMainThread: false })
            {
                context.Post(_ => handle(reply), null);
            }
            else
            {
                GameOnline.MainThread.Run(() => handle(reply));
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Closes the wait window, then <paramref name="window"/>, and a moment later says the server gave no answer.</summary>
    public static void NoAnswer(string window)
    {
        GameLoadView.Close();
        ViewManager.Window.ViewClose(window);
        GameHost.Current?.Delay(PopUpDelay, () => GamePopUpLabel.Show(NoAnswerText, true));
    }

    private static long Number(JsonNode? node)
    {
        if (node is not JsonValue v)
        {
            return 0;
        }

        if (v.TryGetValue<long>(out var n))
        {
            return n;
        }

        if (v.TryGetValue<double>(out var d) && double.IsFinite(d))
        {
            return (long)d;
        }

        return v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
    }

    private static string Text(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node is JsonValue n && n.TryGetValue<long>(out var id) ? id.ToString(CultureInfo.InvariantCulture) : "";
}

/// <summary>One row of a ranking table.</summary>
/// <param name="UserId">The player's server id ("user_id").</param>
/// <param name="Name">The player's name.</param>
/// <param name="Stars">The blue stars of the round ("star_num").</param>
/// <param name="Rank">The rank the server gives with the row (the own row), else 0.</param>
public sealed record RankEntry(long UserId, string Name, int Stars, int Rank);
