using System.Text.Json;
using System.Text.Json.Nodes;

namespace GameOnline;

/// <summary>Reads the server's reply envelope: {"code": 200, "data": ...}.</summary>
internal static class ServerReply
{
    /// <summary>The success code.</summary>
    public const int Ok = 200;

    /// <summary>
    /// True when <paramref name="reply"/> is a JSON object whose "code" is 200; <paramref name="data"/>
    /// is then its "data" (null when absent). An absent reply or one that is not JSON is a failure.
    /// </summary>
    public static bool IsOk(string? reply, out JsonNode? data)
    {
        data = null;
        if (string.IsNullOrEmpty(reply))
        {
            return false;
        }

        try
        {
            if (JsonNode.Parse(reply) is JsonObject envelope
                && envelope["code"] is JsonValue code
                && code.TryGetValue<int>(out var value)
                && value == Ok)
            {
                data = envelope["data"];
                return true;
            }
        }
        catch (JsonException)
        {
            // Not JSON: a failure like any other.
        }

        return false;
    }
}
