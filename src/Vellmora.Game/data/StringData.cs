using System.Text;
using System.Text.RegularExpressions;

namespace GameData;

/// <summary>Keeps player names to the characters of <see cref="UserData.restrict"/> (letters and digits).</summary>
public static class StringData
{
    /// <summary>Text id of the notice shown when characters were removed from a name.</summary>
    public const string RemovedNoticeId = "412";

    private static (string Pattern, Regex Regex)? cache;

    /// <summary>Whether the whole text matches <see cref="UserData.restrict"/>; the empty text does.</summary>
    public static bool FnIsDigitOrLetter(string? strMessage) => WholeMatch(strMessage ?? string.Empty);

    /// <summary>
    /// The text without white space at its ends and without every character that on its own does not
    /// match the name pattern. When anything was removed the pop-up notice "412" is shown.
    /// </summary>
    public static string Change(string? str)
    {
        var text = (str ?? string.Empty).Trim();
        var kept = new StringBuilder(text);
        var removed = false;
        for (var i = kept.Length - 1; i >= 0; i--)
        {
            if (!WholeMatch(kept[i].ToString()))
            {
                kept.Remove(i, 1);
                removed = true;
            }
        }

        if (removed)
        {
            UiHooks.ShowPopUp(RemovedNoticeId, true);
        }

        return kept.ToString();
    }

    // "$" also matches before a final line break, so a name ending in "\n" would pass "^…*$";
    // the match must cover the whole text.
    private static bool WholeMatch(string text)
    {
        var match = PatternRegex().Match(text);
        return match.Success && match.Index == 0 && match.Length == text.Length;
    }

    private static Regex PatternRegex()
    {
        var pattern = UserData.restrict;
        if (cache is { } c && c.Pattern == pattern)
        {
            return c.Regex;
        }

        var regex = new Regex(pattern, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
        cache = (pattern, regex);
        return regex;
    }
}
