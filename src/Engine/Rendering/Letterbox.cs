using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>
/// Fits a fixed-aspect view into a window of any size: the largest rectangle of that aspect that
/// fits, centred, with bars on the other axis. Also converts window pixels (top-left origin) to
/// screen points of the view (bottom-left origin).
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>The largest view of aspect <paramref name="aspectW"/>:<paramref name="aspectH"/> inside the window.</summary>
    public static Letterbox Fit(int windowW, int windowH, int aspectW = 9, int aspectH = 16)
    {
        windowW = Math.Max(1, windowW);
        windowH = Math.Max(1, windowH);
        int w = windowW, h = (int)((long)windowW * aspectH / aspectW);
        if (h > windowH)
        {
            h = windowH;
            w = Math.Max(1, (int)((long)windowH * aspectW / aspectH));
        }
        h = Math.Max(1, h);
        return new Letterbox((windowW - w) / 2, (windowH - h) / 2, w, h);
    }

    /// <summary>Window pixel (top-left origin) to a view screen point (bottom-left origin), clamped inside the view.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        float x = Math.Clamp(window.X - X, 0, Width);
        float y = Math.Clamp(window.Y - Y, 0, Height);
        return new Vector2(x, Height - y);
    }

    public bool Contains(Vector2 window) => window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}

/// <summary>
/// Decides whether a mouse press counts: a press that starts on the bars outside the view is ignored
/// until the button is released; one that starts inside stays down even when dragged out.
/// </summary>
public sealed class PointerGate
{
    private bool _wasDown, _accepted;

    public bool Filter(bool rawDown, Vector2 window, Letterbox view)
    {
        if (rawDown && !_wasDown) _accepted = view.Contains(window);
        _wasDown = rawDown;
        if (!rawDown) _accepted = false;
        return rawDown && _accepted;
    }
}
