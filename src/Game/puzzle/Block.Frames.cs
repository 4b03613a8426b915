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
        _sleep.BeginFrame();
        _touches.Tick(Time.DeltaTime);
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
        if (!EnableFill || !_fillPoll.Due(Time.DeltaTime)) return;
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
            _fillPoll.Quiet = true;
            _sleep.Watch(board, read);
        }
    }

    protected void UpdateFillState()
    {
        if (!_travel.Fall(Transform, Coord, Time.DeltaTime)) return;
        var gm = Gm;
        if (gm == null) return;
        switch (gm.TryOccupyingCell(Coord, Identifier, out var destination))
        {
            case BlockFillResult.Fill:
                TakeCell(destination);
                break;
            case BlockFillResult.End:
                OnArrival();
                break;
        }
    }

    protected void UpdateFillConveyorBeltState()
    {
        if (_travel.BeltStep(Transform, Coord, Time.DeltaTime)) OnArrival();
    }

    protected void UpdateReshuffleState()
    {
        if (MoveTowardsCell(CellTravel.ReshuffleSpeed)) OnArrivalReshuffleState();
    }

    protected void UpdateMirrorBallExplodeState()
    {
        if (!_mirrorBallMark.Tick(Time.DeltaTime)) return;
        int parent = _mirrorBallMark.BallId;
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
    protected bool MoveTowardsCell(float speed) => CellTravel.Toward(Transform, Coord, speed, Time.DeltaTime);

    /// <summary>Moves the block to <paramref name="coord"/>, its object named after the cell.</summary>
    protected void TakeCell(Point coord)
    {
        Coord = coord;
        GameObject.Name = BlockNames.At(coord);
    }

    protected void SetPosition(Vector2 p) => Transform.Position = new Vector3(p, Transform.Position.Z);
}
