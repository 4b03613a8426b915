/*
 * Flies a pooled coin along a curve between two rectangles, reports its amount, then fades it out
 * and returns it to the pool. RttrFrom and RttrTo must be set before Use, which reads their
 * positions once, so later movement of either is not followed. LateUpdate drives the flight and
 * ExitProcess the ending.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>A coin flying from one rectangle to another; it tells its amount on arrival.</summary>
public sealed class FloatingGold : ObjectPoolEntry
{
    public const float FlyingSpeed = 350f, DistancePointA = 250f, ExitDuration = 1f;

    public RectTransform? RttrFrom, RttrTo;
    public int Amount;
    public Action<int>? CallbackArrival;
    public Image? ImgCoin;

    private readonly Vector2[] _points = new Vector2[3];
    private bool _onFlying;
    private float _timeElapsed, _flyingDuration;

    public bool OnFlying => _onFlying;
    public float FlyingDuration => _flyingDuration;

    public override int UpdateOrder => UpdateOrders.Interface;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _onFlying = true;
        _timeElapsed = 0;
        // A parent that is not a RectTransform gives a null layer, which puts both ends at zero
        // and makes the flight time zero.
        var layer = parent as RectTransform;
        var start = HudKit.PositionIn(RttrFrom, layer);
        var end = HudKit.PositionIn(RttrTo, layer);
        _points[0] = start;
        _points[1] = FlightCurve.LowerLeftHandle(start, DistancePointA);
        _points[2] = end;
        // Timed by the straight distance, not the longer curve: 700 units take 2 s.
        _flyingDuration = Vector2.Distance(end, start) / FlyingSpeed;
        var rt = GameObject.RectTransform;
        if (rt != null) rt.AnchoredPosition = start;
        // Undoes the fade of an earlier exit, as ResetLocalScale below does for the growth to 1.5.
        if (ImgCoin != null) ImgCoin.Color = Color.White;
        Audio.PlaySound("UI_Coin_Acquire_Start");
        ResetLocalScale();
    }

    protected override void LateUpdate()
    {
        if (!_onFlying) return;
        _timeElapsed += Time.DeltaTime;
        if (_timeElapsed > _flyingDuration)
        {
            // Cleared before the callback, so one flight reports its amount once.
            _onFlying = false;
            CallbackArrival?.Invoke(Amount);
            StartRoutine(ExitProcess());
            return;
        }
        var rt = GameObject.RectTransform;
        if (rt != null) rt.AnchoredPosition = FlightCurve.Point(_points[0], _points[1], _points[2],
            FlightCurve.EaseInOutQuad(FlightCurve.Fraction(_timeElapsed, _flyingDuration)));
    }

    private IEnumerator<object?> ExitProcess()
    {
        Audio.PlaySound("UI_Coin_Acquire_End");
        if (ImgCoin != null) ImgCoin.FadeTo(0f, 0.3f);
        Transform.ScaleTo(1.5f, 0.3f);
        // The wait outlasts the 0.3 s fade and growth, so both can finish before the coin goes
        // back.
        yield return new WaitForSeconds(ExitDuration);
        ObjectPoolManager.InstanceOrNull?.Return(GameObject);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        _onFlying = false;
        // Drops a pending ExitProcess, which could otherwise return the coin again during its next
        // use.
        StopAllRoutines();
        Tween.Kill(Transform);
    }
}
