/*
 * Drives a live server over HTTP to check three limits: requests per device token, requests per
 * address, and new players per address. Each test starts a fresh database and server, so counts
 * begin at zero, and sets the limits it is not testing to 0 to keep them out of the result.
 * Answers are gathered in sending order and asserted at the end, because the position of the 429
 * shows which count ran out.
 */
using System.Net;

namespace Vellmora.Server.Tests;

/// <summary>Requests per address and per device, new players per address, and the address behind a trusted proxy.</summary>
public sealed class RateLimitTests
{
    [Fact]
    public async Task A_device_past_its_limit_gets_429_with_a_clear_code_and_recovers_after_the_window()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        // The window is one second so that the test can wait it out; the requests up to the delay
        // have to fall inside it.
        await using var server = await LiveServer.StartAsync(database, o =>
            o.RateLimit = new RateLimitOptions { TokenRequests = 3, WindowSeconds = 1, AddressRequests = 0, NewPlayersPerAddressPerHour = 0 });

        var allowed = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            allowed.Add((await server.GetAsync("getConfig", "dev-1")).Code);
        }

        var refused = await server.GetAsync("getConfig", "dev-1");
        // Same machine, different token: a 200 here shows that the count belongs to the token.
        var other = await server.GetAsync("getConfig", "dev-2");
        var health = await server.SendAsync(HttpMethod.Get, "../health", [], null);
        await Task.Delay(TimeSpan.FromSeconds(1.3));
        var recovered = await server.GetAsync("getConfig", "dev-1");

        Assert.Equal([200, 200, 200], allowed);
        Assert.Equal((HttpStatusCode.TooManyRequests, 429), (refused.Status, refused.Code));
        Assert.StartsWith("too many requests from this address or device", refused.Message);
        Assert.Equal(200, other.Code);
        Assert.Equal(HttpStatusCode.OK, health.Status);
        Assert.Equal(200, recovered.Code);
    }

    /// <summary>
    /// In the first row three different forwarded addresses share one count, so the third request
    /// is refused. In the second each address has its own: the one ending in 7 spends its two at
    /// positions 1 and 3 and is refused at 4. The third row names the proxy by range, and the
    /// address ending in 8 still passes after the other is refused.
    /// </summary>
    public static TheoryData<string, string[], int[]> Addresses => new()
    {
        // trusted proxies, forwarded address of each request → its code (limit: 2 per address)
        { "", ["203.0.113.7", "203.0.113.8", "203.0.113.9"], [200, 200, 429] },
        { "127.0.0.1", ["203.0.113.7", "203.0.113.8", "203.0.113.7", "203.0.113.7"], [200, 200, 200, 429] },
        { "127.0.0.0/8", ["203.0.113.7", "203.0.113.7", "203.0.113.7", "203.0.113.8"], [200, 200, 429, 200] },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public async Task The_address_limit_counts_the_forwarded_address_only_behind_a_trusted_proxy(string proxies, string[] forwarded, int[] codes)
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        await using var server = await LiveServer.StartAsync(database, o =>
        {
            o.TrustedProxies = proxies;
            o.RateLimit = new RateLimitOptions { AddressRequests = 2, WindowSeconds = 3600, TokenRequests = 0, NewPlayersPerAddressPerHour = 0 };
        });

        var answered = new List<int>();
        for (var i = 0; i < forwarded.Length; i++)
        {
            // A new token per request, so a 429 cannot come from one device's count.
            var token = $"dev-{i}";
            var headers = LiveServer.GameHeaders(token, LiveServer.Sign(token, null));
            // Can be added after signing, since the signature is made from token and body only.
            headers.Add(("X-Forwarded-For", forwarded[i]));
            answered.Add((await server.SendAsync(HttpMethod.Get, "getConfig", headers, null)).Code);
        }

        Assert.Equal(codes, answered);
    }

    [Fact]
    public async Task An_address_makes_only_so_many_new_players_an_hour_and_known_ones_go_on()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        await using var server = await LiveServer.StartAsync(database, o =>
        {
            o.TrustedProxies = "127.0.0.1";
            o.RateLimit = new RateLimitOptions { NewPlayersPerAddressPerHour = 2, AddressRequests = 0, TokenRequests = 0 };
        });
        async Task<Answer> Upload(string token, string from)
        {
            var body = Records.Upload("Player01", []);
            var headers = LiveServer.GameHeaders(token, LiveServer.Sign(token, body));
            headers.Add(("X-Forwarded-For", from));
            return await server.SendAsync(HttpMethod.Post, "uploadData", headers, System.Text.Encoding.UTF8.GetBytes(body));
        }

        var first = await Upload("dev-1", "198.51.100.1");
        var second = await Upload("dev-2", "198.51.100.1");
        var third = await Upload("dev-3", "198.51.100.1");
        // dev-1 is already stored, so it passes although the address has used up its two new
        // players.
        var known = await Upload("dev-1", "198.51.100.1");
        // dev-3 again, now accepted: the refusal hung on the address, not on the device.
        var elsewhere = await Upload("dev-3", "198.51.100.2");
        // dev-4 has uploaded nothing, so there is no player to rename.
        var rename = await server.PostAsync("editName", "dev-4", "{\"name\":\"Nobody01\"}");

        Assert.Equal([200, 200, 200, 200], new[] { first, second, known, elsewhere }.Select(a => a.Code));
        Assert.Equal((HttpStatusCode.TooManyRequests, 429), (third.Status, third.Code));
        Assert.StartsWith("too many new players from this address", third.Message);
        Assert.Equal(404, rename.Code); // the refused device was not stored
    }
}
