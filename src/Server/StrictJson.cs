using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Brindlemoor.Server;

/// <summary>
/// JSON from outside, read strictly: the bytes must be UTF-8, every string (escapes included) must make
/// text, and no object may name a key twice. What fails is refused as the client's error, never thrown on
/// into the server.
/// </summary>
public static class StrictJson
{
    /// <summary>The object the bytes hold; null when they are not one, or break a rule above.</summary>
    public static JsonObject? ParseObject(ReadOnlySpan<byte> utf8)
    {
        if (!Utf8.IsValid(utf8) || !IsClean(utf8)) return null;
        try { return JsonNode.Parse(utf8) as JsonObject; }
        catch (JsonException) { return null; }
    }

    private static bool IsClean(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 32 });
        var keys = new Stack<HashSet<string>>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: keys.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.EndObject: keys.Pop(); break;
                    case JsonTokenType.PropertyName:
                        if (!keys.Peek().Add(reader.GetString()!)) return false;
                        break;
                    case JsonTokenType.String: reader.GetString(); break;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return false; }
    }

    /// <summary>
    /// The request's body as an object, read up to <paramref name="maxBytes"/>. Null with the status to answer
    /// when it is larger (413), or not a strict JSON object (400).
    /// </summary>
    public static async Task<(JsonObject? Body, int Status)> ReadObject(HttpRequest request, int maxBytes)
    {
        if (request.ContentLength is long declared && declared > maxBytes) return (null, StatusCodes.Status413PayloadTooLarge);
        var buffer = new MemoryStream();
        try
        {
            var chunk = new byte[16 * 1024];
            while (true)
            {
                int read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted);
                if (read == 0) break;
                if (buffer.Length + read > maxBytes) return (null, StatusCodes.Status413PayloadTooLarge);
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) { return (null, e.StatusCode); }
        var body = ParseObject(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        return body == null ? (null, StatusCodes.Status400BadRequest) : (body, StatusCodes.Status200OK);
    }

    /// <summary>The text of a string member; null when absent or not a string.</summary>
    public static string? Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
