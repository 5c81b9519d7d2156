using System.Globalization;
using System.Text;

namespace Vellmora.Server.Tests;

/// <summary>Player records as the game uploads them.</summary>
internal static class Records
{
    /// <summary>
    /// A record with <paramref name="results"/> as level results (level, stars, blue stars, time);
    /// stage is one past the last level.
    /// </summary>
    public static string Upload(string name, IEnumerable<(int Level, int Stars, int Blue, long Time)> results,
        string status = "update", int coin = 0, string? extra = null)
    {
        var list = results.ToList();
        var stage = list.Count == 0 ? 1 : list.Max(r => r.Level) + 1;
        var stages = string.Join(",", list.Select(r => string.Create(CultureInfo.InvariantCulture,
            $"[{r.Level},{r.Stars},{30 + r.Level},{r.Stars},{r.Time},{r.Blue},{r.Blue}]")));
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture,
            $"{{\"uuid\":0,\"background\":0,\"backgourndList\":[1,0,0,0,0,0,0,0,0,0,0,0,0,0,0],\"name\":\"{name}\",\"rename\":false,");
        sb.Append(CultureInfo.InvariantCulture,
            $"\"stagesInfoStatus\":\"{status}\",\"onlyGold\":false,\"levelReward\":1,\"starReward\":0,\"coin\":{coin},\"stage\":{stage},");
        sb.Append(CultureInfo.InvariantCulture, $"\"is_get_rank\":0,\"starSchedule\":0,\"items\":[3,3,3],\"stagesInfo\":[{stages}],");
        sb.Append("\"MustUpdated\":{\"Music\":true,\"Sound\":false,\"Language\":1,\"date\":\"2024-03-06\",\"kad\":4,\"guide7\":true}");
        if (extra != null)
        {
            sb.Append(',').Append(extra);
        }

        return sb.Append('}').ToString();
    }

    /// <summary>A record whose blue stars, won at <paramref name="time"/>, add up to <paramref name="blueStars"/>.</summary>
    public static string WithBlueStars(string name, int blueStars, long time)
    {
        var results = new List<(int, int, int, long)>();
        for (var level = 1; blueStars > 0; level++)
        {
            var blue = Math.Min(3, blueStars);
            results.Add((level, 3, blue, time));
            blueStars -= blue;
        }

        return Upload(name, results);
    }
}
