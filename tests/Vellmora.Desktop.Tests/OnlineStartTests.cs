/*
 * Checks how OnlineStart treats a remote server: ApiUrl turns the configured address into one
 * ending in /api/ without doubling a slash or an existing api segment, and Connect falls back to
 * offline when there is no secret to sign with.
 */
using Vellmora.Desktop;

namespace Vellmora.Desktop.Tests;

public class OnlineStartTests
{
    [Theory]
    [InlineData("http://game.example:5080", "http://game.example:5080/api/")]
    [InlineData("http://game.example:5080/", "http://game.example:5080/api/")]
    [InlineData("https://game.example/api", "https://game.example/api/")]
    [InlineData("https://game.example/api/", "https://game.example/api/")]
    [InlineData("https://game.example/vellmora/", "https://game.example/vellmora/api/")]
    public void A_remote_server_address_is_completed_to_its_api_address(string configured, string expected) =>
        Assert.Equal(expected, OnlineStart.ApiUrl(configured));
}

public class OnlineStartWithoutSecretTests
{
    [Fact]
    public void A_remote_server_without_a_signing_secret_starts_offline_instead_of_failing()
    {
        var options = Vellmora.Desktop.Options.CommandLine.Parse(["--server", "https://game.example/"]).Options!;
        // Neither an environment variable nor a file is given, so no source supplies a signing
        // secret.
        var (settings, _) = Vellmora.Desktop.Options.Settings.Load(options, new Dictionary<string, string>(), null);

        using var online = OnlineStart.Connect(settings, options);

        Assert.StartsWith("none (offline: no signing secret for https://game.example/api/)", online.Description);
    }
}
