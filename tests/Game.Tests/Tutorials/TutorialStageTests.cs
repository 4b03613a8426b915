using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Xunit.Abstractions;

namespace Brindlemoor.Game.Tests.Tutorials;

/// <summary>
/// Every shipped lesson stage, played by a player who follows its lesson, with many seeds: the refills after
/// each taught move are random, and no refill may spoil a later lesson.
/// </summary>
public sealed class TutorialStageTests : Brindlemoor.Game.Tests.Puzzle.BoardTestBase
{
    private readonly ITestOutputHelper _out;
    private readonly string _oldRoot = Assets.Root;

    public TutorialStageTests(ITestOutputHelper output)
    {
        _out = output;
        Assets.Root = Path.Combine(Brindlemoor.Game.Tests.TileMap.TestMaps.RepoRoot(), "assets");
    }

    public override void Dispose()
    {
        Assets.Root = _oldRoot;
        base.Dispose();
    }

    /// <summary>The shipped stages whose records run a lesson, with the script each names.</summary>
    public static IEnumerable<object[]> LessonStages()
    {
        var old = Assets.Root;
        Assets.Root = Path.Combine(Brindlemoor.Game.Tests.TileMap.TestMaps.RepoRoot(), "assets");
        DesignData.Init("gde_data");
        var list = new List<object[]>();
        for (int n = 1; n <= 500; n++)
        {
            var key = $"map_{n:D4}";
            if (!DesignData.HasItem(key)) continue;
            var r = new Brindlemoor.GameData.GDEStageData(key);
            if (r.tutorial) list.Add(new object[] { n, r.tutorial_name });
        }
        DesignData.Clear();
        Assets.Root = old;
        return list;
    }

    /// <summary>The stage's settings from the shipped design data, whatever another test left open.</summary>
    private static StageSettings Settings(int stage)
    {
        Assert.True(DesignData.Init("gde_data"));
        var s = StageSettingsSource.Load(stage);
        DesignData.Clear();
        return s!;
    }

    [Fact]
    public void The_lessons_of_the_first_three_chapters_are_all_on_their_stages()
    {
        var byStage = LessonStages().ToDictionary(r => (int)r[0], r => (string)r[1]);
        var expected = new Dictionary<int, string>
        {
            [1] = "TutorialGamePlay001", [2] = "TutorialGamePlay002", [3] = "TutorialGamePlay003", [4] = "TutorialGamePlay004",
            [5] = "TutorialGamePlay005", [6] = "TutorialGamePlay006", [7] = "TutorialGamePlay007", [8] = "TutorialGamePlay008",
            [9] = "TutorialGamePlay009", [13] = "TutorialGamePlay013", [20] = "TutorialGamePlay011", [34] = "TutorialGamePlay019",
            [36] = "TutorialGamePlay036", [41] = "TutorialGamePlay021",
        };
        Assert.Equal(expected, byStage.Where(kv => kv.Key <= 45).ToDictionary(kv => kv.Key, kv => kv.Value));
        // Every record names a script the presenter can take from the pool.
        Assert.All(byStage.Values, name => Assert.Contains(name, TutorialTemplates.All.Select(t => t.Name)));
    }

    [Theory]
    [MemberData(nameof(LessonStages))]
    public void Lesson_runs_to_its_end_whatever_the_refills(int stage, string script)
    {
        var settings = Settings(stage);
        foreach (int seed in Enumerable.Range(1, 12))
        {
            var h = BoardHarness.FromStage(stage, settings, seed);
            Assert.Null(h.LoadError);
            var presenter = h.Board.CtrlTutorial!;
            Assert.True(h.Board.IsTutorialProcess, $"stage {stage}: {script} did not start");
            Assert.StartsWith(script, presenter.Script!.GameObject.Name);
            var follower = new LessonFollower();
            var hands = new HarnessLessonHands(h);
            var step = TutorialStep.Nothing;
            float since = Time.Elapsed;
            while (h.Board.IsTutorialProcess && h.State != InGameStateType.Result)
            {
                var now = LessonFollower.Current(h.Board);
                if (now != step) { step = now; since = Time.Elapsed; }
                Assert.True(Time.Elapsed - since < 30f, $"stage {stage}, seed {seed}: waited 30 s for {step} after {string.Join(", ", follower.Taken.Select(s => s.Kind + " " + s.Cell))}\n{h}");
                follower.Follow(h.Board, hands);
                h.Step();
            }
            Assert.True(presenter.RanToEnd, $"stage {stage}, seed {seed}: the result cut the lesson short after {string.Join(", ", follower.Taken.Select(s => s.Kind + " " + s.Cell))}\n{h}");
            Assert.False(presenter.EndedByResult);
            _out.WriteLine($"stage {stage} seed {seed}: {string.Join(", ", follower.Taken.Select(s => s.Kind + " " + s.Cell))}");
        }
    }

    [Fact]
    public void Rocket_lesson_pauses_before_its_last_page_which_keeps_its_second_and_ends_the_lesson_a_moment_later()
    {
        var h = BoardHarness.FromStage(2, Settings(2), 1);
        Assert.Null(h.LoadError);
        var script = h.Board.CtrlTutorial!.Script!;
        var follower = new LessonFollower();
        var hands = new HarnessLessonHands(h);
        float? taught = null, page = null, tapped = null;
        while (h.Board.IsTutorialProcess)
        {
            Assert.True(Time.Elapsed < 120f, $"the lesson did not end\n{h}");
            var kind = LessonFollower.Current(h.Board).Kind;
            if (taught == null && script.LessonFlagIndex == 4) taught = Time.Elapsed;
            if (page == null && kind == TutorialStepKind.Page) page = Time.Elapsed; // the follower taps it at once
            if (page != null && tapped == null && kind != TutorialStepKind.Page) tapped = Time.Elapsed;
            follower.Follow(h.Board, hands);
            h.Step();
        }
        Assert.NotNull(taught); Assert.NotNull(page); Assert.NotNull(tapped);
        // two seconds after the last board lesson the cover comes up (0.3 s) and the page waits for its tap
        Assert.InRange(page!.Value - taught!.Value, 2.25f, 2.4f);
        // a tap at once still leaves the page up its full second
        Assert.InRange(tapped!.Value - page.Value, 0.95f, 1.1f);
        // and the lesson gives the board back a little after its page has gone
        Assert.InRange(Time.Elapsed - tapped.Value, 0.3f, 0.45f);
    }
}
