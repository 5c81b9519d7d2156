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
    public const int Conflict = 409;
    public const int TooLarge = 413;
    public const int Invalid = 422;
}

/// <summary>
/// Writes the reply envelope: {"code":200,"data":...} on success, {"code":N,"msg":"..."} on a
/// refusal. A request the server could not take at all (malformed, unsigned, too large, another
/// app) also gets HTTP status N; a well-formed request that is answered "no" (unknown player,
/// already claimed, a field out of range) gets HTTP 200, so that the game reads the code in the
/// envelope like every other answer instead of taking it for a network failure.
/// </summary>
internal static class Reply
{
    public static async Task OkAsync<T>(HttpContext context, T data, JsonTypeInfo<T> type)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        await using (var writer = new Utf8JsonWriter(context.Response.BodyWriter))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", ReplyCode.Ok);
            writer.WritePropertyName("data");
            JsonSerializer.Serialize(writer, data, type);
            writer.WriteEndObject();
        }

        await context.Response.BodyWriter.FlushAsync(context.RequestAborted);
    }

    public static async Task FailAsync(HttpContext context, int code, string message)
    {
        context.Response.StatusCode = code is ReplyCode.BadRequest or ReplyCode.Unauthorized or ReplyCode.Forbidden or ReplyCode.TooLarge
            ? code
            : StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        await using (var writer = new Utf8JsonWriter(context.Response.BodyWriter))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", code);
            writer.WriteString("msg", message);
            writer.WriteEndObject();
        }

        await context.Response.BodyWriter.FlushAsync(context.RequestAborted);
    }
}
