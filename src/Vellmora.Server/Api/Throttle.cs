using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Vellmora.Server.Api;

/// <summary>
/// The server's defences against floods: requests per address and per device token (ASP.NET Core's
/// rate limiter, in front of every game endpoint), new players per address and hour (asked by the
/// upload when a device is new), and the client's address behind trusted reverse proxies.
/// </summary>
internal sealed class Throttle : IDisposable
{
    private readonly RateLimitOptions options;
    private readonly PartitionedRateLimiter<string>? newPlayers;

    public Throttle(RateLimitOptions options)
    {
        this.options = options;
        if (options.NewPlayersPerAddressPerHour > 0)
        {
            var limit = options.NewPlayersPerAddressPerHour;
            newPlayers = PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetFixedWindowLimiter(address,
                _ => new FixedWindowRateLimiterOptions { PermitLimit = limit, Window = TimeSpan.FromHours(1), QueueLimit = 0, AutoReplenishment = true }));
        }
    }

    /// <summary>The address a request comes from: the connection's, or the forwarded one when a trusted proxy sent it.</summary>
    public static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>Registers the request limiter when any request limit is set.</summary>
    public void AddServices(IServiceCollection services)
    {
        if (options.AddressRequests == 0 && options.TokenRequests == 0)
        {
            return;
        }

        services.AddRateLimiter(o =>
        {
            var limiters = new List<PartitionedRateLimiter<HttpContext>>();
            if (options.AddressRequests > 0)
            {
                limiters.Add(Partitioned(options.AddressRequests, c => AddressOf(c)));
            }

            if (options.TokenRequests > 0)
            {
                limiters.Add(Partitioned(options.TokenRequests, c => c.Request.Headers[RequestGate.TokenHeader].ToString()));
            }

            o.GlobalLimiter = limiters.Count == 1 ? limiters[0] : PartitionedRateLimiter.CreateChained([.. limiters]);
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (rejected, _) =>
            {
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after)
                    ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds))
                    : options.WindowSeconds;
                rejected.HttpContext.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
                return new ValueTask(Reply.FailAsync(rejected.HttpContext, ReplyCode.TooManyRequests, string.Create(CultureInfo.InvariantCulture,
                    $"too many requests from this address or device (limits {options.AddressRequests} and {options.TokenRequests} per {options.WindowSeconds} s); try again in {wait} s")));
            };
        });
    }

    /// <summary>Puts the forwarded-address reader and the request limiter in front of the endpoints.</summary>
    public void Use(WebApplication app, string trustedProxies)
    {
        var (addresses, networks) = ProxyList.Parse(trustedProxies);
        if (addresses.Count > 0 || networks.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            // Only the operator's proxies: the defaults would believe any local process.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var address in addresses)
            {
                forwarded.KnownProxies.Add(address);
            }

            foreach (var network in networks)
            {
                forwarded.KnownIPNetworks.Add(network);
            }

            app.UseForwardedHeaders(forwarded);
        }

        if (options.AddressRequests > 0 || options.TokenRequests > 0)
        {
            // The game's endpoints only: the health check of a load balancer is never refused or slowed.
            app.UseWhen(c => c.Request.Path.StartsWithSegments("/api"), api => api.UseRateLimiter());
        }
    }

    /// <summary>Takes one new player of the address's hourly allowance; false when it is used up.</summary>
    public bool AdmitNewPlayer(string address)
    {
        if (newPlayers == null)
        {
            return true;
        }

        using var lease = newPlayers.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    public void Dispose() => newPlayers?.Dispose();

    // A token bucket per key that holds a whole window's requests and refills evenly, at least once a
    // second. Requests without a key (no device token: the gate refuses them) are not counted.
    private PartitionedRateLimiter<HttpContext> Partitioned(int requests, Func<HttpContext, string> key)
    {
        var window = options.WindowSeconds;
        var (perPeriod, period) = requests >= window
            ? ((int)Math.Ceiling((double)requests / window), TimeSpan.FromSeconds(1))
            : (requests, TimeSpan.FromSeconds(window));
        return PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            var k = key(context);
            return k.Length == 0
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetTokenBucketLimiter(k, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = requests,
                    TokensPerPeriod = perPeriod,
                    ReplenishmentPeriod = period,
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
        });
    }
}
