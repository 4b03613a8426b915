using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The guide finger's gesture: drags (Left, Right, Down, Up) or taps (Tab, DoubleTab).</summary>
public enum TutorialFingerModeType { None = 0, Left = 1, Right = 2, Down = 3, Up = 4, Tab = 5, DoubleTab = 6 }

/// <summary>Holds the gesture a finger plays; the drawn finger reads it each frame to animate itself.</summary>
public sealed class TutorialFingerAnimator : Component
{
    public int Mode;
    private float _t;
    private Vector3 _home;
    public SpriteRenderer? Renderer;

    public void Play(int mode) { Mode = mode; _t = 0; _home = Transform.LocalPosition; }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float k = (_t % 1.0f);
        Vector3 offset = (TutorialFingerModeType)Mode switch
        {
            TutorialFingerModeType.Left => new Vector3(-0.73f * k, 0, 0),
            TutorialFingerModeType.Right => new Vector3(0.73f * k, 0, 0),
            TutorialFingerModeType.Down => new Vector3(0, -0.73f * k, 0),
            TutorialFingerModeType.Up => new Vector3(0, 0.73f * k, 0),
            TutorialFingerModeType.Tab or TutorialFingerModeType.DoubleTab => new Vector3(0, 0.12f * MathF.Abs(MathF.Sin(k * MathF.PI * (Mode == 6 ? 4 : 2))), 0),
            _ => Vector3.Zero,
        };
        Transform.LocalPosition = _home + offset;
    }
}
