using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;

namespace Vellmora.Server.Api;

/// <summary>The "code" values of refusals; each is also the HTTP status of the reply.</summary>
internal static class ReplyCode
{
    public const int Ok = 200;
    public const int BadRequest = 400;
    public const int Unauthorized = 401;
    public const int Forbidden = 403;
    public const int NotFound = 404;
    public const int Timeout = 408;
    public const int TooLarge = 413;
    public const int Invalid = 422;
    public const int TooManyRequests = 429;
}

/// <summary>
/// Writes the reply envelope: {"code":200,"data":...} on success, {"code":N,"msg":"..."} on a
/// refusal. A request the server could not take at all (malformed, unsigned, too slow, too large,
/// another app) also gets HTTP status N; a well-formed request that is answered "no" (unknown player,
/// already claimed, a field out of range) gets HTTP 200, so that the game reads the code in the
/// envelope like every other answer instead of taking it for a network failure.
/// </summary>
internal static class Reply
{
    public static Task OkAsync<T>(HttpContext context, T data, JsonTypeInfo<T> type)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", ReplyCode.Ok);
            writer.WritePropertyName("data");
            JsonSerializer.Serialize(writer, data, type);
            writer.WriteEndObject();
        }

        return WriteAsync(context, StatusCodes.Status200OK, buffer.WrittenMemory);
    }

    /// <summary>Writes a reply whose whole body is already made.</summary>
    public static Task WriteAsync(HttpContext context, int status, ReadOnlyMemory<byte> body)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    public static Task FailAsync(HttpContext context, int code, string message)
    {
        var status = code is ReplyCode.BadRequest or ReplyCode.Unauthorized or ReplyCode.Forbidden or ReplyCode.Timeout
                or ReplyCode.TooLarge or ReplyCode.TooManyRequests
            ? code
            : StatusCodes.Status200OK;
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", code);
            writer.WriteString("msg", message);
            writer.WriteEndObject();
        }

        return WriteAsync(context, status, buffer.WrittenMemory);
    }
}
