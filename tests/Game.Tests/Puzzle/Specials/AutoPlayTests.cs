using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Xunit.Abstractions;

namespace Brindlemoor.Game.Tests.Puzzle.Specials;

/// <summary>
/// Lesson stages and a stage of every chapter played to their result with a few seeds, down to the gold they
/// pay: the lesson followed, then the hint search. Every stage is played by the stage check of tools/test.sh
/// (StageStats --check), spread over processes.
/// </summary>
public class AutoPlayTests : SpecialsTestBase
{
    private readonly ITestOutputHelper _out;
    private readonly string _oldRoot = Assets.Root;

    public AutoPlayTests(ITestOutputHelper output)
    {
        _out = output;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "assets", "gde_data.json")))
            {
                Assets.Root = Path.Combine(dir.FullName, "assets");
                break;
            }
    }

    public override void Dispose()
    {
        Assets.Root = _oldRoot;
        base.Dispose();
    }

    private static readonly HashSet<int> LessonStages = new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 13, 20, 34, 36, 41, 61, 76, 96, 131, 166, 201 };

    public static IEnumerable<object[]> Stages()
    {
        var root = Assets.Root;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var stages = Path.Combine(dir.FullName, "assets", "Stages");
            if (!Directory.Exists(stages)) continue;
            foreach (var f in Directory.GetFiles(stages, "map_*.json").OrderBy(f => f))
                if (int.TryParse(Path.GetFileNameWithoutExtension(f)[4..], out int n) && (n % 15 == 8 || LessonStages.Contains(n))) yield return new object[] { n };
            yield break;
        }
        _ = root;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void ShippedStagePlaysToItsResultWithSeveralSeeds(int stage)
    {
        // Read the stage's record from the shipped design data and leave the store as it was found.
        bool wasOpen = DesignData.IsOpen;
        var key = string.Format("map_{0:D4}", stage);
        if (!(wasOpen && DesignData.HasItem(key))) Assert.True(DesignData.Init("gde_data"), "the design data opens");
        var settings = StageSettingsSource.Load(stage);
        if (!wasOpen) DesignData.Clear();
        Assert.NotNull(settings);
        int wins = 0, losses = 0;
        var used = new List<int>();
        foreach (int seed in new[] { 1, 2, 3 })
        {
            var h = BoardHarness.FromStage(stage, settings, seed);
            Assert.Null(h.LoadError);
            var report = new StageAutoPlayer(h).Play();
            Assert.True(report.Stuck == null, $"stage {stage}, seed {seed}: {report.Stuck}");
            Assert.True(report.Finished);
            // A lesson stage is played through its lesson first: the lesson must end on its own, before the result.
            Assert.Equal(settings!.Tutorial, report.HadTutorial);
            if (settings.Tutorial)
            {
                Assert.True(report.TutorialRanToEnd, $"stage {stage}, seed {seed}: the lesson was cut off by the result after {string.Join(", ", report.TutorialSteps)}");
                Assert.NotEmpty(report.TutorialSteps);
            }
            if (report.Success == true) wins++; else losses++;
            used.Add(report.MovesUsed);
            _out.WriteLine($"stage {stage} seed {seed}: {report} of {settings!.MoveLimit}");
            if (report.Success == true) Assert.True(h.Board.Ending.Success.Gold.Paid >= 0);
            else Assert.Equal(0, h.Board.RemainMoveCount);
        }
        var line = $"AUTOPLAY stage {stage}: {wins} wins, {losses} losses, moves used {string.Join("/", used)} of {settings!.MoveLimit}";
        _out.WriteLine(line);
        Console.WriteLine(line);
    }

    [Fact]
    public void A_long_bomb_rush_still_ends_in_the_result_panel()
    {
        // Stage 2 with 60 moves, won in 9 by the careless player: 51 moves turn into bombs, whose blasts keep
        // making new ones; set off one at a time the rush went on past two minutes.
        bool wasOpen = DesignData.IsOpen;
        if (!(wasOpen && DesignData.HasItem("map_0002"))) Assert.True(DesignData.Init("gde_data"), "the design data opens");
        var settings = StageSettingsSource.Load(2);
        if (!wasOpen) DesignData.Clear();
        Assert.NotNull(settings);
        settings!.MoveLimit = 60;
        var h = BoardHarness.FromStage(2, settings, 7);
        var report = StageAutoPlayer.Careless(h, 7 * 7919 + 2).Play();
        Assert.True(report.Stuck == null, report.Stuck);
        Assert.Equal(GameManager.SuccessResultPhase.Done, h.Board.Ending.Success.Phase);
        Assert.True(h.Board.Ending.Success.Gold.Paid > h.Board.Ending.Success.ClearReward(), "the rush's bombs paid their gold");
    }
}
