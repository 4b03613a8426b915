/*
 * Covers what shows when a block breaks: the shards cut from its picture and the pooled particle
 * burst. The shard tests put an explosion on the middle of a small board through its blasts, step
 * the loop, and read the burst's pieces or the frames until the board is stable. The particle test
 * takes its effect straight from the pool and drives it by hand, without breaking a block.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>A broken block bursts into pieces of its own picture; the burst only shows and never holds the board.</summary>
public class BreakEffectTests : BoardTestBase
{
    [Fact]
    public void A_broken_block_bursts_into_quarters_of_its_picture_that_fly_apart_while_the_board_moves_on()
    {
        var h = BoardHarness.FromLayout("OPOP", "POPO", "OPOP");
        var struck = h.BlockAt(P(1, 1))!;
        // Read before the blast, while the struck block still carries the colour whose picture the
        // pieces must show.
        string skin = struck.ColorType.ToString();
        h.Board.Blasts.Add(P(1, 1), 0f, CellOccupationFlag.Explosion);
        h.Step(4);
        var burst = Assert.Single(GameObject.FindObjectsOfType<BlockShards>(), s => s.Running);
        var quarters = BoardArt.Quarters(skin);
        Assert.Equal(quarters, burst._pieces.Take(BlockShards.Quarters).Select(p => p.Sprite));
        Assert.All(burst._pieces, p => Assert.True(p.Enabled));
        h.Step(10);
        // the four quarters have left their corners of the block, each its own way
        var offsets = burst._pieces.Take(BlockShards.Quarters).Select(p => p.Transform.LocalPosition).ToList();
        Assert.All(offsets, o => Assert.True(o.Length() > 0.3f, $"a piece stayed at {o}"));
        // Each offset is reduced to its pair of signs, such as (-1, 1) or (1, -1). Four different
        // pairs mean that no two quarters flew the same way.
        Assert.Equal(4, offsets.Select(o => (Math.Sign(o.X), Math.Sign(o.Y))).Distinct().Count());

        Assert.True(h.Settle(stableSeconds: 0.1f));
        // The burst began before the board settled, so stepping its full life from here is certain
        // to outlast it.
        h.StepSeconds(BlockShards.LifeSeconds);
        Assert.False(burst.Running);
        Assert.All(burst._pieces, p => Assert.False(p.Enabled));
    }

    [Fact]
    public void The_board_settles_as_soon_with_the_debris_as_without_it()
    {
        // Counts the frames from the blast to a stable board, in a world reset for each run so
        // that the two runs start alike. The flag picks simulation frames or ordinary ones.
        float SecondsToSettle(bool simulation)
        {
            GameLoop.Reset();
            var h = BoardHarness.FromLayout("OPOP", "POPO", "OPOP");
            h.Board.Blasts.Add(P(1, 1), 0f, CellOccupationFlag.Explosion);
            int frames = 0;
            // Steps before it asks, so the blast gets a frame to act before stability is first
            // read. The 600 frames keep a board that never settles from hanging the test.
            do
            {
                if (simulation) GameLoop.StepSimulation(); else GameLoop.StepFixed();
                frames++;
            } while (!h.Board.IsBoardStable() && frames < 600);
            return frames * Time.FixedStep;
        }
        float shown = SecondsToSettle(false), unseen = SecondsToSettle(true);
        Assert.Equal(unseen, shown, 3);   // a simulation frame makes no debris, and the board's timing is the same
    }

    [Theory]
    [InlineData(BlockColorType.Red)]
    [InlineData(BlockColorType.Purple)]
    public void The_particle_burst_shows_its_colour_only_and_goes_back_to_the_pool_when_its_sparks_are_done(BlockColorType color)
    {
        var h = BoardHarness.FromLayout("OPOP", "POPO", "OPOP");
        var go = BoardPool.Get(BlockNormalExplosion.TemplateName)!;
        var fx = go.GetComponent<BlockNormalExplosion>()!;
        Assert.Equal(6, fx.Particles.Count); // one child for each block colour
        // The colour is set before Use, and once the effect is in use only the child of that
        // colour may be active.
        fx.ColorType = color;
        fx.Use(null);
        Assert.All(fx.Particles, p => Assert.Equal(p.Key == color, p.Value.Go.ActiveSelf));
        Assert.True(fx.Particles[color].Ps!.IsRunning);
        Assert.True(fx.Occupied);
        h.StepSeconds(1f);
        Assert.False(fx.Occupied, "the burst never went back to the pool");
    }
}
