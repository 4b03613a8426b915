/*
 * Runs three goal pieces: a maker that turns normal blocks into documents, the documents, and
 * off-work blocks that leave through exit spots. Hits, landings and swaps start a routine on the
 * piece. Documents and off-work blocks leave the board first, keep their cell closed through
 * Blasts, play their last clip and only then go back to the pool. Both can order a successor from
 * Spawns. GoalBlockDimming decides for all three when an aimed item dims them.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// A document maker: every second hit (an explosion or a match next to it) turns up to two resting normal
/// blocks into documents. It stays for the whole stage.
/// </summary>
public class BlockDocMaker : Block
{
    /// <summary>
    /// True from a hit until its clip has finished and any documents are made; meanwhile further
    /// hits and requests for the idle clip are ignored.
    /// </summary>
    private bool _onChangeState;
    /// <summary>
    /// True after the first hit of a pair, so the next accepted hit makes documents.
    /// </summary>
    private bool _activated;
    private readonly List<Point> _targetsCache = new();

    /// <summary>Documents the maker has made since it was placed.</summary>
    public int DocumentsMade { get; private set; }
    public bool Activated => _activated;
    public bool OnChangeState => _onChangeState;

    public BlockDocMaker() { BlockType = BlockType.SpecialDocMaker; }

    /// <summary>
    /// The flags must be cleared for each use: returning to the pool stops ChangeStateProcess
    /// before its end, and an _onChangeState left true would make Hit ignore every later hit.
    /// </summary>
    public override void Use(Transform? parent)
    {
        _onChangeState = false;
        _activated = false;
        DocumentsMade = 0;
        base.Use(parent);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        StopAllRoutines();
    }

    /// <summary>
    /// The clip numbers run against the hits: Active2 is the maker at rest, Active1 the maker with
    /// one hit taken.
    /// </summary>
    public override string GetIdleAnimationName() => _activated ? "Active1_Idle" : "Active2_Idle";

    /// <summary>
    /// Starting the idle clip during a hit would replace the hit clip; ChangeStateProcess has
    /// already queued the right idle behind it.
    /// </summary>
    public override void PlayIdleAnimation()
    {
        if (!_onChangeState) base.PlayIdleAnimation();
    }

    public override void PlayAppearAnimation() => _sanim?.SetAnimation("Active2_Idle", true);

    public override void OnArrival()
    {
        State = StateType.Idle;
        _travel.EndFall();
        if (!_onChangeState) PlayIdleAnimation();
    }

    public override void OnExplosionBreak(CellOccupationFlag flag)
    {
        base.OnExplosionBreak(flag);
        Hit();
    }

    public override void OnClusteringBreak(ClusteringSourceType sourceType) => Hit();

    private void Hit()
    {
        // A hit while the last one still plays is lost.
        if (_onChangeState) return;
        StartRoutine(ChangeStateProcess());
    }

    private IEnumerator<object?> ChangeStateProcess()
    {
        _onChangeState = true;
        BoardSound.PlayLimited("Puzzle_Flowerpot_Hit2");
        if (_activated)
        {
            // The flag flips before the wait, so GetIdleAnimationName already agrees with the idle
            // clip queued below.
            _activated = false;
            if (_sanim != null)
            {
                int entry = _sanim.SetAnimation("Active1_Hit", false);
                _sanim.AddAnimation("Active2_Idle", true);
                yield return _sanim.WaitForComplete(entry);
            }
            // Documents appear once the hit clip has ended, and blocks are chosen from the board
            // as it is then, not as it was when the hit came.
            CreateDocuments();
        }
        else
        {
            _activated = true;
            BoardSound.PlayLimited("Puzzle_Flowerpot_Hit1");
            if (_sanim != null)
            {
                int entry = _sanim.SetAnimation("Active2_Hit", false);
                _sanim.AddAnimation("Active1_Idle", true);
                yield return _sanim.WaitForComplete(entry);
            }
        }
        _onChangeState = false;
    }

    /// <summary>
    /// Shuffles all cells with normal blocks and walks them until two have changed, passing over
    /// covered cells and blocks that aren't idle. With five cells, the first covered and the second
    /// still falling, the third and fourth change and the fifth is not looked at. Fewer than two
    /// suitable cells simply give fewer documents.
    /// </summary>
    public void CreateDocuments()
    {
        var gm = Gm;
        if (gm == null) return;
        _targetsCache.Clear();
        gm.Census.CellsOfType(BlockType.Normal, _targetsCache);
        BoardRandom.Shuffle(_targetsCache);
        int made = 0;
        foreach (var c in _targetsCache)
        {
            if (made >= 2) break;
            if (gm.Board.HasCover(c)) continue;
            var b = gm.GetBlockController(c);
            if (b == null || b.BlockType != BlockType.Normal || !b.IsIdleState()) continue;
            gm.RequestChangeBlock(c, 10);
            BoardSound.PlayLimited("Puzzle_Flowerpot_End");
            made++;
        }
        // Counts the changes asked for, so a hit adds 0, 1 or 2.
        DocumentsMade += made;
    }

    protected override void OnEvent(EvntInGameActiveItemState e)
    {
        base.OnEvent(e);
        GoalBlockDimming.OnlyThirdHammer(this, e);
    }
}

/// <summary>A document: one hit breaks it and counts for the document goal; without a maker a new one is ordered.</summary>
public class BlockDocuments : Block
{
    /// <summary>Seconds the cell stays closed after the document broke.</summary>
    public const float _kFillDelay = 0.45f;

    public BlockDocuments() { BlockType = BlockType.SpecialDocument; }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        StopAllRoutines();
    }

    /// <summary>
    /// The Generate clip plays only while a maker is on the board; otherwise the document starts
    /// straight in its idle clip.
    /// </summary>
    public override void PlayAppearAnimation()
    {
        if (_sanim == null) return;
        if (Gm?.Census.Has(BlockType.SpecialDocMaker) == true)
        {
            _sanim.SetAnimation("Generate", false);
            _sanim.AddAnimation(GetIdleAnimationName(), true);
        }
        else _sanim.SetAnimation(GetIdleAnimationName(), true);
    }

    public override void OnArrival()
    {
        State = StateType.Idle;
        _travel.EndFall();
        PlayIdleAnimation();
    }

    public override void OnExplosionBreak(CellOccupationFlag flag)
    {
        base.OnExplosionBreak(flag);
        Break(0);
    }

    /// <summary>
    /// A match from the player's input passes an offset of 1 to the order for the next document;
    /// other matches, like explosions, pass 0.
    /// </summary>
    public override void OnClusteringBreak(ClusteringSourceType sourceType) => Break(sourceType == ClusteringSourceType.Input ? 1 : 0);

    private void Break(int moveOffset)
    {
        // Told twice in one match (two matched neighbours): the first already took it off the board.
        if (State == StateType.Destroy || Gm is not { } gm || !gm.Board.IsRegistered(this)) return;
        StartRoutine(ExplodeProcess());
        // With a maker on the board nothing is ordered, since the maker supplies the next
        // documents.
        if (!gm.Census.Has(BlockType.SpecialDocMaker)) gm.Spawns.ReserveAfter(BlockType.SpecialDocument, moveOffset);
    }

    /// <summary>
    /// Sets the state that Break tests, so hits after the removal do nothing.
    /// </summary>
    public override void OnDestroyed() => State = StateType.Destroy;

    /// <summary>
    /// The document leaves the board before its clip plays, so the clip runs on a piece the board
    /// no longer holds, while Blasts keeps the cell closed for 0.45 s. The return to the pool must
    /// come last, because it stops the piece's routines.
    /// </summary>
    private IEnumerator<object?> ExplodeProcess()
    {
        var gm = Gm;
        gm?.RemoveBlock(Coord, BlockBreakType.Self);
        gm?.Blasts.Add(Coord, _kFillDelay, CellOccupationFlag.Occupation);
        BoardSound.PlayLimited("Puzzle_Flower_Break");
        if (_sanim != null)
        {
            int entry = _sanim.SetAnimation("Break", false);
            yield return _sanim.WaitForComplete(entry);
        }
        ReturnToPool();
    }

    protected override void OnEvent(EvntInGameActiveItemState e)
    {
        base.OnEvent(e);
        GoalBlockDimming.OnlyThirdHammer(this, e);
    }
}

/// <summary>An off-work block: hits leave it alone; it goes home through an exit spot, counting for its goal.</summary>
public class BlockOffWork : Block
{
    /// <summary>Seconds the exit cell stays closed after the block left.</summary>
    public const float _kFillDelay = 1.05f;

    public BlockOffWork() { BlockType = BlockType.SpecialOffWork; }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        StopAllRoutines();
    }

    public override void PlayAppearAnimation() => _sanim?.SetAnimation(GetIdleAnimationName(), true);

    /// <summary>
    /// The Move clip loops during the fall until OnArrival puts the idle clip back.
    /// </summary>
    public override void AssignStateFill(Point coord)
    {
        base.AssignStateFill(coord);
        _sanim?.SetAnimation("Move", true);
    }

    public override void OnArrival()
    {
        State = StateType.Idle;
        _travel.EndFall();
        PlayIdleAnimation();
        if (Gm?.IsExitSpot(Coord) == true) Exit();
    }

    /// <summary>
    /// Returns true only when the swap sends the block home. A document as partner always prevents
    /// it, and a normal block does so unless the swap made a cluster; any other partner needs no
    /// cluster. In each case the block must now stand on an exit spot.
    /// </summary>
    public override bool OnSwap(bool foundCluster)
    {
        if (_swapPartner.Type == BlockType.SpecialDocument) return false;
        if (_swapPartner.Type == BlockType.Normal && !foundCluster) return false;
        if (Gm?.IsExitSpot(Coord) != true) return false;
        Exit();
        return true;
    }

    /// <summary>
    /// Landing and swapping can both ask for the exit; the state check lets just one go through.
    /// </summary>
    private void Exit()
    {
        if (State == StateType.Destroy) return;
        StartRoutine(ExitProcess());
    }

    public override void OnDestroyed() => State = StateType.Destroy;

    private IEnumerator<object?> ExitProcess()
    {
        BoardSound.PlayLimited("Puzzle_Monkey_End");
        var gm = Gm;
        gm?.RemoveBlock(Coord, BlockBreakType.Self);
        // Set here as well as in OnDestroyed, so a second Exit is refused even when there is no
        // board to remove the block from.
        State = StateType.Destroy;
        gm?.Blasts.Add(Coord, _kFillDelay, CellOccupationFlag.Occupation);
        // Unlike a document's, this successor is ordered on every exit, whatever else is on the
        // board.
        gm?.Spawns.ReserveAfter(BlockType.SpecialOffWork, 0);
        if (_sanim != null)
        {
            int entry = _sanim.SetAnimation("Disappear", false);
            yield return _sanim.WaitForComplete(entry);
        }
        ReturnToPool();
    }

    protected override void OnEvent(EvntInGameActiveItemState e)
    {
        base.OnEvent(e);
        GoalBlockDimming.AllButSecondHammer(this, e);
    }
}

/// <summary>Which hammers dim which goal pieces while aimed.</summary>
internal static class GoalBlockDimming
{
    public static void OnlyThirdHammer(Block b, EvntInGameActiveItemState e)
    {
        if (e.ItemType == InGameItemType.Play_Hammer3) Apply(b, e.State);
    }

    /// <summary>
    /// Applies to every item type except Play_Hammer2, not only to the other hammers.
    /// </summary>
    public static void AllButSecondHammer(Block b, EvntInGameActiveItemState e)
    {
        if (e.ItemType != InGameItemType.Play_Hammer2) Apply(b, e.State);
    }

    /// <summary>
    /// Casting dims, Hit and Cancel restore; any other state leaves the piece as it is.
    /// </summary>
    private static void Apply(Block b, ActiveItemState state)
    {
        if (state == ActiveItemState.Casting) b.SetActiveItemIgnored();
        else if (state is ActiveItemState.Hit or ActiveItemState.Cancel) b.ResetActiveItemIgnored();
    }
}
