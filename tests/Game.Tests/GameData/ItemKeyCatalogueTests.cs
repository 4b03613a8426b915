using System.Reflection;
using Brindlemoor.Engine.Data;
using Brindlemoor.GameData;

namespace Brindlemoor.Game.Tests.GameData;

/// <summary>The item-key catalogue over the shipped data, against the catalogue's table of schemas.</summary>
public class ItemKeyCatalogueTests : GameDataTestBase
{
    public ItemKeyCatalogueTests() => Assert.True(DesignData.Init("gde_data"), "assets/gde_data.json opens");

    // The catalogue's table: schema, items, first and last key (null where the table names a set, not a range).
    public static TheoryData<string, int, string, string?> CatalogueRows => new()
    {
        { "Settings", 1, "setting_normal", "setting_normal" },
        { "Stage", 707, "map_0001", "map_90041" },
        { "Chapter", 34, "ch_none", "ch_0033" },
        { "Dialogue", 29, "diag_none", null },
        { "Book", 20, "book_none", "book_0019" },
        { "Animal", 41, "animal_none", null },
        { "Shop", 15, "shop_package_001", "shop_limited_002" },
        { "Event", 15, "event_none", "event_weekly_07_01" },
        { "EventGame", 11, "eventgame_none", "eventgame_010" },
        { "Reward", 13, "reward_none", "reward_stamp_004" },
        { "InGameItem", 8, "item_none", "item_hammer3" },
        { "ObjectPool", 52, "op_Block_Bomb_IceCream", "op_World_Box_Explosion" },
        { "Guide", 44, "guide_none", "guide_43" },
    };

    /// <summary>The constants of <see cref="GDEItemKeys"/> in the order they stand, as (schema, item key).</summary>
    private static List<(string Schema, string Key)> Constants() =>
        typeof(GDEItemKeys).GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, Value: (string)f.GetRawConstantValue()!))
            .Select(c => (c.Name[..^(c.Value.Length + 1)], c.Value)).ToList();

    [Theory]
    [MemberData(nameof(CatalogueRows))]
    public void The_item_key_catalogue_holds_each_schemas_items_as_the_catalogue_table_lists_them(string schema, int count, string first, string? last)
    {
        var keys = Constants().Where(c => c.Schema == schema).Select(c => c.Key).ToList();
        Assert.Equal(count, keys.Count);
        Assert.Equal(first, keys[0]);
        if (last != null) Assert.Equal(last, keys[^1]);
    }

    [Fact]
    public void The_item_key_catalogue_names_every_item_of_the_data_grouped_by_schema_in_the_catalogues_order()
    {
        var constants = Constants();
        Assert.Equal(990, constants.Count);
        Assert.All(typeof(GDEItemKeys).GetFields(), f => Assert.EndsWith("_" + (string)f.GetRawConstantValue()!, f.Name));
        var order = typeof(GDESchemaKeys).GetFields().OrderBy(f => f.MetadataToken).Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(CatalogueRows.Select(r => (string)r[0]), order);
        // the data asset's items, schema by schema in that order and each schema in the asset's order
        var items = order.SelectMany(s => DesignData.GetSchemaKeys(s).Select(k => (s, k))).ToList();
        Assert.Equal(items, constants);
        // the stage keys: the campaign's 1 to 500, then the event stages in rising order
        var stages = constants.Where(c => c.Schema == "Stage").Select(c => CoreManager.StageNumberOfKey(c.Key)).ToList();
        Assert.Equal(Enumerable.Range(1, 500), stages.Take(500));
        Assert.Equal(stages.Skip(500).OrderBy(n => n), stages.Skip(500));
        Assert.True(stages.Skip(500).All(n => n > 1000));
    }
}
