/*
 * Checks which links and mail addresses the game hands to the system's link launcher. Tests
 * configure a RecordingLauncher, call OpenUrl or OpenMail, then compare the returned flag with
 * what the launcher received. Refused links and launcher failures are expected to come back as
 * false with a log line, not as an exception.
 */
using GameData;
using VellmoraGame;

namespace Vellmora.Game.Tests.Platform;

/// <summary>
/// The launcher and UserData are static, so these tests must not run in parallel with others that
/// use them.
/// </summary>
[Collection("GameState")]
public class MyAndroidutilsTests
{
    /// <summary>
    /// A link needs an allowed scheme, in any letter case, and must be complete and well formed.
    /// The refused rows cover other schemes, relative links, a scheme without a host, a space or
    /// line break inside, and empty or null input.
    /// </summary>
    [Theory]
    [InlineData("https://vellmora.example/store", true)]
    [InlineData("http://vellmora.example/feedback?from=game", true)]
    [InlineData("mailto:support@vellmora.example", true)]
    [InlineData("HTTPS://vellmora.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://vellmora.example/", false)]
    [InlineData("vellmora.example/store", false)]
    [InlineData("/store", false)]
    [InlineData("https://", false)]
    [InlineData("https://vellmora.example/a b", false)]
    [InlineData("https://vellmora.example/\n--flag", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_https_and_mailto_links_reach_the_launcher(string? url, bool opened)
    {
        using var s = new PlatformScope();
        var launcher = new RecordingLauncher();
        MyAndroidutils.Configure(launcher);

        Assert.Equal(opened, MyAndroidutils.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, launcher.Opened.Count);
        if (!opened)
        {
            // Single also proves that a refusal writes one line and no more.
            Assert.StartsWith("Quendrel->tag:warn!! not opened", Assert.Single(s.Lines), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_mail_escapes_its_body_and_marks_the_next_return_as_the_games_own()
    {
        using var s = new PlatformScope();
        var launcher = new RecordingLauncher();
        MyAndroidutils.Configure(launcher);

        // The body holds characters with a meaning of their own in a link. Left as they are, &
        // would start another field and # would cut off the rest, so & becomes %26, # becomes %23
        // and the line break %0A.
        Assert.True(MyAndroidutils.OpenMail("support@vellmora.example", "Hi & thanks? 100% #1\nLevel 12 — 你好"));

        Assert.True(UserData.KPClosed);
        var url = Assert.Single(launcher.Opened);
        Assert.Equal("mailto", url.Scheme);
        // OriginalString keeps the text exactly as it was built, whereas Uri.ToString may undo
        // some of the escapes.
        Assert.Equal(
            "mailto:support@vellmora.example?subject=&body=Hi%20%26%20thanks%3F%20100%25%20%231%0ALevel%2012%20%E2%80%94%20%E4%BD%A0%E5%A5%BD",
            url.OriginalString);
        // Decoding gives the original text back, so escaping loses nothing, including the
        // non-ASCII characters.
        Assert.Equal("Hi & thanks? 100% #1\nLevel 12 — 你好", Uri.UnescapeDataString(url.OriginalString.Split("&body=")[1]));
    }

    /// <summary>
    /// A ? or &amp; in the address could add fields such as further recipients, so the address must
    /// be plain and contain exactly one @. Empty and null are refused in the same way.
    /// </summary>
    [Theory]
    [InlineData("support@vellmora.example?cc=other@example.com")]
    [InlineData("support@vellmora.example&body=x")]
    [InlineData("a@b@c")]
    [InlineData("no-at-sign")]
    [InlineData("")]
    [InlineData(null)]
    public void A_mail_to_something_that_is_not_one_plain_address_is_not_opened(string? address)
    {
        using var s = new PlatformScope();
        var launcher = new RecordingLauncher();
        MyAndroidutils.Configure(launcher);

        Assert.False(MyAndroidutils.OpenMail(address, "body"));
        Assert.Empty(launcher.Opened);
    }

    [Fact]
    public void Without_a_launcher_or_with_a_failing_one_the_game_goes_on()
    {
        using var s = new PlatformScope();
        // No launcher has been configured yet in this test, so the call logs that and returns
        // false.
        Assert.False(MyAndroidutils.OpenUrl("https://vellmora.example/"));

        MyAndroidutils.Configure(new RecordingLauncher { Fails = true });
        Assert.False(MyAndroidutils.OpenUrl("https://vellmora.example/"));

        // The two causes have different messages, and the second ends with the text of the
        // launcher's exception.
        Assert.Equal(
            [
                "Quendrel->tag:warn!! no link launcher, not opened: https://vellmora.example/",
                "Quendrel->tag:warn!! link could not be opened: https://vellmora.example/ no browser",
            ],
            s.Lines);
    }

    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<Uri> Opened { get; } = new();

        public bool Fails { get; init; }

        public void Open(Uri url)
        {
            // Throws before recording, so a failed open does not count as opened.
            if (Fails)
            {
                throw new InvalidOperationException("no browser");
            }

            Opened.Add(url);
        }
    }
}
