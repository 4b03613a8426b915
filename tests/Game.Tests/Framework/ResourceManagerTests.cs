/*
 * Checks how icons are looked up by code, key or stage, and how animation events, sprite pairs and
 * doubled labels behave. Sprites are registered under names that give their sheet position, so an
 * expected name such as c25 proves which position was read. Most icon tests go through Loaded,
 * which registers the sheets, runs the manager's two-frame load and returns it ready. Stage icons
 * also need the static StageAnimalLookup, which a test sets itself and Dispose clears.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Framework;

public class ResourceManagerTests : FrameworkTestBase
{
    /// <summary>
    /// One texture serves all sprites, as the tests compare names and don't look at pixels or
    /// regions.
    /// </summary>
    private static readonly Texture2D _sheet = new("icons", 64, 64);

    private static Sprite S(string name) => new(name, _sheet, 0, 0, 1, 1);

    /// <summary>Sheets whose sprite names tell their position ("c0" ... "c28", "b0" ... "b13").</summary>
    private static void RegisterSheets()
    {
        Assets.RegisterSpriteSheet(ResourceManager.CommonIconsPath, Enumerable.Range(0, 29).Select(i => S("c" + i)));
        Assets.RegisterSpriteSheet(ResourceManager.BlockIconsPath, Enumerable.Range(0, 14).Select(i => S("b" + i)));
        Assets.RegisterSpriteSheet(ResourceManager.AnimalIconsPath, new[]
        {
            S("koala"), S("koala_off"), S("koala_off_hat"), S("an_koala_1"), S("an_koala_1_off"), S("an_koala_1_big"),
        });
        Assets.RegisterSpriteSheet(ResourceManager.EventAnimalIconsPath, new[] { S("an_fox_1") });
    }

    /// <summary>
    /// The sheets must be registered before Initialize runs. The routine loads a part at its start
    /// and the rest in the next frame, hence the one step before it is done.
    /// </summary>
    private ResourceManager Loaded()
    {
        RegisterSheets();
        var rm = new GameObject("Managers").AddComponent<ResourceManager>();
        var routine = rm.StartRoutine(rm.Initialize());
        GameLoop.StepFixed();
        Assert.True(routine.IsDone);
        return rm;
    }

    /// <summary>
    /// The lookup is static and would outlive the test, giving later tests a stage animal they
    /// didn't set. xUnit calls this after each test case.
    /// </summary>
    public override void Dispose()
    {
        ResourceManager.StageAnimalLookup = null;
        base.Dispose();
    }

    /// <summary>
    /// Columns are the reward code, then the sheet position of the lit icon and of the off icon.
    /// Off isn't simply the next position: code 1 pairs 0 with 25. Codes 91 and 92 have one sprite
    /// for both states, and 28 is the last position of the 29 registered.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 25)]
    [InlineData(2, 3, 26)]
    [InlineData(3, 1, 27)]
    [InlineData(11, 12, 13)]
    [InlineData(12, 10, 11)]
    [InlineData(13, 16, 17)]
    [InlineData(14, 14, 15)]
    [InlineData(15, 18, 19)]
    [InlineData(16, 20, 21)]
    [InlineData(17, 22, 23)]
    [InlineData(91, 24, 24)]
    [InlineData(92, 28, 28)]
    public void Reward_icons_come_from_their_common_sheet_positions(int rewardType, int on, int off)
    {
        var rm = Loaded();
        Assert.Equal("c" + on, rm.GetRewardIcon(rewardType, true)?.Name);
        Assert.Equal("c" + off, rm.GetRewardIcon(rewardType, false)?.Name);
    }

    /// <summary>
    /// Picks the edges of the gaps between known codes: 0 and 4 around 1 to 3, 10 and 18 around 11
    /// to 17, and 90 just below 91. They must give null, not a neighbour's icon or an exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(18)]
    [InlineData(90)]
    [InlineData(-1)]
    public void Reward_codes_without_an_icon_give_none(int rewardType)
    {
        var rm = Loaded();
        Assert.Null(rm.GetRewardIcon(rewardType, true));
        Assert.Null(rm.GetRewardIcon(rewardType, false));
    }

    /// <summary>
    /// These positions match those of reward codes 11 to 17, so a change to the sheet order touches
    /// both mappings. None gives null in both states.
    /// </summary>
    [Theory]
    [InlineData(InGameItemType.Booster_Bomb, "c12", "c13")]
    [InlineData(InGameItemType.Booster_MirrorBall, "c10", "c11")]
    [InlineData(InGameItemType.Booster_Turn, "c14", "c15")]
    [InlineData(InGameItemType.Booster_EnhancedRocket, "c16", "c17")]
    [InlineData(InGameItemType.Play_Hammer1, "c18", "c19")]
    [InlineData(InGameItemType.Play_Hammer2, "c20", "c21")]
    [InlineData(InGameItemType.Play_Hammer3, "c22", "c23")]
    [InlineData(InGameItemType.None, null, null)]
    public void Item_icons_and_their_off_forms(InGameItemType item, string? on, string? off)
    {
        var rm = Loaded();
        Assert.Equal(on, rm.GetInGameItemIcon(item, true)?.Name);
        Assert.Equal(off, rm.GetInGameItemIcon(item, false)?.Name);
    }

    /// <summary>
    /// The position is the money value less one. The cast lets 0 and 4 through to check that values
    /// outside 1 to 3 give null.
    /// </summary>
    [Theory]
    [InlineData(1, "c0")]
    [InlineData(2, "c1")]
    [InlineData(3, "c2")]
    [InlineData(0, null)]
    [InlineData(4, null)]
    public void Money_icons(int money, string? expected) =>
        Assert.Equal(expected, Loaded().GetMoneyIcon((MoneyType)money)?.Name);

    /// <summary>
    /// The name is built as icon, then _off, then the variant: koala with hat gives koala_off_hat.
    /// The variant counts just in the off form, and both an empty variant and "none" add nothing.
    /// </summary>
    [Theory]
    [InlineData("", true, "koala")]
    [InlineData("", false, "koala_off")]
    [InlineData("none", false, "koala_off")]
    [InlineData("hat", false, "koala_off_hat")]
    [InlineData("hat", true, "koala")]
    public void A_stage_animal_icon_carries_its_off_suffix_and_variant(string variant, bool on, string expected)
    {
        ResourceManager.StageAnimalLookup = stage => stage == 12 ? new StageAnimalIcon("an_koala_1", "koala", variant) : null;
        var rm = Loaded();
        Assert.Equal(expected, rm.GetAnimalIcon(12, on)?.Name);
        // The lookup answers null for stage 13, which must end in no icon.
        Assert.Null(rm.GetAnimalIcon(13, on));
    }

    [Theory]
    [InlineData("animal_none")]
    [InlineData("")]
    public void A_stage_without_a_reward_animal_has_no_icon(string animalKey)
    {
        // The icon name koala does exist on the sheet, so the null result must come from the
        // animal key.
        ResourceManager.StageAnimalLookup = _ => new StageAnimalIcon(animalKey, "koala", "");
        Assert.Null(Loaded().GetAnimalIcon(1, true));
    }

    /// <summary>
    /// The off and big forms are the key plus _off or _big. Animal and event sheets are searched
    /// apart: a key from one gives null in the other.
    /// </summary>
    [Fact]
    public void Animal_icons_by_key_big_and_event_forms()
    {
        var rm = Loaded();
        Assert.Equal("an_koala_1", rm.GetAnimalIcon("an_koala_1", true)?.Name);
        Assert.Equal("an_koala_1_off", rm.GetAnimalIcon("an_koala_1", false)?.Name);
        Assert.Equal("an_koala_1_big", rm.GetAnimalBigIcon("an_koala_1")?.Name);
        Assert.Equal("an_fox_1", rm.GetEventAnimalIcon("an_fox_1")?.Name);
        Assert.Null(rm.GetAnimalIcon("an_emu_1", true));
        Assert.Null(rm.GetEventAnimalIcon("an_koala_1"));
    }

    [Fact]
    public void Icons_load_over_two_frames_and_nothing_answers_before()
    {
        RegisterSheets();
        // Set before the load, so the null answer for the stage below is due to the missing sheets
        // and not to a missing lookup.
        ResourceManager.StageAnimalLookup = _ => new StageAnimalIcon("an_koala_1", "koala", "");
        var rm = new GameObject("Managers").AddComponent<ResourceManager>();
        Assert.Null(rm.GetCommonIcon(0));
        Assert.Null(rm.GetAnimalIcon(1, true));

        var routine = rm.StartRoutine(rm.Initialize());
        // Common and block icons are there as soon as the routine starts; animal icons follow
        // after the next step.
        Assert.Equal("c0", rm.GetCommonIcon(0)?.Name);
        Assert.Equal("b13", rm.GetBlockIcon(13)?.Name);
        Assert.Null(rm.GetAnimalIcon("an_koala_1", true));
        Assert.False(routine.IsDone);

        GameLoop.StepFixed();
        Assert.True(routine.IsDone);
        Assert.Equal("koala", rm.GetAnimalIcon(1, true)?.Name);
    }

    /// <summary>
    /// No sheet is registered, yet the load must run through, and look-ups must give null rather
    /// than fail on an empty list.
    /// </summary>
    [Fact]
    public void Missing_sheets_leave_every_look_up_empty()
    {
        var rm = new GameObject("Managers").AddComponent<ResourceManager>();
        rm.StartRoutine(rm.Initialize());
        GameLoop.StepFixed();
        Assert.Null(rm.GetCommonIcon(0));
        Assert.Null(rm.GetBlockIcon(0));
        Assert.Null(rm.GetAnimalBigIcon("an_koala_1"));
    }

    /// <summary>
    /// Has no interface or registration that ties it to the listener; the method name and its
    /// string argument are the link, so renaming the method would break delivery.
    /// </summary>
    private sealed class AnimationHandler : Component
    {
        public readonly List<string> Events = new();
        public void OnAnimationEvent(string name) => Events.Add(name);
    }

    [Fact]
    public void Animation_events_reach_the_handler_up_the_parent_chain()
    {
        var piece = new GameObject("Piece");
        var handler = piece.AddComponent<AnimationHandler>();
        var skeleton = new GameObject("Skeleton", parent: piece.Transform);
        var listener = skeleton.AddComponent<AnimationEventListener>();

        listener.OnEvent("Hit");
        Assert.Equal(new[] { "Hit" }, handler.Events);

        using var log = Log.Capture();
        // With no handler on the object or above it, the event ends in a logged error and no
        // exception.
        new GameObject("Lonely").AddComponent<AnimationEventListener>().OnEvent("Hit");
        Assert.Contains(log.Errors, e => e.Contains("OnAnimationEvent"));
    }

    [Fact]
    public void OnOffSprite_picks_by_state()
    {
        var pair = new OnOffSprite(S("on"), S("off"));
        Assert.Equal("on", pair.GetSprite(true)?.Name);
        Assert.Equal("off", pair.GetSprite(false)?.Name);
    }
}

public class BgTextTests : FrameworkTestBase
{
    [Fact]
    public void Both_labels_show_the_text_and_a_missing_one_is_skipped()
    {
        var front = GameObject.CreateUI("Label").AddComponent<Brindlemoor.Engine.UI.Text>();
        var back = GameObject.CreateUI("Shadow").AddComponent<Brindlemoor.Engine.UI.Text>();
        new BgText(front, back).SetText("Stage 12");
        Assert.Equal("Stage 12", front.Value);
        Assert.Equal("Stage 12", back.Value);

        // The second label is absent from this pair, so the earlier shadow keeps its Stage 12
        // text.
        new BgText(front, null).SetText("Stage 13");
        Assert.Equal("Stage 13", front.Value);
        Assert.Equal("Stage 12", back.Value);
    }
}
