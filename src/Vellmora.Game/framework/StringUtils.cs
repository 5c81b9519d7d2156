using System.Globalization;
using System.Text;

namespace GameUtils;

/// <summary>Fills the %d and %s markers of localised texts.</summary>
public static class StringUtils
{
    /// <summary>
    /// Replaces the %d and %s markers of <paramref name="str"/>, in order, by the texts of the arguments.
    /// A marker without an argument disappears; with more arguments than markers, the one whose index
    /// equals the number of markers is appended and the rest are dropped. Text without markers comes back unchanged.
    /// </summary>
    public static string Format(string str, params object?[]? param)
    {
        if (string.IsNullOrEmpty(str))
        {
            return str ?? string.Empty;
        }

        var segments = new List<string>();
        var current = new StringBuilder();
        for (var i = 0; i < str.Length; i++)
        {
            var c = str[i];
            if (c == '%' && i + 1 < str.Length && (str[i + 1] == 'd' || str[i + 1] == 's'))
            {
                segments.Add(current.ToString());
                current.Clear();
                i++;
                continue;
            }

            current.Append(c);
        }

        segments.Add(current.ToString());
        if (segments.Count == 1)
        {
            return str;
        }

        var args = param ?? [];
        var result = new StringBuilder(str.Length + 16);
        for (var k = 0; k < segments.Count; k++)
        {
            result.Append(segments[k]);
            if (k < args.Length)
            {
                result.Append(Convert.ToString(args[k], CultureInfo.InvariantCulture));
            }
        }

        return result.ToString();
    }
}
