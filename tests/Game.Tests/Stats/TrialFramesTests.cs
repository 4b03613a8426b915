using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Game.Tests.Puzzle;
using Brindlemoor.Game.Tests.TileMap;
using Brindlemoor.Tools.StageStats;

namespace Brindlemoor.Game.Tests.Stats;

/// <summary>
/// The stage trial plays in simulation frames on a map read once per stage; it must play every seed move for
/// move as the trial of ordinary frames, which reads the map each time: the same result, the same moves, the
/// same swaps, bomb uses and reshuffles, and as many frames.
/// </summary>
public class TrialFramesTests : BoardTestBase
{
    private readonly string _oldRoot = Assets.Root;

    public override void Dispose()
    {
        StageTrial.Fast = true;
        if (DesignData.IsOpen) DesignData.Clear();
        Assets.Root = _oldRoot;
        base.Dispose();
    }

    private static string Play(int stage, int seed, bool careless, bool fast)
    {
        StageTrial.Fast = fast;
        var problems = new List<string>();
        var settings = StageSettingsSource.Load(stage)!;
        var r = StageTrial.PlayOnce(stage, settings, seed, careless, problems, toTheEnd: true);
        Assert.Empty(problems);
        return $"{r!.Success} {r.MovesUsed} moves, {r.Swaps} swaps, {r.BombUses} bomb uses, {r.Reshuffles} reshuffles, {r.SimulatedSeconds:0.000}s, lesson to its end {r.TutorialRanToEnd}";
    }

    [Theory]
    [InlineData(3)]   // a lesson, followed through taps on the interface
    [InlineData(70)]  // belts
    [InlineData(107)]
    [InlineData(160)]
    [InlineData(188)]
    [InlineData(205)]
    public void Simulation_frames_play_each_seed_as_ordinary_frames(int stage)
    {
        StageTrial.OpenAssets(Path.Combine(TestMaps.RepoRoot(), "assets"));
        foreach (var seed in new[] { 1, 2 })
            foreach (var careless in new[] { false, true })
                Assert.Equal(Play(stage, seed, careless, fast: false), Play(stage, seed, careless, fast: true));
    }
}
