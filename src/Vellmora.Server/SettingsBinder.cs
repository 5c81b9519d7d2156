using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Vellmora.Server;

/// <summary>
/// Fills <see cref="GameServerOptions"/> from configuration. Every value is checked first, so that a
/// setting of the wrong form (a date where Unix seconds belong, a word where a number belongs) ends
/// in one line naming the setting and the form it wants instead of a converter's stack trace.
/// </summary>
public static class SettingsBinder
{
    /// <summary>Settings whose number means something more than a count, with the form they want.</summary>
    private static readonly Dictionary<string, string> Forms = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Ranking:Start"] = "Unix seconds: a whole number of seconds since 1970-01-01 UTC, such as 1704067200",
        ["LimitedTask:Start"] = "Unix seconds: a whole number of seconds since 1970-01-01 UTC, such as 1704067200",
    };

    /// <summary>
    /// The options of <paramref name="configuration"/>; throws <see cref="SettingsException"/>, whose
    /// message is one line, when a value does not have the form of its setting.
    /// </summary>
    public static GameServerOptions Bind(IConfiguration configuration)
    {
        Check(configuration, typeof(GameServerOptions), "");
        var rewards = configuration.GetSection("Ranking:Rewards");
        foreach (var band in rewards.GetChildren())
        {
            Check(band, typeof(RewardBand), band.Path);
        }

        var options = new GameServerOptions();
        try
        {
            configuration.Bind(options);
            // Binding adds configured list items to the defaults; a configured reward table replaces them.
            if (rewards.Exists())
            {
                options.Ranking.Rewards = rewards.Get<List<RewardBand>>() ?? [];
            }
        }
        catch (InvalidOperationException e)
        {
            // A form the checks above do not know: the binder's own first line still names the setting.
            throw new SettingsException(FirstLine(e.Message));
        }

        return options;
    }

    private static void Check(IConfiguration section, Type type, string prefix)
    {
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanWrite)
            {
                continue;
            }

            var path = prefix.Length == 0 ? property.Name : prefix + ":" + property.Name;
            var kind = property.PropertyType;
            if (kind == typeof(RankingOptions) || kind == typeof(LimitedTaskOptions) || kind == typeof(RateLimitOptions))
            {
                Check(section.GetSection(property.Name), kind, path);
                continue;
            }

            if (kind == typeof(List<RewardItem>))
            {
                foreach (var item in section.GetSection(property.Name).GetChildren())
                {
                    Check(item, typeof(RewardItem), item.Path);
                }

                continue;
            }

            var value = section[property.Name];
            if (value == null)
            {
                continue;
            }

            var sound = kind == typeof(int) ? int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                : kind == typeof(long) ? long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                : kind != typeof(bool) || bool.TryParse(value, out _);
            if (!sound)
            {
                var form = Forms.TryGetValue(path, out var special) ? special
                    : kind == typeof(bool) ? "true or false"
                    : path.EndsWith("Ms", StringComparison.Ordinal) ? "a whole number of milliseconds"
                    : path.EndsWith("Seconds", StringComparison.Ordinal) ? "a whole number of seconds"
                    : "a whole number";
                throw new SettingsException($"setting {path}: \"{Shorten(value)}\" is not {form}");
            }
        }
    }

    private static string Shorten(string value) => value.Length <= 60 ? value : value[..60] + "…";

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}

/// <summary>A setting that cannot be used; the message is one line that names it.</summary>
public sealed class SettingsException(string message) : Exception(message);
