using System.Text;
using Brindlemoor.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Brindlemoor.Common.ObjectModel;

/// <summary>The configuration answer of the game's web endpoint. Absent fields read as 0 or null.</summary>
public sealed class ResGameConfigModel
{
    public int result;
    public int cfgver;
    public int time;
    public int goldBonusPercent;
    /// <summary>Unforced interstitial requests per interstitial shown.</summary>
    public int adshowplaycount;
    /// <summary>1: the first lobby entry after loading shows an interstitial.</summary>
    public int adstartforaos;
    public int adstartforios;
    public List<BannerModel>? androad;
    public List<BannerModel>? iosad;

    public sealed class BannerModel
    {
        public string? adlink;
        public string? adimgurl;
    }
}

/// <summary>The customer-service request: the game and the player's customer-service id.</summary>
public sealed class ReqCostomerService
{
    public string gid = "";
    public string csid = "";
}

/// <summary>The game's receipt for grants it has paid: their ids, as the answer's "verify" named them.</summary>
public sealed class ReqCustomerServiceReceipt
{
    public string gid = "";
    public string csid = "";
    public string verify = "";
}

/// <summary>
/// The customer-service answer: 100 a new id, 200 grants, anything else an error. With grants, "verify"
/// holds their ids in order, separated by commas; the game pays each id once and sends them back as its receipt.
/// </summary>
public sealed class ResCustomerServiceModel
{
    public int result;
    public string? csid;
    public string? verify;
    public List<ResultMode>? items;

    /// <summary>The ids of <see cref="items"/>, in order; null when the answer carries none (or not one for each item).</summary>
    public List<long>? GrantIds()
    {
        if (string.IsNullOrEmpty(verify) || items == null) return null;
        var ids = new List<long>();
        foreach (var part in verify.Split(','))
        {
            if (!long.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)) return null;
            ids.Add(id);
        }
        return ids.Count == items.Count ? ids : null;
    }

    /// <summary>One grant, written as the two-element array [ItemKey, Count].</summary>
    [JsonConverter(typeof(LarchResultConverter<ResultMode>))]
    public sealed class ResultMode
    {
        [JsonProperty(Order = 1)] public string ItemKey { get; set; } = "";
        [JsonProperty(Order = 2)] public int Count { get; set; }
    }
}

/// <summary>The back end's server-time answer.</summary>
public sealed class ResPlayfabTimeModel
{
    public int code;
    public string? status;
    public Dictionary<string, string>? data;
}

/// <summary>Reads and writes an object as a JSON array of its properties in their order.</summary>
public sealed class LarchResultConverter<T> : JsonConverter where T : class
{
    public override bool CanConvert(Type objectType) => objectType == typeof(T);

    public static IEnumerable<JsonProperty> SerializableProperties(JsonObjectContract contract)
        => contract.Properties.Where(p => !p.Ignored && p.Readable && p.Writable);

    private static JsonObjectContract ObjectContract(JsonSerializer serializer, Type type)
        => serializer.ContractResolver.ResolveContract(type) as JsonObjectContract
           ?? throw new JsonSerializationException("invalid type " + type.FullName + ".");

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value == null) { writer.WriteNull(); return; }
        var contract = ObjectContract(serializer, value.GetType());
        writer.WriteStartArray();
        foreach (var property in SerializableProperties(contract))
        {
            var v = property.ValueProvider!.GetValue(value);
            if (property.Converter is { CanWrite: true } c) c.WriteJson(writer, v, serializer);
            else serializer.Serialize(writer, v);
        }
        writer.WriteEndArray();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var contract = ObjectContract(serializer, objectType);
        JsonExtensions.MoveToContentAndAssert(reader);
        if (reader.TokenType == JsonToken.Null) return null;
        if (reader.TokenType != JsonToken.StartArray)
            throw new JsonSerializationException($"token {reader.TokenType} was not JsonToken.StartArray");
        var value = existingValue ?? contract.DefaultCreator!();
        using var properties = SerializableProperties(contract).GetEnumerator();
        while (true)
        {
            JsonExtensions.ReadToContentAndAssert(reader);
            if (reader.TokenType == JsonToken.EndArray) break;
            if (!properties.MoveNext()) { reader.Skip(); continue; }
            var property = properties.Current;
            object? v = property.Converter is { CanRead: true } c
                ? c.ReadJson(reader, property.PropertyType!, property.ValueProvider!.GetValue(value), serializer)
                : serializer.Deserialize(reader, property.PropertyType!);
            property.ValueProvider!.SetValue(value, v);
        }
        return value;
    }
}

public static class JsonExtensions
{
    public static JsonReader ReadAndAssert(this JsonReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (!reader.Read()) throw new JsonReaderException("Unexpected end of JSON stream.");
        return reader;
    }

    public static JsonReader MoveToContentAndAssert(this JsonReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (reader.TokenType == JsonToken.None) reader.ReadAndAssert();
        while (reader.TokenType == JsonToken.Comment) reader.ReadAndAssert();
        return reader;
    }

    public static JsonReader ReadToContentAndAssert(this JsonReader reader) => reader.ReadAndAssert().MoveToContentAndAssert();
}

/// <summary>The endpoint's message form: Base64 of UTF-8 text, both ways.</summary>
public static class WebMessage
{
    public static string Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>The query of a request: the Base64 text, escaped so that "+", "/" and "=" reach the server unchanged.</summary>
    public static string Query(string text) => "?q=" + Uri.EscapeDataString(Encode(text));

    /// <summary>Decodes an answer into a record; null (logged, never thrown) when it is not Base64, UTF-8 or the record's JSON.</summary>
    public static T? Decode<T>(string? answer, string what) where T : class
    {
        try
        {
            var bytes = Convert.FromBase64String((answer ?? "").Trim());
            var json = new UTF8Encoding(false, true).GetString(bytes);
            var value = JsonConvert.DeserializeObject<T>(json);
            if (value == null) Log.Warning($"[Web] The {what} answer was empty.");
            return value;
        }
        catch (Exception e) when (e is FormatException or JsonException or ArgumentException or DecoderFallbackException)
        {
            Log.Warning($"[Web] The {what} answer could not be read: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }
}
