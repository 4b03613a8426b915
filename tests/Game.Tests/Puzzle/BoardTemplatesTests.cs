/*
 * Checks that a pool request made after the assets were cleared brings the board's templates back,
 * Cover_Box included though only Cell_01 is asked for.
 */
using Brindlemoor.Engine;
using Brindlemoor.Game.Tests.Framework;

namespace Brindlemoor.Game.Tests.Puzzle;

public class BoardTemplatesTests : FrameworkTestBase
{
    [Fact]
    public void The_board_asks_for_its_templates_again_once_the_assets_were_cleared()
    {
        new GameObject("Managers").AddComponent<ObjectPoolManager>();
        Assert.NotNull(BoardPool.Get("Cell_01"));
        Assets.Clear();
        // Shows that the clear really dropped the template, so the next request has to load it
        // again.
        Assert.False(Assets.HasTemplate(BoardTemplates.PathOf("Cell_01")));
        Assert.NotNull(BoardPool.Get("Cell_01"));
        Assert.True(Assets.HasTemplate(BoardTemplates.PathOf("Cover_Box")));
    }
}
