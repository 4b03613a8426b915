using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A block's steps of every frame: the state machine of a resting, falling, carried, reshuffled or
/// chain-fired block.</summary>
public partial class Block
{
    protected override void Update()
    {
        if (_asleep) CatchUp(Time.FrameCount - 1);
        _lastRunFrame = Time.FrameCount;
        if (_grabTimer > 0) _grabTimer -= Time.DeltaTime;
        var gm = Gm;
        if (gm != null && gm.InGameState == InGameStateType.Reshuffle)
        {
            if (State == StateType.Reshuffle) UpdateReshuffleState();
            return;
        }
        switch (State)
        {
            case StateType.Idle: UpdateIdleState(); break;
            case StateType.Fill: UpdateFillState(); break;
            case StateType.Fill_ConveyorBelt: UpdateFillConveyorBeltState(); break;
            case StateType.Fill_Yoyo: UpdateFillYoyoState(); break;
            case StateType.MirrorBallExplode: UpdateMirrorBallExplodeState(); break;
        }
    }

    protected void UpdateIdleState()
    {
        if (!EnableFill) return;
        _occupyingTimer += Time.DeltaTime;
        if (_occupyingTimer < _kOccupyingTick) return;
        _occupyingTimer = 0;
        var gm = Gm;
        if (gm == null) return;
        if (!_maySleep)
        {
            if (gm.TryOccupyingCell(Coord, Identifier, out var to) == BlockFillResult.Fill) AssignStateFill(to);
            return;
        }
        var board = gm.Board.Version;
        long version = board.Value;
        var outer = board.BeginReading();
        var result = gm.TryOccupyingCell(Coord, Identifier, out var destination);
        var read = board.EndReading(outer);
        if (result == BlockFillResult.Fill) AssignStateFill(destination);
        else if (board.Value == version)
        {
            _fillQuiet = true;
            KnowQuiet(board, read);
        }
    }

    protected void UpdateFillState()
    {
        var target = GameManager.CalculateCellPostion(Coord);
        var pos = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (Vector2.DistanceSquared(pos, target) > 0.0001f)
        {
            _fillAcceleration += Time.DeltaTime * _kFallAcceleration;
            float speed = Math.Clamp(_fillBaseSpeed + _fillAcceleration, 0, _kFallSpeedMax);
            SetPosition(PuzzleMath.MoveTowards(pos, target, speed * Time.DeltaTime));
            return;
        }
        SetPosition(target);
        var gm = Gm;
        if (gm == null) return;
        switch (gm.TryOccupyingCell(Coord, Identifier, out var destination))
        {
            case BlockFillResult.Fill:
                Coord = destination;
                GameObject.Name = Block.NameAt(destination);
                break;
            case BlockFillResult.End:
                OnArrival();
                break;
        }
    }

    protected void UpdateFillConveyorBeltState()
    {
        var target = GameManager.CalculateCellPostion(Coord);
        var pos = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (_adjacentConveyorBeltMove && Vector2.DistanceSquared(pos, target) > 0.0001f)
        {
            SetPosition(PuzzleMath.MoveTowards(pos, target, _kConveyorBeltSpeed * Time.DeltaTime));
            return;
        }
        SetPosition(target);
        OnArrival();
    }

    protected void UpdateReshuffleState()
    {
        if (MoveTowardsCell(_kReshuffleMoveSpeed)) OnArrivalReshuffleState();
    }

    protected void UpdateMirrorBallExplodeState()
    {
        _stateTimer += Time.DeltaTime;
        if (_stateTimer <= _mirrorBallExplosionDelay) return;
        int parent = _mirrorBallExplosionParentId;
        var at = Coord;
        OnExplosionBreak(CellOccupationFlag.Explosion | CellOccupationFlag.Clustering);
        // A piece that must go off later (an immune bomb) stays in the chain and is asked again next frame.
        if (State == StateType.MirrorBallExplode && RetryMirrorBallExplosion) return;
        // A subclass that does not leave the state on its own must not fire again every frame.
        if (State == StateType.MirrorBallExplode) State = StateType.Idle;
        Gm?.ProcessPostponedMirrorBallBomb(parent, at);
    }

    /// <summary>True while a block marked by a mirror-ball chain cannot go off yet and must be asked again.</summary>
    protected virtual bool RetryMirrorBallExplosion => false;

    /// <summary>Moves towards the centre of <see cref="Coord"/>; true once there.</summary>
    protected bool MoveTowardsCell(float speed)
    {
        var target = GameManager.CalculateCellPostion(Coord);
        var pos = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (Vector2.DistanceSquared(pos, target) > 0.0001f)
        {
            SetPosition(PuzzleMath.MoveTowards(pos, target, speed * Time.DeltaTime));
            return false;
        }
        SetPosition(target);
        return true;
    }

    protected void SetPosition(Vector2 p) => Transform.Position = new Vector3(p, Transform.Position.Z);
}
