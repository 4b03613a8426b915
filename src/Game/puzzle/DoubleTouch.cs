namespace Brindlemoor;

/// <summary>A block's touches: a touch within half a second of the one before it is a double touch.</summary>
public struct DoubleTouch
{
    private const float Window = 0.5f;

    // Seconds the last touch leaves for a second one (none at 0 or below).
    private float _windowLeft;

    /// <summary>Double touches made since the touches were last cleared.</summary>
    public int Count { get; private set; }

    /// <summary>A touch; true when it makes a double touch.</summary>
    public bool Touch()
    {
        if (_windowLeft <= 0)
        {
            _windowLeft = Window;
            return false;
        }
        Count++;
        return true;
    }

    /// <summary>One frame of the window.</summary>
    public void Tick(float dt)
    {
        if (_windowLeft > 0) _windowLeft -= dt;
    }

    /// <summary>The frames a sleeping block slept through, each as <see cref="Tick"/> would have taken it.</summary>
    public void Replay(int frames, float dt)
    {
        for (int i = 0; i < frames && _windowLeft > 0; i++) _windowLeft -= dt;
    }
}
