namespace Brindlemoor;

/// <summary>A block marked by a mirror ball's chain: the ball whose sweep sets it off and, once that sweep has gone
/// off, the time until the block goes off in its turn.</summary>
public struct MirrorBallMark
{
    public static readonly MirrorBallMark None = new(-1, 0);

    private float _elapsed;

    public MirrorBallMark(int ballId, float delay)
    {
        BallId = ballId;
        Delay = delay;
    }

    /// <summary>The identifier of the ball; -1 for none.</summary>
    public int BallId { get; }
    public float Delay { get; }

    /// <summary>The ball's sweep has gone off: the delay begins.</summary>
    public void Start() => _elapsed = 0;

    /// <summary>One frame of the delay; true once it has passed.</summary>
    public bool Tick(float dt)
    {
        _elapsed += dt;
        return _elapsed > Delay;
    }
}
