/*
 * Turns the raw JSON object of one item into typed values. Typed reads go through Field, which
 * filters out absent, null and schema members, and then check the token's type. A mismatch goes to
 * WrongType, which clears the present flag, reports to DesignData and returns the fallback. The
 * out flag is therefore what tells a stored 0, false or empty string from an absent field. Nothing
 * is cached, so lists come back as new instances, and changed values recorded in DesignData are
 * not consulted here.
 */
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Engine.Data;

/// <summary>
/// One item of the design data: its key, its schema and its fields in asset order. Typed reads
/// answer whether the field was present; a field of the wrong type is logged (once per item and
/// field) and reads as absent.
/// </summary>
public sealed class DesignItem
{
    /// <summary>
    /// The object passed in by the store, not a copy; it still contains the schema member, so the
    /// members below filter that name out.
    /// </summary>
    private readonly JObject _fields;

    internal DesignItem(string key, string schema, JObject fields)
    {
        Key = key;
        Schema = schema;
        _fields = fields;
    }

    public string Key { get; }
    public string Schema { get; }

    /// <summary>Field names in asset order ("_gdeSchema" left out).</summary>
    public IEnumerable<string> FieldNames =>
        _fields.Properties().Select(p => p.Name).Where(n => n != DesignData.SchemaField);

    /// <summary>
    /// Tests only for the name: a field holding null or a wrong type counts here, although the
    /// typed reads report it as absent.
    /// </summary>
    public bool HasField(string field) => field != DesignData.SchemaField && _fields.ContainsKey(field);

    public bool ReadBool(string field, out bool present)
    {
        var token = Field(field, out present);
        if (!present) return false;
        if (token!.Type == JTokenType.Boolean) return token.Value<bool>();
        return WrongType(field, "bool", token, ref present, false);
    }

    public bool ReadBool(string field) => ReadBool(field, out _);

    public int ReadInt(string field, out bool present)
    {
        var token = Field(field, out present);
        if (!present) return 0;
        // Whole-valued floats pass too, so 3 and 3.0 both read as 3.
        if (TryInt(token!, out var v)) return v;
        return WrongType(field, "int", token!, ref present, 0);
    }

    public int ReadInt(string field) => ReadInt(field, out _);

    public float ReadFloat(string field, out bool present)
    {
        var token = Field(field, out present);
        if (!present) return 0f;
        // Integers are accepted because JSON may write a whole number without a decimal point: 2
        // reads as 2f.
        if (token!.Type is JTokenType.Integer or JTokenType.Float) return token.Value<float>();
        return WrongType(field, "float", token, ref present, 0f);
    }

    public float ReadFloat(string field) => ReadFloat(field, out _);

    /// <summary>A string field (also the key of a record reference); "" when absent.</summary>
    public string ReadString(string field, out bool present)
    {
        var token = Field(field, out present);
        if (!present) return "";
        if (token!.Type == JTokenType.String) return token.Value<string>() ?? "";
        return WrongType(field, "string", token, ref present, "");
    }

    public string ReadString(string field) => ReadString(field, out _);

    /// <summary>An int list; null when absent or damaged.</summary>
    public List<int>? ReadIntList(string field, out bool present)
    {
        var token = Field(field, out present);
        if (!present) return null;
        if (token is JArray array)
        {
            var list = new List<int>(array.Count);
            foreach (var element in array)
            {
                // One bad element discards the whole list: [1, 2, "x"] gives null, not [1, 2]. The
                // array itself is passed on, so the log shows it instead of the element.
                if (!TryInt(element, out var v)) return WrongType<List<int>?>(field, "int list", token, ref present, null);
                list.Add(v);
            }
            return list;
        }
        return WrongType<List<int>?>(field, "int list", token!, ref present, null);
    }

    public List<int>? ReadIntList(string field) => ReadIntList(field, out _);

    /// <summary>The item keys of a record list; null when absent or damaged.</summary>
    public List<string>? ReadKeyList(string field, out bool present)
    {
        var token = Field(field, out present);
        if (!present) return null;
        if (token is JArray array)
        {
            var list = new List<string>(array.Count);
            foreach (var element in array)
            {
                // A null element also fails this test and drops the list. Empty strings pass, and
                // whether a key names an existing item is not checked.
                if (element.Type != JTokenType.String) return WrongType<List<string>?>(field, "list of item keys", token, ref present, null);
                list.Add(element.Value<string>() ?? "");
            }
            return list;
        }
        return WrongType<List<string>?>(field, "list of item keys", token!, ref present, null);
    }

    public List<string>? ReadKeyList(string field) => ReadKeyList(field, out _);

    /// <summary>The item's fields in a plain form: bool, int, float, string, or a list of those.</summary>
    public Dictionary<string, object?> ToDictionary()
    {
        // The schema entry comes from the property, so the loop skips that member. Fields holding
        // null stay in the result as null entries.
        var result = new Dictionary<string, object?>(StringComparer.Ordinal) { [DesignData.SchemaField] = Schema };
        foreach (var p in _fields.Properties())
            if (p.Name != DesignData.SchemaField) result[p.Name] = Plain(p.Value);
        return result;
    }

    /// <summary>
    /// Integers within int range become int and larger ones keep their stored type, so 5000000000
    /// stays a long. Floats become double, arrays are converted element by element, and other
    /// tokens, such as nested objects, become their text.
    /// </summary>
    private static object? Plain(JToken token) => token.Type switch
    {
        JTokenType.Boolean => token.Value<bool>(),
        JTokenType.Integer => ((JValue)token).Value is long l && l >= int.MinValue && l <= int.MaxValue ? (int)l : ((JValue)token).Value,
        JTokenType.Float => token.Value<double>(),
        JTokenType.String => token.Value<string>(),
        JTokenType.Array => token.Select(Plain).ToList(),
        JTokenType.Null => null,
        _ => token.ToString(),
    };

    /// <summary>
    /// Returns a non-null token exactly when present is true; callers rely on that for their "!"
    /// operators. JSON null counts as absent and logs nothing.
    /// </summary>
    private JToken? Field(string field, out bool present)
    {
        if (field == DesignData.SchemaField || !_fields.TryGetValue(field, out var token) || token.Type == JTokenType.Null)
        {
            present = false;
            return null;
        }
        present = true;
        return token;
    }

    private static bool TryInt(JToken token, out int value)
    {
        value = 0;
        if (token.Type == JTokenType.Integer)
        {
            // Json.NET holds an integer too large for long as a BigInteger, which the type test
            // refuses along with longs outside int range.
            if (((JValue)token).Value is not long l || l < int.MinValue || l > int.MaxValue) return false;
            value = (int)l;
            return true;
        }
        if (token.Type == JTokenType.Float)
        {
            var d = token.Value<double>();
            // Refuses 3.5 and NaN through the Floor comparison, and infinities through the range
            // test. The range must be checked before the cast, which gives no dependable result
            // for values outside int.
            if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
            value = (int)d;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Field has already set present to true, so it is taken by ref and cleared here. Returning the
    /// fallback lets a caller report and return in one statement.
    /// </summary>
    private T WrongType<T>(string field, string expected, JToken token, ref bool present, T fallback)
    {
        present = false;
        DesignData.ReportDamage(Key, field, $"should be {expected} but is {Describe(token)}");
        return fallback;
    }

    /// <summary>
    /// Quotes the value as JSON after its type: the string "12" in an int field logs as should be
    /// int but is string "12".
    /// </summary>
    private static string Describe(JToken token)
    {
        var text = token.ToString(Newtonsoft.Json.Formatting.None);
        // Keeps a long array or string from flooding the log: 100 characters become the first 40
        // plus three dots.
        if (text.Length > 40) text = text[..40] + "...";
        return $"{token.Type.ToString().ToLowerInvariant()} {text}";
    }
}
