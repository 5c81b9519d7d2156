using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vellmora.Desktop.Options;

/// <summary>
/// The program's settings: <c>appsettings.json</c> beside the program, then <c>VELLMORA_</c>
/// environment variables, then the command line; each later source wins. The signing secret is
/// never part of <see cref="ToString"/> or a log line.
/// </summary>
public sealed record Settings
{
    /// <summary>Prefix of the environment variables that override the file.</summary>
    public const string EnvironmentPrefix = "VELLMORA_";

    /// <summary>Base address of the game server.</summary>
    public string ServerUrl { get; init; } = "http://127.0.0.1:5080/";

    /// <summary>Secret that signs requests to the server; empty until the operator sets one.</summary>
    public string SigningSecret { get; init; } = string.Empty;

    /// <summary>Ad unit ids of the desktop ad platform.</summary>
    public AdUnitSettings AdUnits { get; init; } = new();

    /// <summary>How the desktop's own ads behave (latency, fill rate, lengths).</summary>
    public HouseAdSettings HouseAds { get; init; } = new();

    /// <summary>Key of the analytics service; empty turns analytics off.</summary>
    public string AnalyticsKey { get; init; } = string.Empty;

    /// <summary>Address the "contact us" button writes to.</summary>
    public string SupportEmail { get; init; } = "support@vellmora.example";

    /// <summary>Page the feedback button opens.</summary>
    public string FeedbackUrl { get; init; } = "https://vellmora.example/feedback";

    /// <summary>Store page the rating prompt opens.</summary>
    public string StoreUrl { get; init; } = "https://vellmora.example/store";

    /// <summary>Language code ("en", "zh-cn", "zh-ft"); empty follows the system language.</summary>
    public string Language { get; init; } = string.Empty;

    /// <summary>Folder of the player's files; empty uses the platform's data folder.</summary>
    public string DataDir { get; init; } = string.Empty;

    /// <summary>Stay away from the network.</summary>
    public bool Offline { get; init; }

    /// <summary>
    /// Frames per second: 30, the rate the game is made for, or 60 for machines that can draw that
    /// fast. Animations and timers run on game time, so only the smoothness changes.
    /// </summary>
    public int FrameRate { get; init; } = DefaultFrameRate;

    /// <summary>Write a log line for every press and release handed to the game (for bug reports).</summary>
    public bool LogInput { get; init; }

    /// <summary>The frame rate unless a setting says otherwise.</summary>
    public const int DefaultFrameRate = 30;

    /// <summary>The frame rates the game runs at.</summary>
    public static readonly IReadOnlyList<int> FrameRates = [30, 60];

    /// <summary>The allowed frame rates as the messages name them: "30 or 60".</summary>
    public static string FrameRatesText => string.Join(" or ", FrameRates);

    /// <summary>Whether <paramref name="fps"/> is one of the <see cref="FrameRates"/>.</summary>
    public static bool IsFrameRate(int fps) => FrameRates.Contains(fps);

    /// <summary>
    /// Builds the settings from the three sources. Returns the settings and the problems found
    /// (an unreadable file, unknown keys, malformed values), which the caller logs; a problem
    /// never stops the program, the value keeps its earlier source.
    /// </summary>
    public static (Settings Settings, IReadOnlyList<string> Problems) Load(
        CommandLineOptions options,
        IReadOnlyDictionary<string, string> environment,
        string? settingsFile)
    {
        var problems = new List<string>();
        var s = new Settings();
        foreach (var (key, value) in ReadFile(settingsFile, problems))
        {
            s = s.With(key, value, $"{Path.GetFileName(settingsFile)}: {key}", problems, reportUnknown: true);
        }

        foreach (var (name, value) in environment.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && name.Length > EnvironmentPrefix.Length)
            {
                // Other VELLMORA_ variables (the assets folder) belong to other parts of the program.
                s = s.With(name[EnvironmentPrefix.Length..], value, name, problems, reportUnknown: false);
            }
        }

        if (options.Server != null)
        {
            s = s with { ServerUrl = options.Server };
        }

        if (options.Language != null)
        {
            s = s with { Language = options.Language };
        }

        if (options.DataDir != null)
        {
            s = s with { DataDir = options.DataDir };
        }

        if (options.Offline)
        {
            s = s with { Offline = true };
        }

        if (options.FrameRate is { } fps)
        {
            s = s with { FrameRate = fps };
        }

        if (options.LogInput)
        {
            s = s with { LogInput = true };
        }

        return (s, problems);
    }

    /// <summary>The environment of this process as a dictionary.</summary>
    public static IReadOnlyDictionary<string, string> ProcessEnvironment()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            if (e.Key is string k && e.Value is string v)
            {
                d[k] = v;
            }
        }

        return d;
    }

    /// <summary>Every setting except the secrets, which only say whether they are set.</summary>
    public override string ToString() => Describe($"{ServerUrl} (signing secret {SetOrNot(SigningSecret)})");

    /// <summary>
    /// Every setting as <see cref="ToString"/> gives them, but with <paramref name="serverInUse"/> for the
    /// server: the one the game actually talks to, which the command line or the server started in
    /// this process decides.
    /// </summary>
    public string Describe(string serverInUse) =>
        $"server {serverInUse}, analytics key {SetOrNot(AnalyticsKey)}, " +
        $"ad units {AdUnits.Rewarded} / {AdUnits.Interstitial} / {AdUnits.Corner}, support {SupportEmail}, " +
        $"feedback {FeedbackUrl}, store {StoreUrl}, language {(Language.Length == 0 ? "system" : Language)}, " +
        $"data folder {(DataDir.Length == 0 ? "default" : DataDir)}, offline {(Offline ? "yes" : "no")}, " +
        $"frame rate {FrameRate}, input log {(LogInput ? "on" : "off")}";

    private static string SetOrNot(string secret) => secret.Length == 0 ? "not set" : "set";

    /// <summary>Compares setting names the way both sources spell them: no case, no separators.</summary>
    private static string Flat(string key) => key.Replace("_", string.Empty).Replace(":", string.Empty).Replace(".", string.Empty).ToUpperInvariant();

    private Settings With(string key, string value, string source, List<string> problems, bool reportUnknown)
    {
        switch (Flat(key))
        {
            case "SERVERURL":
                if (!Uri.TryCreate(value, UriKind.Absolute, out _))
                {
                    problems.Add($"{source}: \"{value}\" is not an absolute address; keeping {ServerUrl}");
                    return this;
                }

                return this with { ServerUrl = value };
            case "SIGNINGSECRET":
                return this with { SigningSecret = value };
            case "ANALYTICSKEY":
                return this with { AnalyticsKey = value };
            case "SUPPORTEMAIL":
                return this with { SupportEmail = value };
            case "FEEDBACKURL":
                return this with { FeedbackUrl = value };
            case "STOREURL":
                return this with { StoreUrl = value };
            case "LANGUAGE":
                return this with { Language = value.Trim() };
            case "DATADIR":
                return this with { DataDir = value };
            case "OFFLINE":
                if (!TryBool(value, out var offline))
                {
                    problems.Add($"{source}: \"{value}\" is not true or false");
                    return this;
                }

                return this with { Offline = offline };
            case "FRAMERATE":
                if (!int.TryParse(value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || !IsFrameRate(fps))
                {
                    problems.Add($"{source}: \"{value}\" is not a frame rate the game runs at ({FrameRatesText}); keeping {FrameRate}");
                    return this;
                }

                return this with { FrameRate = fps };
            case "LOGINPUT":
                if (!TryBool(value, out var logInput))
                {
                    problems.Add($"{source}: \"{value}\" is not true or false");
                    return this;
                }

                return this with { LogInput = logInput };
            case "ADUNITSREWARDED":
                return this with { AdUnits = AdUnits with { Rewarded = value } };
            case "ADUNITSINTERSTITIAL":
                return this with { AdUnits = AdUnits with { Interstitial = value } };
            case "ADUNITSCORNER":
                return this with { AdUnits = AdUnits with { Corner = value } };
            case "ADUNITSAPPOPEN":
                return this with { AdUnits = AdUnits with { AppOpen = value } };
            case "HOUSEADSLATENCYSECONDS":
                return Number(value, source, problems, 0, 60, v => this with { HouseAds = HouseAds with { LatencySeconds = v } });
            case "HOUSEADSFILLRATE":
                return Number(value, source, problems, 0, 1, v => this with { HouseAds = HouseAds with { FillRate = v } });
            case "HOUSEADSREWARDEDSECONDS":
                return Number(value, source, problems, 1, 120, v => this with { HouseAds = HouseAds with { RewardedSeconds = v } });
            case "HOUSEADSINTERSTITIALSKIPSECONDS":
                return Number(value, source, problems, 0, 60, v => this with { HouseAds = HouseAds with { InterstitialSkipSeconds = v } });
            case "HOUSEADSSEED":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                {
                    problems.Add($"{source}: \"{value}\" is not a whole number");
                    return this;
                }

                return this with { HouseAds = HouseAds with { Seed = seed } };
            default:
                if (reportUnknown)
                {
                    problems.Add($"{source}: unknown setting, ignored");
                }

                return this;
        }
    }

    private Settings Number(string value, string source, List<string> problems, double min, double max, Func<double, Settings> apply)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            problems.Add($"{source}: \"{value}\" is not a number from {min} to {max}");
            return this;
        }

        return apply(v);
    }

    private static bool TryBool(string value, out bool result)
    {
        switch (value.Trim().ToLowerInvariant())
        {
            case "1" or "true" or "yes" or "on":
                result = true;
                return true;
            case "0" or "false" or "no" or "off" or "":
                result = false;
                return true;
            default:
                result = false;
                return false;
        }
    }

    /// <summary>Flattens the file into "Section:Key" → text pairs.</summary>
    private static IEnumerable<(string Key, string Value)> ReadFile(string? path, List<string> problems)
    {
        if (path == null || !File.Exists(path))
        {
            return Array.Empty<(string, string)>();
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problems.Add($"{Path.GetFileName(path)} could not be read ({e.Message}); using the defaults");
            return Array.Empty<(string, string)>();
        }

        if (root is not JsonObject obj)
        {
            problems.Add($"{Path.GetFileName(path)} does not hold an object; using the defaults");
            return Array.Empty<(string, string)>();
        }

        var pairs = new List<(string, string)>();
        Flatten(obj, string.Empty, pairs);
        return pairs;
    }

    private static void Flatten(JsonObject obj, string prefix, List<(string, string)> into)
    {
        foreach (var (name, node) in obj)
        {
            var key = prefix.Length == 0 ? name : $"{prefix}:{name}";
            switch (node)
            {
                case JsonObject child:
                    Flatten(child, key, into);
                    break;
                case JsonValue v when v.TryGetValue<string>(out var text):
                    into.Add((key, text));
                    break;
                case JsonValue v when v.TryGetValue<bool>(out var b):
                    into.Add((key, b ? "true" : "false"));
                    break;
                case JsonValue v when v.TryGetValue<double>(out var d):
                    into.Add((key, d.ToString(CultureInfo.InvariantCulture)));
                    break;
                case null:
                    into.Add((key, string.Empty));
                    break;
            }
        }
    }
}
