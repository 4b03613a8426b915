/*
 * Checks the static helpers of GameUtility against tables of inputs and against a small engine
 * world. The theories cover lookups that turn a value into a text, number, cell or kind. The facts
 * cover helpers that read the Device statics, call out through GameSeams or take effects from an
 * object pool. Each test starts with the base class resetting the world, after which the
 * constructor here installs a stub translator. Dispose then puts Device values back, because they
 * are static and outlive the test. The effect tests must call PoolWithEffects before CreateEffect,
 * since the base constructor has just cleared the registered templates.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Framework;

public class GameUtilityTests : FrameworkTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this stub is installed afresh every time,
    /// after the base constructor. A term outside the four units comes back in angle brackets,
    /// which lets a test assert which key was asked for, such as "&lt;Common/notice&gt;", without
    /// depending on any real wording.
    /// </summary>
    public GameUtilityTests()
    {
        // Unit texts that show where each part came from.
        GameSeams.Translate = term => term switch
        {
            "Common/days" => "d",
            "Common/hours" => "h",
            "Common/minutes" => "m",
            "Common/seconds" => "s",
            _ => "<" + term + ">",
        };
    }

    /// <summary>
    /// Device is static, so a value set by one test would still be there for the next. The base
    /// call comes last and clears the world and its assets.
    /// </summary>
    public override void Dispose()
    {
        Device.SystemLanguage = "English";
        Device.InternetReachability = NetworkReachability.NotReachable;
        Device.PlatformCode = 9;
        Device.ApplicationVersion = "1.0.0";
        base.Dispose();
    }

    /// <summary>
    /// Type 2 reads the count as minutes: 1500 is 1440 + 60, so "1d1h". Once there are days the
    /// minutes are dropped, so 2880 + 59 gives "2d", and a part that is zero is left out, so 60
    /// gives "1h" alone. Zero and negative times both read "0s". Types 13 and 17 get an "x" prefix,
    /// 91 and 92 show no amount, and types 1 and 3 print the plain number, without digit grouping
    /// and with its sign.
    /// </summary>
    [Theory]
    [InlineData(2, 90, "1h30m")]
    [InlineData(2, 60, "1h")]
    [InlineData(2, 1440, "1d")]
    [InlineData(2, 1500, "1d1h")]
    [InlineData(2, 2880 + 59, "2d")]
    [InlineData(2, 45, "45m")]
    [InlineData(2, 0, "0s")]
    [InlineData(2, -30, "0s")]
    [InlineData(13, 2, "x2")]
    [InlineData(17, 10, "x10")]
    [InlineData(91, 1, "")]
    [InlineData(92, 1, "")]
    [InlineData(3, 500, "500")]
    [InlineData(3, 1234567, "1234567")]
    [InlineData(1, -3, "-3")]
    public void Reward_amount_texts(int type, int count, string expected) =>
        Assert.Equal(expected, GameUtility.GetRewardCountString(type, count));

    /// <summary>
    /// Every row starts from cell (3, 4). Y grows downwards, so Bottom gives y 5 and Top gives y 3.
    /// None, and a value outside the enum such as 9, leave the cell unchanged instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(DirectionType.Bottom, 3, 5)]
    [InlineData(DirectionType.Top, 3, 3)]
    [InlineData(DirectionType.Right, 4, 4)]
    [InlineData(DirectionType.Left, 2, 4)]
    [InlineData(DirectionType.None, 3, 4)]
    [InlineData((DirectionType)9, 3, 4)]
    public void Adjacent_cells_follow_the_board_axes(DirectionType direction, int x, int y) =>
        Assert.Equal(new Point(x, y), GameUtility.GetAdjacentCoord(new Point(3, 4), direction));

    /// <summary>
    /// The last column is the id from GetBlockTypeId. It is 34 for each row except SpecialDocument
    /// (10) and SpecialOffWork (33), so SpecialDocMaker counts as special and still shares the 34.
    /// No row is both a bomb and a special block.
    /// </summary>
    [Theory]
    [InlineData(BlockType.None, false, false, 34)]
    [InlineData(BlockType.Normal, false, false, 34)]
    [InlineData(BlockType.RocketHorizontal, true, false, 34)]
    [InlineData(BlockType.RocketVertical, true, false, 34)]
    [InlineData(BlockType.Popcorn, true, false, 34)]
    [InlineData(BlockType.IceCream, true, false, 34)]
    [InlineData(BlockType.MirrorBall, true, false, 34)]
    [InlineData(BlockType.SpecialDocMaker, false, true, 34)]
    [InlineData(BlockType.SpecialDocument, false, true, 10)]
    [InlineData(BlockType.SpecialOffWork, false, true, 33)]
    [InlineData(BlockType.CoverBox, false, false, 34)]
    [InlineData(BlockType.TileGrass, false, false, 34)]
    [InlineData(BlockType.Yoyo, false, false, 34)]
    public void Block_kinds_classify_as_bombs_or_special_blocks(BlockType type, bool bomb, bool special, int blockId)
    {
        Assert.Equal(bomb, GameUtility.IsBombBlock(type));
        Assert.Equal(special, GameUtility.IsSpecialBlock(type));
        Assert.Equal(blockId, GameUtility.GetBlockTypeId(type));
    }

    /// <summary>
    /// Colour decides the goal only for Normal blocks: Red gives BlockNormal0, while None and the
    /// undefined colour 6 give no goal. For other kinds it is ignored, so a red SpecialDocument
    /// still counts as Document. Related kinds can differ: TileIceObject has a goal and TileIce has
    /// none, just as Yoyo has one and YoyoGoal has none.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Normal, BlockColorType.Red, GameObjectiveType.BlockNormal0)]
    [InlineData(BlockType.Normal, BlockColorType.Yellow, GameObjectiveType.BlockNormal2)]
    [InlineData(BlockType.Normal, BlockColorType.Purple, GameObjectiveType.BlockNormal5)]
    [InlineData(BlockType.Normal, BlockColorType.None, GameObjectiveType.None)]
    [InlineData(BlockType.Normal, (BlockColorType)6, GameObjectiveType.None)]
    [InlineData(BlockType.SpecialDocument, BlockColorType.Red, GameObjectiveType.Document)]
    [InlineData(BlockType.SpecialOffWork, BlockColorType.None, GameObjectiveType.OffWork)]
    [InlineData(BlockType.CoverBox, BlockColorType.None, GameObjectiveType.Box)]
    [InlineData(BlockType.CoverChain, BlockColorType.None, GameObjectiveType.None)]
    [InlineData(BlockType.TileIceObject, BlockColorType.None, GameObjectiveType.IceObject)]
    [InlineData(BlockType.TileIce, BlockColorType.None, GameObjectiveType.None)]
    [InlineData(BlockType.TileGrass, BlockColorType.None, GameObjectiveType.Grass)]
    [InlineData(BlockType.Yoyo, BlockColorType.None, GameObjectiveType.Yoyo)]
    [InlineData(BlockType.YoyoGoal, BlockColorType.None, GameObjectiveType.None)]
    [InlineData(BlockType.MirrorBall, BlockColorType.Blue, GameObjectiveType.None)]
    public void Pieces_map_to_their_goal_kinds(BlockType type, BlockColorType color, GameObjectiveType goal) =>
        Assert.Equal(goal, GameUtility.GetGameObjectiveType(type, color));

    /// <summary>
    /// Icon indices do not follow the order of the goals, so they cannot be computed from the enum
    /// value: BlockNormal2 has icon 0 and BlockNormal5 has icon 1. None also gives 0, so an index
    /// of 0 does not by itself mean that there is no goal.
    /// </summary>
    [Theory]
    [InlineData(GameObjectiveType.None, 0, false)]
    [InlineData(GameObjectiveType.BlockNormal0, 2, true)]
    [InlineData(GameObjectiveType.BlockNormal1, 3, true)]
    [InlineData(GameObjectiveType.BlockNormal2, 0, true)]
    [InlineData(GameObjectiveType.BlockNormal3, 4, true)]
    [InlineData(GameObjectiveType.BlockNormal4, 5, true)]
    [InlineData(GameObjectiveType.BlockNormal5, 1, true)]
    [InlineData(GameObjectiveType.Document, 6, false)]
    [InlineData(GameObjectiveType.OffWork, 8, true)]
    [InlineData(GameObjectiveType.Box, 7, false)]
    [InlineData(GameObjectiveType.IceObject, 9, true)]
    [InlineData(GameObjectiveType.Yoyo, 12, true)]
    [InlineData(GameObjectiveType.Grass, 13, false)]
    public void Goal_icons_and_goal_flights(GameObjectiveType goal, int iconIndex, bool flies)
    {
        Assert.Equal(iconIndex, GameUtility.GetBlockIconIndex(goal));
        Assert.Equal(flies, GameUtility.ValidateGoalParticleType(goal));
    }

    /// <summary>
    /// The number is major * 10000 + minor * 100 + patch, so "1.2.3" is 10000 + 200 + 3 = 10203.
    /// Anything but three parts made of plain digits gives -1, including a sign or a leading space,
    /// which int.Parse would accept by default. For "999999.0.0" the product is 9,999,990,000,
    /// above int.MaxValue, and the answer is -1 instead of a wrapped number.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 10203)]
    [InlineData("0.0.1", 1)]
    [InlineData("12.34.56", 123456)]
    [InlineData("1.2", -1)]
    [InlineData("1.2.3.4", -1)]
    [InlineData("1.x.3", -1)]
    [InlineData("1..3", -1)]
    [InlineData("1.-2.3", -1)]
    [InlineData(" 1.2.3", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    [InlineData("999999.0.0", -1)]
    public void Version_numbers(string? version, int expected) =>
        Assert.Equal(expected, GameUtility.GetVersionNumber(version));

    [Fact]
    public void The_running_version_platform_and_store_link()
    {
        // The overload without arguments reads the version from Device: 20000 + 1000 + 4 = 21004.
        Device.ApplicationVersion = "2.10.4";
        Assert.Equal(21004, GameUtility.GetVersionNumber());
        Device.PlatformCode = 1;
        Assert.Equal(1, GameUtility.GetPlatformNumber());
        Assert.Equal(GameUtility.AndroidStoreUrl, GameUtility.GetStoreUrl());
        Device.PlatformCode = 2;
        Assert.Equal(GameUtility.IosStoreUrl, GameUtility.GetStoreUrl());
        // Code 5 is not passed through as it is: it is reported as 9, and its store link is an
        // empty string, not null.
        Device.PlatformCode = 5;
        Assert.Equal(9, GameUtility.GetPlatformNumber());
        Assert.Equal("", GameUtility.GetStoreUrl());
    }

    /// <summary>
    /// Several spellings lead to one code: "Chinese simplified" and "ChineseTraditional" both give
    /// ZH. An unknown or empty language falls back to EN and counts as outside the region. Greek
    /// gives the language code EL, which differs from the country code GR used for regions.
    /// </summary>
    [Theory]
    [InlineData("German", "DE", true)]
    [InlineData("Greek", "EL", true)]
    [InlineData("French", "FR", true)]
    [InlineData("Czech", "CS", true)]
    [InlineData("Danish", "DA", true)]
    [InlineData("Swedish", "SV", true)]
    [InlineData("Estonian", "ET", true)]
    [InlineData("Slovenian", "SL", true)]
    [InlineData("Serbo-Croatian", "SH", true)]
    [InlineData("Norwegian", "NO", true)]
    [InlineData("English", "EN", false)]
    [InlineData("Japanese", "JA", false)]
    [InlineData("Korean", "KO", false)]
    [InlineData("Hebrew", "IW", false)]
    [InlineData("Chinese simplified", "ZH", false)]
    [InlineData("ChineseTraditional", "ZH", false)]
    [InlineData("Klingon", "EN", false)]
    [InlineData("", "EN", false)]
    public void System_languages_give_their_code_and_the_consent_region(string language, string code, bool eea)
    {
        Device.SystemLanguage = language;
        // The region must be empty for the language to decide the second assertion, because a
        // region takes precedence.
        Device.SystemRegion = "";
        Assert.Equal(code, GameUtility.GetTwoLetterIsoCode());
        Assert.Equal(eea, GameUtility.IsEeaCountry());
    }

    /// <summary>
    /// Each row pairs a language with a region, several of them pulling in opposite directions.
    /// German alone would give true but CH makes it false, and Korean alone would give false but DE
    /// makes it true.
    /// </summary>
    [Theory]
    [InlineData("German", "CH", false)]   // Switzerland: German spoken, outside the EEA
    [InlineData("French", "CA", false)]
    [InlineData("Swedish", "FI", true)]
    [InlineData("English", "IE", true)]
    [InlineData("English", "gr", true)]   // Greece by its ISO code, in any case
    [InlineData("Korean", "DE", true)]
    [InlineData("German", "AT", true)]
    [InlineData("Portuguese", "BR", false)]
    public void Where_the_device_names_a_region_the_region_decides_the_consent(string language, string region, bool eea)
    {
        Device.SystemLanguage = language;
        Device.SystemRegion = region;
        // Dispose does not touch SystemRegion, so it is emptied here, in a finally block so that a
        // failed assertion cannot leave the region set for later tests.
        try { Assert.Equal(eea, GameUtility.IsEeaCountry()); }
        finally { Device.SystemRegion = ""; }
    }

    [Fact]
    public void An_unreachable_network_shows_the_error_and_its_button_runs_the_reconnect()
    {
        var shown = new List<(ModalDialogueType Type, string Title, string Text, Action? Yes)>();
        // Records each dialogue instead of showing it, keeping the yes action so the test can
        // press the button itself.
        GameSeams.AddModalMessage = (type, title, text, yes, no) => shown.Add((type, title, text, yes));
        int reconnects = 0;

        Device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // With a network the check only returns true: no dialogue is added and the callback is
        // left alone.
        Assert.True(GameUtility.ValidateConnection(() => reconnects++));
        Assert.Empty(shown);

        Device.InternetReachability = NetworkReachability.NotReachable;
        Assert.False(GameUtility.ValidateConnection(() => reconnects++));
        // This overload takes the message itself in place of a callback, and the text appears
        // untranslated as the second dialogue.
        Assert.False(GameUtility.ValidateConnection("Lost the line"));
        Assert.Equal(2, shown.Count);
        Assert.Equal(ModalDialogueType.OK, shown[0].Type);
        Assert.Equal("<Common/notice>", shown[0].Title);
        Assert.Equal("<Common/network_error_common>", shown[0].Text);
        Assert.Equal("Lost the line", shown[1].Text);
        // The count of exactly 1 after this press also proves that neither of the two earlier
        // checks ran its callback on its own.
        shown[0].Yes!();
        Assert.Equal(1, reconnects);
    }

    /// <summary>
    /// Sets up a pool with two rows, whose category and name match the template paths
    /// "Prefabs/Effects/...". Burst carries a ParticleController with a duration of 0.5 s. Plain
    /// has only an ObjectPoolEntry, so it can be pooled but is not an effect. CreateEffect is not
    /// handed the pool, so a test that does not inspect it can ignore the return value.
    /// </summary>
    private static ObjectPoolManager PoolWithEffects()
    {
        Assets.RegisterTemplate("Prefabs/Effects/Burst", () =>
        {
            var o = new GameObject("Burst");
            o.AddComponent<ParticleController>().ParticleDuration = 0.5f;
            return o;
        });
        Assets.RegisterTemplate("Prefabs/Effects/Plain", () =>
        {
            var o = new GameObject("Plain");
            o.AddComponent<ObjectPoolEntry>();
            return o;
        });
        var pool = new GameObject("Managers").AddComponent<ObjectPoolManager>();
        pool.RowSource = new ObjectPoolRowList(new[]
        {
            new ObjectPoolRow("op_Burst", 0, 0, "Effects", "Burst"),
            new ObjectPoolRow("op_Plain", 0, 0, "Effects", "Plain"),
        });
        return pool;
    }

    [Fact]
    public void An_effect_is_placed_turned_and_returns_itself_after_its_duration()
    {
        PoolWithEffects();
        var board = new GameObject("Board");
        board.Transform.Position = new Vector3(10, 0, 0);

        var fx = GameUtility.CreateEffect("Burst", new Vector3(1, 2, 0), 1.5f, board.Transform)!;
        Assert.Same(board, fx.Parent);
        // The position is in world space: the parent sits at x = 10, yet the effect is at x = 1.
        Assert.Equal(new Vector3(1, 2, 0), fx.Transform.Position);
        var controller = fx.GetComponent<ParticleController>()!;
        Assert.Equal(ParticleController.EDestroyType.FixedDuration, controller.DestroyType);

        // 1.2 s is past the template's own 0.5 s but short of the 1.5 s passed in, so a copy still
        // occupied shows that the argument won. The next step brings the total to 1.7 s and frees
        // it.
        GameLoop.StepSeconds(1.2f);
        Assert.True(controller.Occupied);
        GameLoop.StepSeconds(0.5f);
        Assert.False(controller.Occupied);

        // The two vectors are added, (0, 1, 0) + (0.5, 0, 0), and the result is again a world
        // position. Manual means that time does not end the effect, so it is still occupied a
        // second later despite a duration of 0.
        var full = GameUtility.CreateEffect("Burst", board.Transform, new Vector3(0, 1, 0), new Vector3(0.5f, 0, 0), 90f,
            ParticleController.EDestroyType.Manual, 0f)!;
        Assert.Equal(new Vector3(0.5f, 1, 0), full.Transform.Position);
        Assert.Equal(90f, full.Transform.Rotation, 3);
        GameLoop.StepSeconds(1f);
        Assert.True(full.GetComponent<ParticleController>()!.Occupied);
    }

    [Fact]
    public void A_template_that_is_no_particle_effect_goes_back_to_the_pool_instead_of_piling_up()
    {
        var pool = PoolWithEffects();
        using var log = Log.Capture();
        Assert.Null(GameUtility.CreateEffect("Plain", Vector3.Zero, null));
        Assert.Null(GameUtility.CreateEffect("Plain", Vector3.Zero, null));
        Assert.Null(GameUtility.CreateEffect("Missing", Vector3.Zero, null));
        // Two failed requests leave one copy: the first was returned to the pool and served the
        // second. A count of 2 would mean that rejected copies pile up.
        Assert.Equal(1, pool.CountCopies("Effects", "Plain"));
        // The cast picks the overload that takes a transform. Without one it gives null, even
        // though Burst is a valid effect.
        Assert.Null(GameUtility.CreateEffect("Burst", (Transform?)null));
    }
}
