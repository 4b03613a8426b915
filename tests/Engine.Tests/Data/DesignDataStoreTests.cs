/*
 * Loads design items from JSON text into the static DesignData store and checks key order, typed
 * reads, error logging and changes made at run time. Tests mostly fill the store with
 * InitFromText, fetch an item by key and read its fields, which report presence and fall back to a
 * default. Damaged input is judged by what is logged as well as by what survives. The store
 * outlives a test, so it is emptied after each one.
 */
using Brindlemoor.Engine.Data;

namespace Brindlemoor.Engine.Tests.Data;

public class DesignDataStoreTests : EngineTestBase
{
    /// <summary>
    /// map_0002 stands before map_0001 and zeta before alpha, so a store that sorted its keys or
    /// fields would fail the order checks. Tidying this text would weaken them.
    /// </summary>
    private const string Sample = """
    {
      "_gdeSchema_Stage": { "note": "schema description, not an item" },
      "map_0002": { "_gdeSchema": "Stage", "move_limit": 20, "name": "two", "weights": [1, 2, 3], "zeta": true, "alpha": 1.5 },
      "map_0001": { "_gdeSchema": "Stage", "move_limit": 25.0 },
      "an_koala_1": { "_gdeSchema": "Animal", "name": "Animal/an_koala_1_name" },
      "map_0003": { "_gdeSchema": "Stage" }
    }
    """;

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so this runs between
    /// tests.
    /// </summary>
    public override void Dispose()
    {
        DesignData.Clear();
        base.Dispose();
    }

    [Fact]
    public void Items_and_schema_keys_keep_asset_order_and_skip_schema_descriptions()
    {
        Assert.True(DesignData.InitFromText(Sample));
        // The Animal item stands between two stages in the text and is left out without disturbing
        // their order.
        Assert.Equal(new[] { "map_0002", "map_0001", "map_0003" }, DesignData.GetSchemaKeys("Stage"));
        Assert.Equal(new[] { "an_koala_1" }, DesignData.GetSchemaKeys("Animal"));
        Assert.False(DesignData.HasItem("_gdeSchema_Stage"));
        Assert.True(DesignData.TryGetItem("map_0002", out var item));
        // The _gdeSchema entry sorts the item into its group and is not listed as a field.
        Assert.Equal(new[] { "move_limit", "name", "weights", "zeta", "alpha" }, item.FieldNames);
        // Empty and unknown keys return false instead of throwing, and an unknown schema gives an
        // empty list, not null.
        Assert.False(DesignData.TryGetItem("", out _));
        Assert.False(DesignData.TryGetItem("map_0404", out _));
        Assert.Empty(DesignData.GetSchemaKeys("Nothing"));
    }

    [Fact]
    public void Typed_reads_convert_numbers_and_tell_presence()
    {
        DesignData.InitFromText(Sample);
        DesignData.TryGetItem("map_0002", out var item);
        Assert.Equal(20, item.ReadInt("move_limit", out var present));
        Assert.True(present);
        Assert.Equal(1.5f, item.ReadFloat("alpha"));
        // The same field read as an int above converts to float, so whole numbers need no decimal
        // point in the data.
        Assert.Equal(20f, item.ReadFloat("move_limit"));
        Assert.True(item.ReadBool("zeta"));
        Assert.Equal("two", item.ReadString("name"));
        Assert.Equal(new[] { 1, 2, 3 }, item.ReadIntList("weights"));

        Assert.Equal(0, item.ReadInt("absent", out present));
        Assert.False(present);
        Assert.Equal("", item.ReadString("absent"));
        // An absent list reads as null while an absent string reads as empty, so callers must
        // check a list before looping over it.
        Assert.Null(item.ReadIntList("absent"));
        Assert.Null(item.ReadKeyList("absent"));

        DesignData.TryGetItem("map_0001", out var whole);
        // 25.0 has no fractional part and passes as an int, whereas the 2.5 in WrongTypes is
        // refused.
        Assert.Equal(25, whole.ReadInt("move_limit"));
    }

    /// <summary>
    /// Each row pastes a raw JSON field into an item, so it must bring its own quoted name.
    /// 99999999999 is above the int maximum of 2,147,483,647 and is refused, not wrapped. In the
    /// list holding 1 and "x", one bad element rejects the whole list.
    /// </summary>
    public static TheoryData<string, string, string> WrongTypes => new()
    {
        // field JSON, read, expected fragment
        { "\"moves\": \"ten\"", "int", "should be int" },
        { "\"moves\": 2.5", "int", "should be int" },
        { "\"moves\": 99999999999", "int", "should be int" },
        { "\"moves\": true", "float", "should be float" },
        { "\"moves\": 3", "bool", "should be bool" },
        { "\"moves\": 3", "string", "should be string" },
        { "\"moves\": [1, \"x\"]", "intlist", "should be int list" },
        { "\"moves\": {\"a\": 1}", "intlist", "should be int list" },
        { "\"moves\": [1, 2]", "keylist", "should be list of item keys" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_field_of_the_wrong_type_is_logged_with_item_and_field_and_reads_as_absent(string field, string read, string expected)
    {
        DesignData.InitFromText("{ \"map_0009\": { \"_gdeSchema\": \"Stage\", " + field + " } }");
        DesignData.TryGetItem("map_0009", out var item);
        using var log = Log.Capture();
        bool present;
        // The arms share no common type, so each result is boxed as its own type. That is why the
        // check below lists 0 and 0f separately: a boxed float zero does not match the int
        // constant.
        object? value = read switch
        {
            "int" => item.ReadInt("moves", out present),
            "float" => item.ReadFloat("moves", out present),
            "bool" => item.ReadBool("moves", out present),
            "string" => item.ReadString("moves", out present),
            "intlist" => item.ReadIntList("moves", out present),
            _ => item.ReadKeyList("moves", out present),
        };
        Assert.False(present);
        Assert.True(value is null or 0 or 0f or false or "", $"read gave {value}");
        var error = Assert.Single(log.Errors);
        Assert.Contains("map_0009", error);
        Assert.Contains("'moves'", error);
        Assert.Contains(expected, error);

        // reading the same damaged field again does not log it again
        _ = read == "string" ? item.ReadString("moves") : (object?)item.ReadIntList("moves");
        _ = read == "string" ? item.ReadString("moves") : (object?)item.ReadIntList("moves");
        // Two is the limit because the rereads may ask for another type than the first read did.
        // With "ten" read as int, the first error names int, the int list read can add one of its
        // own, and its repeat must add nothing.
        Assert.True(log.Errors.Count() <= 2, string.Join("\n", log.Errors));
    }

    /// <summary>
    /// Rows hold the text, the Stage keys that survive and a part of the error. In the first three
    /// the document as a whole is unusable and nothing is kept. In the last three only map_0001 is
    /// bad, through a missing schema, a numeric schema or a value that is no object, so map_0002
    /// stays and the error names the bad key.
    /// </summary>
    public static TheoryData<string, string[], string> DamagedAssets => new()
    {
        { "{ \"map_0001\": { \"_gdeSchema\": \"Stage\" ", Array.Empty<string>(), "damaged" },
        { "[1, 2, 3]", Array.Empty<string>(), "not an object" },
        { "", Array.Empty<string>(), "damaged" },
        { "{ \"map_0001\": { \"move_limit\": 3 }, \"map_0002\": { \"_gdeSchema\": \"Stage\" } }", new[] { "map_0002" }, "map_0001" },
        { "{ \"map_0001\": { \"_gdeSchema\": 7 }, \"map_0002\": { \"_gdeSchema\": \"Stage\" } }", new[] { "map_0002" }, "map_0001" },
        { "{ \"map_0001\": 12, \"map_0002\": { \"_gdeSchema\": \"Stage\" } }", new[] { "map_0002" }, "map_0001" },
    };

    [Theory]
    [MemberData(nameof(DamagedAssets))]
    public void Damaged_assets_are_logged_and_keep_what_is_sound(string json, string[] kept, string fragment)
    {
        using var log = Log.Capture();
        DesignData.InitFromText(json);
        Assert.Contains(log.Errors, e => e.Contains(fragment, StringComparison.Ordinal));
        Assert.Equal(kept, DesignData.GetSchemaKeys("Stage"));
    }

    [Fact]
    public void A_missing_asset_is_logged_and_leaves_no_items()
    {
        var old = Assets.Root;
        Assets.Root = Path.Combine(Path.GetTempPath(), "brindlemoor-no-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Filling the store first gives the zero count below its meaning: a failed Init must
            // also drop the items loaded earlier.
            DesignData.InitFromText(Sample);
            using var log = Log.Capture();
            Assert.False(DesignData.Init("gde_data"));
            Assert.Contains(log.Errors, e => e.Contains("gde_data", StringComparison.Ordinal));
            Assert.Equal(0, DesignData.ItemCount);
            Assert.Empty(DesignData.GetSchemaKeys("Stage"));
        }
        finally
        {
            // The root is static, so leaving it changed would point later tests at a folder that
            // does not exist.
            Assets.Root = old;
        }
    }

    [Fact]
    public void Registration_and_changed_values_live_in_memory_for_the_run()
    {
        DesignData.InitFromText(Sample);
        DesignData.RegisterItem("Stage", "map_0001");      // already an asset key: no second entry
        DesignData.RegisterItem("Stage", "map_0500");      // unknown key joins after the asset's keys
        DesignData.RegisterItem("Stage", "");              // the empty key never joins
        Assert.Equal(new[] { "map_0002", "map_0001", "map_0003", "map_0500" }, DesignData.GetSchemaKeys("Stage"));

        DesignData.SetChanged("map_0001", "move_limit", 7);
        Assert.Equal(7, DesignData.GetChanged("map_0001", "move_limit", 0));
        Assert.Equal("d", DesignData.GetChanged("map_0001", "other", "d"));
        DesignData.ResetField("map_0001", "move_limit");
        // After the reset the caller's fallback of 0 comes back, not the asset's 25: changed
        // values are kept apart from the asset's fields.
        Assert.Equal(0, DesignData.GetChanged("map_0001", "move_limit", 0));

        DesignData.DeregisterItem("Stage", "map_0002");
        // Deregistering only takes the key out of the schema's list; the item can still be fetched
        // by key.
        Assert.Equal(new[] { "map_0001", "map_0003", "map_0500" }, DesignData.GetSchemaKeys("Stage"));
        DesignData.TryGetItem("map_0002", out var still);
        Assert.Equal(20, still.ReadInt("move_limit")); // the asset itself is never changed
    }
}
