/*
 * Tests how Settings.Load builds one settings object from four layers: defaults, then the JSON
 * file, then environment variables, then the command line, each overriding only what it sets. Bad
 * input does not throw; it comes back as a list of problems while the value from the earlier layer
 * stays. Environment and file path are passed in as arguments, so the tests do not depend on the
 * variables of the machine. The signing secret must stay out of all printed text.
 */
using Vellmora.Desktop.Options;

namespace Vellmora.Desktop.Tests.Options;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so each has its
    /// own folder, which Dispose deletes with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vellmora-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// This method hides the File class inside the test class, which is why System.IO.File is
    /// written out in full. A second call in the same test would overwrite the first file.
    /// </summary>
    private string File(string json)
    {
        var path = Path.Combine(folder, "appsettings.json");
        System.IO.File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Giving the same name twice throws in ToDictionary.
    /// </summary>
    private static Dictionary<string, string> Env(params (string Key, string Value)[] pairs) => pairs.ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// Interstitial is left out on purpose, so that a default can be seen to survive beside its
    /// file-set neighbours.
    /// </summary>
    private const string FileJson = """
        {
          "ServerUrl": "https://file.example/",
          "Language": "en",
          "AdUnits": { "Rewarded": "file-rewarded", "Corner": "file-corner" },
          "Offline": false
        }
        """;

    [Fact]
    public void Each_later_source_wins_over_the_earlier_one()
    {
        // A double underscore steps into a nested object: VELLMORA_ADUNITS__REWARDED sets
        // AdUnits.Rewarded and leaves AdUnits.Corner to the file.
        var env = Env(("VELLMORA_SERVERURL", "https://env.example/"), ("VELLMORA_LANGUAGE", "zh-cn"), ("VELLMORA_ADUNITS__REWARDED", "env-rewarded"));
        var cli = new CommandLineOptions { Language = "zh-ft" };

        var (s, problems) = Settings.Load(cli, env, File(FileJson));

        Assert.Empty(problems);
        Assert.Equal("https://env.example/", s.ServerUrl);   // env over file
        Assert.Equal("zh-ft", s.Language);                    // command line over env
        Assert.Equal("env-rewarded", s.AdUnits.Rewarded);     // nested key from env
        Assert.Equal("file-corner", s.AdUnits.Corner);        // file over default
        Assert.Equal(new AdUnitSettings().Interstitial, s.AdUnits.Interstitial); // default kept
    }

    [Theory]
    [InlineData(false, false, false, "http://127.0.0.1:5080/")]
    [InlineData(true, false, false, "https://file.example/")]
    [InlineData(true, true, false, "https://env.example/")]
    [InlineData(false, true, false, "https://env.example/")]
    [InlineData(true, true, true, "https://cli.example/")]
    [InlineData(false, false, true, "https://cli.example/")]
    public void The_server_address_comes_from_the_latest_source_that_sets_it(bool inFile, bool inEnv, bool onCommandLine, string expected)
    {
        var env = inEnv ? Env(("VELLMORA_SERVERURL", "https://env.example/")) : Env();
        var cli = onCommandLine ? new CommandLineOptions { Server = "https://cli.example/" } : new CommandLineOptions();

        // A null path means there is no file, which is not a problem in itself.
        var (s, _) = Settings.Load(cli, env, inFile ? File(FileJson) : null);

        Assert.Equal(expected, s.ServerUrl);
    }

    [Fact]
    public void Environment_names_match_without_case_or_separators_and_other_variables_are_left_alone()
    {
        // "yes" counts as true. VELLMORA_ASSETS has the prefix but names no setting, and it is
        // passed over without a problem, unlike an unknown key in the file.
        var env = Env(("vellmora_server_url", "https://env.example/"), ("VELLMORA_OFFLINE", "yes"), ("VELLMORA_ASSETS", "/somewhere"), ("PATH", "/usr/bin"));

        var (s, problems) = Settings.Load(new CommandLineOptions(), env, null);

        Assert.Equal("https://env.example/", s.ServerUrl);
        Assert.True(s.Offline);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_signing_secret_is_never_part_of_the_text_of_the_settings_or_of_a_problem()
    {
        const string secret = "s3cr3t-k3y-value";
        var env = Env(("VELLMORA_SIGNINGSECRET", secret), ("VELLMORA_SERVERURL", "not a url"));

        // The bad address and the unknown key are there to provoke problems, since Assert.All also
        // passes on an empty list. The file's secret contains the environment's one, so a single
        // search finds either of them.
        var (s, problems) = Settings.Load(new CommandLineOptions(), env, File($$"""{ "SigningSecret": "{{secret}}-file", "Surprise": 1 }"""));

        Assert.Equal(secret, s.SigningSecret);
        Assert.DoesNotContain(secret, s.ToString());
        Assert.Contains("signing secret set", s.ToString());
        Assert.All(problems, p => Assert.DoesNotContain(secret, p));
        Assert.Contains("signing secret not set", new Settings().ToString());
    }

    /// <summary>
    /// Each row breaks one thing: the JSON syntax, the root type, a value's form or range, or a
    /// key's spelling.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "could not be read")]
    [InlineData("[1, 2]", "does not hold an object")]
    [InlineData("""{ "ServerUrl": "relative/path" }""", "not an absolute address")]
    [InlineData("""{ "Offline": "maybe" }""", "not true or false")]
    [InlineData("""{ "ServerURLL": "https://typo.example/" }""", "unknown setting")]
    [InlineData("""{ "HouseAds": { "FillRate": 1.5 } }""", "not a number from 0 to 1")]
    [InlineData("""{ "HouseAds": { "Seed": "abc" } }""", "not a whole number")]
    public void A_bad_file_is_reported_and_the_defaults_stay(string json, string problem)
    {
        var (s, problems) = Settings.Load(new CommandLineOptions(), Env(), File(json));

        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        Assert.Equal(new Settings().ServerUrl, s.ServerUrl);
        Assert.False(s.Offline);
    }

    /// <summary>
    /// A refused value leaves the one from the layer before: 60 in the file and 144 in the
    /// environment give 60 and a problem. The last row shows that a bad environment value is
    /// reported even though the command line decides the rate.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 30, null)]
    [InlineData("60", null, null, 60, null)]
    [InlineData("60", "30", null, 30, null)]
    [InlineData(null, "60", 30, 30, null)]
    [InlineData("45", null, null, 30, "\"45\" is not a frame rate the game runs at (30 or 60); keeping 30")]
    [InlineData("60", "144", null, 60, "\"144\" is not a frame rate the game runs at (30 or 60); keeping 60")]
    [InlineData(null, "fast", 60, 60, "\"fast\" is not a frame rate")]
    public void The_frame_rate_is_30_or_60_from_the_latest_source_and_any_other_value_is_refused(string? inFile, string? inEnv, int? onCommandLine, int expected, string? problem)
    {
        var env = inEnv == null ? Env() : Env(("VELLMORA_FRAMERATE", inEnv));
        // The value goes in without quotes, so the file holds a JSON number.
        var file = inFile == null ? null : File($$"""{ "FrameRate": {{inFile}} }""");

        var (s, problems) = Settings.Load(new CommandLineOptions { FrameRate = onCommandLine }, env, file);

        Assert.Equal(expected, s.FrameRate);
        if (problem == null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_settings_line_names_the_server_in_use_and_the_frame_rate_and_input_log()
    {
        var (s, _) = Settings.Load(new CommandLineOptions { LogInput = true }, Env(("VELLMORA_FRAMERATE", "60"), ("VELLMORA_SIGNINGSECRET", "k3y")), null);

        // Describe is given the server in use and prints that instead of ServerUrl, which here
        // still has its default, port 5080.
        var line = s.Describe("http://127.0.0.1:40123/api/ in this process (its own secret)");

        Assert.StartsWith("server http://127.0.0.1:40123/api/ in this process (its own secret), ", line);
        Assert.DoesNotContain(s.ServerUrl, line);
        Assert.DoesNotContain("k3y", line);
        Assert.Contains("frame rate 60, input log on", line);
    }

    [Fact]
    public void House_ad_timings_come_from_the_file_and_the_environment()
    {
        // File and environment each set part of HouseAds. Both parts must survive, and the skip
        // time that neither sets keeps its default of 2.
        var (s, problems) = Settings.Load(
            new CommandLineOptions(),
            Env(("VELLMORA_HOUSEADS__FILLRATE", "0.25")),
            File("""{ "HouseAds": { "RewardedSeconds": 3, "Seed": 7 }, "AdUnits": { "AppOpen": "open-id" } }"""));

        Assert.Empty(problems);
        Assert.Equal(3, s.HouseAds.RewardedSeconds);
        Assert.Equal(0.25, s.HouseAds.FillRate);
        Assert.Equal(7, s.HouseAds.Seed);
        Assert.Equal("open-id", s.AdUnits.AppOpen);
        Assert.Equal(2, s.HouseAds.InterstitialSkipSeconds);
    }

    [Fact]
    public void The_shipped_settings_file_holds_every_setting_the_game_needs()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "appsettings.json");

        var (s, problems) = Settings.Load(new CommandLineOptions(), Env(), shipped);

        Assert.True(System.IO.File.Exists(shipped), "appsettings.json is copied beside the program");
        Assert.Empty(problems);
        Assert.Equal(string.Empty, s.SigningSecret);
        // The raw text is searched because Load cannot tell a key that is missing from one that
        // repeats the default.
        foreach (var key in new[] { "ServerUrl", "SigningSecret", "AdUnits", "AnalyticsKey", "SupportEmail", "FeedbackUrl", "StoreUrl", "Language", "HouseAds" })
        {
            Assert.Contains($"\"{key}\"", System.IO.File.ReadAllText(shipped));
        }
    }
}
