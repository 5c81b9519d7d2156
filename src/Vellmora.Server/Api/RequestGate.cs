using System.Buffers;
using System.IO.Pipelines;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Vellmora.Server.Api;

/// <summary>
/// What every game request must pass before an endpoint looks at it: the four headers, a body no
/// larger than the limit, and a signature that matches the received bytes and the shared secret.
/// </summary>
internal sealed class RequestGate
{
    /// <summary>The header names the game sends.</summary>
    public const string BundleHeader = "Bundle-Identifier";

    /// <inheritdoc cref="BundleHeader"/>
    public const string TokenHeader = "Device-Token";

    /// <inheritdoc cref="BundleHeader"/>
    public const string VersionHeader = "app-ver";

    /// <inheritdoc cref="BundleHeader"/>
    public const string SignatureHeader = "Api-Signature";

    private const int SignatureLength = 64;
    private const int MaxTokenLength = 128;
    private const int MaxVersionLength = 64;

    private static readonly string[] GameHeaders = [BundleHeader, TokenHeader, VersionHeader, SignatureHeader];

    private readonly byte[] secret;
    private readonly string bundleIdentifier;
    private readonly int maxBodyBytes;
    private readonly int bodyTimeoutMs;

    public RequestGate(GameServerOptions options)
    {
        secret = Encoding.UTF8.GetBytes(options.Secret);
        bundleIdentifier = options.BundleIdentifier;
        maxBodyBytes = options.MaxBodyBytes;
        bodyTimeoutMs = options.BodyTimeoutMs;
    }

    /// <summary>
    /// Checks the request; on success returns the caller, else writes the refusal and returns null.
    /// <paramref name="withBody"/>: the body is read and signed (POST endpoints).
    /// </summary>
    public async Task<Caller?> AdmitAsync(HttpContext context, bool withBody)
    {
        var headers = context.Request.Headers;
        // The game sends each header once; a second copy would be read joined to the first by a comma.
        foreach (var name in GameHeaders)
        {
            if (headers[name].Count > 1)
            {
                await Reply.FailAsync(context, ReplyCode.BadRequest, $"header {name} given more than once");
                return null;
            }
        }

        var token = headers[TokenHeader].ToString();
        if (token.Length == 0)
        {
            await Reply.FailAsync(context, ReplyCode.BadRequest, $"missing header {TokenHeader}");
            return null;
        }

        var signature = headers[SignatureHeader].ToString();
        if (signature.Length == 0)
        {
            await Reply.FailAsync(context, ReplyCode.Unauthorized, $"missing header {SignatureHeader}");
            return null;
        }

        byte[] body = [];
        if (withBody)
        {
            var (read, status) = await ReadBodyAsync(context);
            if (read == null)
            {
                if (status == BodyStatus.Gone)
                {
                    // Nobody is left to answer.
                    return null;
                }

                // The rest of the body was never read: the connection cannot carry another request.
                context.Response.Headers.Connection = "close";
                var (code, message) = status switch
                {
                    BodyStatus.TooLarge => (ReplyCode.TooLarge, $"body larger than {maxBodyBytes} bytes"),
                    BodyStatus.Late => (ReplyCode.Timeout, $"body not received within {bodyTimeoutMs} ms"),
                    BodyStatus.TooSlow => (ReplyCode.Timeout, "body arriving slower than the minimum data rate"),
                    _ => (ReplyCode.BadRequest, "malformed request body"),
                };
                await Reply.FailAsync(context, code, message);
                return null;
            }

            body = read;
        }

        if (!SignatureMatches(token, withBody, body, signature))
        {
            await Reply.FailAsync(context, ReplyCode.Unauthorized, "bad signature");
            return null;
        }

        // Checked after the signature so that an unsigned request learns nothing about the rules.
        if (!IsValidToken(token))
        {
            await Reply.FailAsync(context, ReplyCode.BadRequest, $"{TokenHeader}: 1 to {MaxTokenLength} letters, digits, '-', '_' or '.'");
            return null;
        }

        var bundle = headers[BundleHeader].ToString();
        var version = headers[VersionHeader].ToString();
        if (bundle.Length == 0 || version.Length == 0)
        {
            await Reply.FailAsync(context, ReplyCode.BadRequest, $"missing header {(bundle.Length == 0 ? BundleHeader : VersionHeader)}");
            return null;
        }

        if (version.Length > MaxVersionLength)
        {
            await Reply.FailAsync(context, ReplyCode.BadRequest, $"{VersionHeader}: at most {MaxVersionLength} characters");
            return null;
        }

        if (bundleIdentifier.Length > 0 && bundle != bundleIdentifier)
        {
            await Reply.FailAsync(context, ReplyCode.Forbidden, $"{BundleHeader}: not this game");
            return null;
        }

        return new Caller(token, body);
    }

    /// <summary>
    /// SHA-256 over "token:secret" or "token:secret:" followed by the body bytes exactly as
    /// received, as 64 upper-case hexadecimal digits, compared in constant time.
    /// </summary>
    internal bool SignatureMatches(string token, bool withBody, ReadOnlySpan<byte> body, string signature)
    {
        var length = Encoding.UTF8.GetByteCount(token) + 1 + secret.Length + (withBody ? 1 + body.Length : 0);
        var rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var text = rented.AsSpan(0, length);
            var at = Encoding.UTF8.GetBytes(token, text);
            text[at++] = (byte)':';
            secret.CopyTo(text[at..]);
            at += secret.Length;
            if (withBody)
            {
                text[at++] = (byte)':';
                body.CopyTo(text[at..]);
            }

            Span<byte> digest = stackalloc byte[32];
            SHA256.HashData(text, digest);
            Span<byte> expected = stackalloc byte[SignatureLength];
            Convert.TryToHexString(digest, expected, out _);

            // Any text of another length or with non-ASCII characters cannot match; comparing fixed
            // 64-byte buffers keeps the time independent of where a wrong signature differs.
            Span<byte> received = stackalloc byte[SignatureLength];
            received.Clear();
            var fits = signature.Length == SignatureLength && Ascii.FromUtf16(signature, received, out _) == OperationStatus.Done;
            return CryptographicOperations.FixedTimeEquals(expected, received) && fits;
        }
        finally
        {
            // The buffer held the secret: wipe it before it goes back to the pool.
            CryptographicOperations.ZeroMemory(rented.AsSpan(0, length));
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static bool IsValidToken(string token) =>
        token.Length <= MaxTokenLength && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>
    /// The whole body, or null and why not: larger than the limit, not complete within the body
    /// time-out or below the transport's minimum data rate (a client that stalls or trickles),
    /// malformed framing, or the client gone.
    /// </summary>
    private async Task<(byte[]? Body, BodyStatus Status)> ReadBodyAsync(HttpContext context)
    {
        if (context.Request.ContentLength > maxBodyBytes)
        {
            return (null, BodyStatus.TooLarge);
        }

        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        deadline.CancelAfter(bodyTimeoutMs);
        var reader = context.Request.BodyReader;
        while (true)
        {
            ReadResult result;
            try
            {
                result = await reader.ReadAsync(deadline.Token);
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                return (null, BodyStatus.Gone);
            }
            catch (OperationCanceledException)
            {
                return (null, BodyStatus.Late);
            }
            catch (BadHttpRequestException e)
            {
                // The transport's own limits: its size limit, its minimum data rate, or a broken
                // chunked body.
                return (null, e.StatusCode switch
                {
                    StatusCodes.Status413PayloadTooLarge => BodyStatus.TooLarge,
                    StatusCodes.Status408RequestTimeout => BodyStatus.TooSlow,
                    _ => BodyStatus.Malformed,
                });
            }

            var buffer = result.Buffer;
            if (buffer.Length > maxBodyBytes)
            {
                reader.AdvanceTo(buffer.Start, buffer.End);
                return (null, BodyStatus.TooLarge);
            }

            if (result.IsCompleted)
            {
                var bytes = buffer.ToArray();
                reader.AdvanceTo(buffer.End);
                return (bytes, BodyStatus.Complete);
            }

            // Nothing consumed yet: ask for more until the body is complete.
            reader.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    private enum BodyStatus
    {
        Complete,
        TooLarge,
        Late,
        TooSlow,
        Malformed,
        Gone,
    }
}

/// <summary>An admitted request: who sent it and what.</summary>
internal sealed record Caller(string DeviceToken, byte[] Body);
