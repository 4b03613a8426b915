/*
 * Checks the settings record and the lookup of trap removal effects against small sets of design
 * data made for each test. NewFixture collects items and Open puts them in place, so Open must
 * come before the record or name under test is read. One test opens no fixture, to see what is
 * left without design data.
 */
using Brindlemoor.Engine;
using Brindlemoor.GameData;

namespace Brindlemoor.Game.Tests.GameData;

public class SettingsAndEffectsTests : GameDataTestBase
{
    [Fact]
    public void A_missing_settings_item_gives_playable_fixed_values_not_zeros()
    {
        NewFixture().Add("Stage", "map_0001").Add("Stage", "map_0002").Add("Stage", "map_0004").Open();
        using var log = Log.Capture();
        var settings = new GDESettingsData(GDESettingsData.NormalKey);
        Assert.True(settings.IsFallback);
        Assert.Contains(log.Errors, e => e.Contains("setting_normal", StringComparison.Ordinal));
        Assert.Equal(5, settings.default_heart);
        Assert.Equal(1, settings.ad_remover_popup_interval);
        Assert.Equal(3, settings.continue_add_move);
        Assert.Equal(new[] { 900 }, settings.req_gold_continue);
        Assert.True(settings.refill_interval_heart > 0);
        Assert.True(settings.heart_full_price > 0);
        Assert.Equal(2, settings.stage_limit);          // stages 1 and 2 exist; 3 is missing
        Assert.NotNull(settings.animal_reward_open_level);
    }

    [Fact]
    public void A_missing_settings_item_in_missing_design_data_still_allows_the_first_stage()
    {
        // With no stage records to count, the limit is 1 and not 0, which keeps the first stage
        // open.
        using var log = Log.Capture();
        var settings = new GDESettingsData(GDESettingsData.NormalKey);
        Assert.Equal(1, settings.stage_limit);
        Assert.Equal(5, settings.default_heart);
    }

    [Fact]
    public void A_present_settings_item_is_read_as_it_stands()
    {
        NewFixture().Add("Settings", "setting_normal", new { default_heart = 7, refill_interval_heart = 0.5, req_gold_continue = new[] { 900, 1800 } }).Open();
        var settings = new GDESettingsData("setting_normal");
        Assert.False(settings.IsFallback);
        Assert.Equal(7, settings.default_heart);
        Assert.Equal(0.5f, settings.refill_interval_heart);
        // The field is absent from the item and reads as 0, not as the fixed value 3. The fixed
        // values replace a missing item as a whole and do not fill gaps in one that exists.
        Assert.Equal(0, settings.continue_add_move);
        Assert.Equal(new[] { 900, 1800 }, settings.req_gold_continue);
    }

    /// <summary>
    /// Each case gives the pool rows, the trap type and the expected name. Types of 0 or less name
    /// nothing. A type above the rows present falls back to a lower one, so 17 gives 02, but the
    /// search never goes up: type 1 with only row 02 gives null.
    /// </summary>
    public static TheoryData<string[], int, string?> TrapCases => new()
    {
        { new[] { "Animal_Trap_Removal_01", "Animal_Trap_Removal_02" }, 0, null },
        { new[] { "Animal_Trap_Removal_01", "Animal_Trap_Removal_02" }, -2, null },
        { new[] { "Animal_Trap_Removal_01", "Animal_Trap_Removal_02" }, 1, "Animal_Trap_Removal_01" },
        { new[] { "Animal_Trap_Removal_01", "Animal_Trap_Removal_02" }, 2, "Animal_Trap_Removal_02" },
        { new[] { "Animal_Trap_Removal_01", "Animal_Trap_Removal_02" }, 3, "Animal_Trap_Removal_02" },
        { new[] { "Animal_Trap_Removal_01", "Animal_Trap_Removal_02" }, 17, "Animal_Trap_Removal_02" },
        { new[] { "Animal_Trap_Removal_01" }, 5, "Animal_Trap_Removal_01" },
        { new[] { "Animal_Trap_Removal_02" }, 1, null },
        { Array.Empty<string>(), 2, null },
    };

    [Theory]
    [MemberData(nameof(TrapCases))]
    public void A_trap_type_only_names_a_removal_effect_that_has_a_pool_row(string[] templates, int trapType, string? expected)
    {
        var fixture = NewFixture();
        foreach (var t in templates) fixture.Add("ObjectPool", GameDataKeys.PoolKey(t), new { category = "Effects", prefab_name = t });
        fixture.Open();
        var name = GameDataKeys.TrapRemovalTemplate(trapType);
        Assert.Equal(expected, name);
        // A returned name must lead back to its own pool row.
        if (name != null) Assert.Equal(name, new GDEObjectPoolData(GameDataKeys.PoolKey(name)).prefab_name);
    }
}
