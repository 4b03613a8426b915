using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>When <see cref="HintPose"/> asks the hint search and shows its move.</summary>
public class HintPoseTests : BoardTestBase
{
    [Fact]
    public void HintIsShownOnceAfterThreeSecondsOfRestUntilItIsForgotten()
    {
        var pose = new HintPose(BoardHarness.FromLayout("RO").Board);
        int asked = 0;
        pose.Provider = _ => { asked++; return (false, P(0, 0), P(1, 0), Array.Empty<Point>()); };

        pose.Update(0, 2.9f, blocked: false);
        pose.Update(0, 3.1f, blocked: true);  // a lesson or a hammer in hand
        Assert.Equal(0, asked);
        pose.Update(0, 3.1f, blocked: false);
        // The hint from the call before is still up, so longer rest asks nothing more.
        pose.Update(0, 6f, blocked: false);
        Assert.Equal(1, asked);
        pose.Forget();
        pose.Update(1, 3.1f, blocked: false);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void HintOffTheBoardIsNotShownAndAskedAgain()
    {
        var pose = new HintPose(BoardHarness.FromLayout("RO").Board);
        int asked = 0;
        // The board is two cells wide and one high, so (7, 7) lies outside it.
        pose.Provider = _ => { asked++; return (false, P(7, 7), P(7, 8), Array.Empty<Point>()); };
        pose.Update(0, 3.1f, blocked: false);
        pose.Update(0, 3.2f, blocked: false);
        Assert.Equal(2, asked);
    }
}
