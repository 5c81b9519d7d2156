using System.Globalization;

namespace Vellmora.Desktop.Text;

/// <summary>Turns a language setting (or the system's language) into the game's language code.</summary>
public static class GameLanguage
{
    /// <summary>
    /// "zh-ft" for Chinese in Taiwan, Hong Kong and Macau or written in Traditional characters,
    /// "zh-cn" for other Chinese, otherwise the two-letter code ("en" when nothing is known).
    /// An empty setting follows <paramref name="system"/>.
    /// </summary>
    public static string Decide(string? setting, CultureInfo system)
    {
        var name = string.IsNullOrWhiteSpace(setting) ? system.Name : setting.Trim();
        var lower = name.Replace('_', '-').ToLowerInvariant();
        if (lower.Length == 0 || lower == "iv")
        {
            return "en";
        }

        var parts = lower.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts[0] == "zh")
        {
            var traditional = parts.Skip(1).Any(p => p is "ft" or "tw" or "hk" or "mo" or "hant");
            return traditional ? "zh-ft" : "zh-cn";
        }

        return parts[0];
    }

    /// <summary>
    /// The culture that stands for a game language where the game asks for the system's: "zh-TW" for
    /// "zh-ft", "zh-CN" for "zh-cn", the language itself otherwise (the invariant culture, which the game
    /// takes for English, when .NET does not know it).
    /// </summary>
    public static CultureInfo CultureFor(string gameLanguage)
    {
        var name = gameLanguage switch
        {
            "zh-ft" => "zh-TW",
            "zh-cn" => "zh-CN",
            _ => gameLanguage,
        };
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>True when texts of this game language are written in Traditional characters.</summary>
    public static bool UsesTraditional(string gameLanguage) => gameLanguage == "zh-ft";
}
