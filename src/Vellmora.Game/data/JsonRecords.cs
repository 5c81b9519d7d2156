using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vellmora.Engine.Storage;

namespace GameData;

/// <summary>
/// How the game's records become JSON and back. Records are plain classes whose public fields are
/// the JSON members, written in field order. Readers accept any member order, skip members they do
/// not know and treat a member whose value is null like an absent one: the field keeps its initial value.
/// </summary>
internal static class JsonRecords
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // Names and task titles stay readable in the files; any reader accepts either form.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static string Serialize(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>
    /// Reads <paramref name="json"/> as a <typeparamref name="T"/>; null when the text is the JSON null.
    /// </summary>
    /// <exception cref="JsonException">
    /// The text is not JSON (a repeated member name included), or not JSON of this record; no other
    /// exception comes out of a damaged text.
    /// </exception>
    public static T? Deserialize<T>(string json)
    {
        var node = StoredFile.ParseJson(json);
        if (node == null)
        {
            return default;
        }

        DropNullMembers(node);
        try
        {
            return node.Deserialize<T>(Options);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or NotSupportedException or ArgumentException)
        {
            // A value of the wrong shape for a field (text where a number stands, and the like).
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>Removes every object member whose value is null, at every depth.</summary>
    private static void DropNullMembers(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                List<string>? nulls = null;
                foreach (var (name, value) in obj)
                {
                    if (value == null)
                    {
                        (nulls ??= new List<string>()).Add(name);
                    }
                    else
                    {
                        DropNullMembers(value);
                    }
                }

                if (nulls != null)
                {
                    foreach (var name in nulls)
                    {
                        obj.Remove(name);
                    }
                }

                break;
            case JsonArray array:
                foreach (var item in array)
                {
                    if (item != null)
                    {
                        DropNullMembers(item);
                    }
                }

                break;
        }
    }
}
