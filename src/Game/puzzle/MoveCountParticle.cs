/*
 * Sends a pooled particle along an arc to a board cell, where the block becomes one of BombIds,
 * picked at random. Launch sets both end points and then calls Use, which starts the clock and
 * raises the shared InFlight count. Update moves the particle and, on arrival, lowers the count,
 * asks for the change and ends the particle.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The bomb rush's stand-in for the interface's move particle: it flies from above the board to its cell and
/// turns the cell's block into a bomb when it arrives.
/// </summary>
public class MoveCountParticle : ObjectPoolEntry
{
    public static readonly int[] BombIds = { 1, 18, 9 };
    public const float FlightSeconds = 0.35f;

    /// <summary>Particles on their way (the rush waits for them).</summary>
    public static int InFlight { get; private set; }

    static MoveCountParticle() => GameLoop.BeforeReset += () => InFlight = 0;

    public Point Destination;
    private Vector2 _from, _to;
    private float _time;
    private bool _flying;

    public override int UpdateOrder => UpdateOrders.Piece;

    public static void Launch(GameManager gm, Point cell)
    {
        var go = BoardPool.Get("InGame_MoveCount_Particle");
        var p = go?.GetComponent<MoveCountParticle>();
        // Without a usable particle the block changes at once: InFlight never rises, and the
        // cell's type and state are not checked as they are on arrival.
        if (go == null || p == null) { BoardPool.Return(go); gm.RequestChangeBlock(cell, BombIds[Rng.Range(0, BombIds.Length)]); return; }
        p.Destination = cell;
        p._to = GameManager.CalculateCellPostion(cell);
        p._from = new Vector2(InGameScene.FrameCentre.X, 1.5f);
        go.Transform.Position = new Vector3(p._from, 0);
        p.Use(gm.ParentParticles);
    }

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _time = 0;
        _flying = true;
        InFlight++;
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        // A particle taken back in mid-flight still gives up its place in InFlight; _flying keeps
        // one flight from being subtracted twice.
        if (_flying) { _flying = false; InFlight--; }
    }

    protected override void Update()
    {
        if (!Occupied || !_flying) return;
        _time += Time.DeltaTime;
        float t = Math.Clamp(_time / FlightSeconds, 0, 1);
        // The lift follows half a sine wave: 0 at both ends and 0.8 at t = 0.5.
        var pos = Vector2.Lerp(_from, _to, t) + new Vector2(0, 0.8f * MathF.Sin(t * MathF.PI));
        Transform.Position = new Vector3(pos, 0);
        if (t < 1) return;
        _flying = false;
        InFlight--;
        var gm = GameManager.InstanceOrNull;
        if (gm != null && gm.GetBlockController(Destination) is { BlockType: BlockType.Normal, State: Block.StateType.Idle })
        {
            BoardSound.PlayLimited("Puzzle_TurnItem_Add");
            gm.RequestChangeBlock(Destination, BombIds[Rng.Range(0, BombIds.Length)]);
        }
        DestroyCallback();
    }
}
