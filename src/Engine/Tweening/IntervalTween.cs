namespace Brindlemoor.Engine;

/// <summary>A tween that only lets time pass.</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween(float seconds) : base(seconds, Ease.Linear) { }
    protected override void ApplyAt(float loopTime, int loopIndex) { }
}
