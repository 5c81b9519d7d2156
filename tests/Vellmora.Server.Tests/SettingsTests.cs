/*
 * Checks how configuration text becomes server options and what happens when a value cannot be
 * read. Two tests call SettingsBinder.Bind directly on in-memory configuration, one for refusals
 * and one for accepted values. The last starts the built server as a child process, since exit
 * code and console output can only be seen from outside. The expected messages are prefixes, so
 * text may follow the part that is compared.
 */
using System.Diagnostics;
using Microsoft.Extensions.Configuration;

namespace Vellmora.Server.Tests;

/// <summary>Settings of the wrong form end the server with one line that names the setting and the form.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Each row holds a key, a value and the start of the message. The last key shows that a value
    /// deep inside a list is named by its full path, indexes included.
    /// </summary>
    public static TheoryData<string, string, string> WrongForms => new()
    {
        { "Ranking:Start", "2024-01-01", "setting Ranking:Start: \"2024-01-01\" is not Unix seconds" },
        { "LimitedTask:Start", "monday", "setting LimitedTask:Start: \"monday\" is not Unix seconds" },
        { "Ranking:PeriodSeconds", "1w", "setting Ranking:PeriodSeconds: \"1w\" is not a whole number of seconds" },
        { "RateLimit:TokenRequests", "lots", "setting RateLimit:TokenRequests: \"lots\" is not a whole number" },
        { "BodyTimeoutMs", "10s", "setting BodyTimeoutMs: \"10s\" is not a whole number of milliseconds" },
        { "Ranking:Rewards:1:Items:0:Count", "600.5", "setting Ranking:Rewards:1:Items:0:Count: \"600.5\" is not a whole number" },
    };

    [Theory]
    [MemberData(nameof(WrongForms))]
    public void A_value_of_the_wrong_form_is_named_with_the_form_it_wants(string key, string value, string message)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [key] = value }).Build();

        var e = Assert.Throws<SettingsException>(() => SettingsBinder.Bind(configuration));

        Assert.StartsWith(message, e.Message);
        // A line break here would split the one-line report that the process test below expects.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Settings_of_the_right_form_are_taken_and_a_reward_table_replaces_the_default()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Ranking:Start"] = "1700000000",
            ["RateLimit:TokenRequests"] = "500",
            ["TrustedProxies"] = "10.0.0.1;10.1.0.0/16",
            ["Ranking:Rewards:0:Items:0:Count"] = "5",
        }).Build();

        var options = SettingsBinder.Bind(configuration);

        Assert.Equal((1700000000L, 500, "10.0.0.1;10.1.0.0/16"), (options.Ranking.Start, options.RateLimit.TokenRequests, options.TrustedProxies));
        // Assert.Single fails if default rewards stay in the list beside the configured one, so
        // this proves replacement and not merging.
        Assert.Equal(5, Assert.Single(options.Ranking.Rewards).Items[0].Count);
    }

    [Theory]
    [InlineData("--Ranking:Start", "2024-01-01T00:00:00Z", "vellmora server: setting Ranking:Start: \"2024-01-01T00:00:00Z\" is not Unix seconds")]
    [InlineData("--TrustedProxies", "proxy.internal", "vellmora server: TrustedProxies: \"proxy.internal\" is not an IP address")]
    public async Task The_server_program_says_it_in_one_line_and_exits(string option, string value, string line)
    {
        // The server assembly is expected beside the test assembly; the dotnet host runs it from
        // there.
        var program = Path.Combine(AppContext.BaseDirectory, "Vellmora.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { program, "--secret", LiveServer.Secret, "--data-dir", Path.GetTempPath(), option, value })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that fills an unread pipe blocks on writing,
        // and the wait would then never end.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // A server that accepts the value would keep running; after 60 seconds the wait is
        // cancelled and the test fails instead of hanging.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);

        Assert.Equal(2, process.ExitCode);
        // Dropping empty entries removes the piece after the final line break, so one printed line
        // gives one entry.
        var lines = (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith(line, Assert.Single(lines));
        Assert.Equal("", await output);
    }
}
