using System.Globalization;
using System.Text;
using Brindlemoor.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Bson;
using Newtonsoft.Json.Serialization;

namespace Brindlemoor.Common.ObjectModel;

/// <summary>
/// Saved forms of the save record and the play log: BSON with object-reference ids ("$id" first in each
/// object) for the files, UTF-8 JSON for the cloud copy. Public fields are written by name in declaration
/// order; numbers use the invariant culture; date-times keep their value to the tick and their kind
/// (local, UTC or unspecified). Reading damaged input logs an error and gives null; nothing here throws.
/// </summary>
public static class SaveDataSerializer
{
    private sealed class RootList<T>
    {
        public List<T> Items = new();
    }

    private static JsonSerializerSettings Settings() => new()
    {
        PreserveReferencesHandling = PreserveReferencesHandling.Objects,
        ReferenceLoopHandling = ReferenceLoopHandling.Serialize,
        Culture = CultureInfo.InvariantCulture,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        TypeNameHandling = TypeNameHandling.None,
        MaxDepth = 64,
        Converters = { new RoundTripDateTimeConverter() },
        ContractResolver = new DefaultContractResolver(),
    };

    private static JsonSerializer Serializer() => JsonSerializer.Create(Settings());

    // ---- BSON ----

    public static byte[] ToBson<T>(T value) where T : class
    {
        using var stream = new MemoryStream();
        using (var writer = new BsonDataWriter(stream) { DateTimeKindHandling = DateTimeKind.Utc })
            Serializer().Serialize(writer, value);
        return stream.ToArray();
    }

    /// <summary>The record held by BSON bytes; null (logged) when they are empty or damaged.</summary>
    public static T? FromBson<T>(byte[]? data, string what = "save") where T : class
    {
        if (data == null || data.Length == 0)
        {
            Log.Error($"The {what} data is empty");
            return null;
        }
        // Lengths are checked against the bytes left before the reader sees them: it trusts them and
        // would try to allocate whatever a damaged length says.
        if (BsonShape.Problem(data) is { } shape)
        {
            Log.Error($"The {what} data is damaged: {shape}");
            return null;
        }
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            using var reader = new BsonDataReader(stream) { DateTimeKindHandling = DateTimeKind.Utc };
            var value = Serializer().Deserialize<T>(reader);
            if (value == null) Log.Error($"The {what} data holds no record");
            return value;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidCastException or ArgumentException or FormatException or OverflowException or EndOfStreamException)
        {
            Log.Error($"The {what} data is damaged: {e.Message}");
            return null;
        }
    }

    // ---- JSON (cloud copy) ----

    public static string ToJson<T>(T value) where T : class
    {
        var sb = new StringBuilder();
        using (var writer = new JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture)) { Formatting = Formatting.None })
            Serializer().Serialize(writer, value);
        return sb.ToString();
    }

    public static T? FromJson<T>(string? json, string what = "cloud save") where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error($"The {what} data is empty");
            return null;
        }
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, Culture = CultureInfo.InvariantCulture };
            var value = Serializer().Deserialize<T>(reader);
            if (value == null) Log.Error($"The {what} data holds no record");
            return value;
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or ArgumentException or FormatException or OverflowException)
        {
            Log.Error($"The {what} data is damaged: {e.Message}");
            return null;
        }
    }

    /// <summary>The cloud copy of a save: its JSON as UTF-8 bytes.</summary>
    public static byte[] ToCloudBytes(SaveDataModel save) => new UTF8Encoding(false).GetBytes(ToJson(save));

    /// <summary>The save held by a cloud copy; null (logged) when it is not UTF-8 JSON of a save.</summary>
    public static SaveDataModel? FromCloudBytes(byte[]? data)
    {
        if (data == null || data.Length == 0)
        {
            Log.Error("The cloud save data is empty");
            return null;
        }
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data); }
        catch (DecoderFallbackException)
        {
            Log.Error("The cloud save data is not UTF-8 text");
            return null;
        }
        return FromJson<SaveDataModel>(text.TrimStart('\uFEFF'));
    }

    // ---- save and play log ----

    public static byte[] SaveToBson(SaveDataModel save) => ToBson(save);
    public static SaveDataModel? SaveFromBson(byte[]? data) => FromBson<SaveDataModel>(data);

    /// <summary>The play log as one BSON document holding the list under "Items".</summary>
    public static byte[] PlayLogToBson(List<GamePlayLog> log) => ToBson(new RootList<GamePlayLog> { Items = log });

    /// <summary>The play-log entries of BSON bytes; null (logged) when damaged.</summary>
    public static List<GamePlayLog>? PlayLogFromBson(byte[]? data) =>
        FromBson<RootList<GamePlayLog>>(data, "play log")?.Items;
}

/// <summary>
/// Writes a date-time as round-trip text ("o": ticks kept; "Z" for UTC, the offset for local time, nothing
/// for unspecified) and reads it back with its kind. Also reads native BSON and JSON dates.
/// </summary>
public sealed class RoundTripDateTimeConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(DateTime) || objectType == typeof(DateTime?);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is DateTime dt) writer.WriteValue(Format(dt));
        else writer.WriteNull();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                return objectType == typeof(DateTime?) ? null : DateTime.MinValue;
            case JsonToken.Date when reader.Value is DateTime native:
                return native;
            case JsonToken.String when reader.Value is string text:
                if (TryParse(text, out var parsed)) return parsed;
                throw new JsonSerializationException($"'{text}' at {reader.Path} is not a date-time");
            default:
                throw new JsonSerializationException($"{reader.TokenType} at {reader.Path} is not a date-time");
        }
    }

    public static string Format(DateTime value)
    {
        // A local time at the very ends of the calendar has no offset form that reads back; keep its clock value.
        if (value.Kind == DateTimeKind.Local && (value.Date <= DateTime.MinValue.Date.AddDays(1) || value.Date >= DateTime.MaxValue.Date.AddDays(-1)))
            return value.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffff", CultureInfo.InvariantCulture) + "L";
        return value.ToString("o", CultureInfo.InvariantCulture);
    }

    public static bool TryParse(string text, out DateTime value)
    {
        if (text.EndsWith('L') && DateTime.TryParseExact(text[..^1], "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffff",
                CultureInfo.InvariantCulture, DateTimeStyles.None, out var local))
        {
            value = DateTime.SpecifyKind(local, DateTimeKind.Local);
            return true;
        }
        try
        {
            return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value);
        }
        catch (ArgumentException)
        {
            value = default;
            return false;
        }
    }
}
