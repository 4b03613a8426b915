using System.Numerics;

namespace Brindlemoor.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game reads. Escape stands for the phone's back key.</summary>
public enum Key { None, Escape, Enter, Space, Backspace, Left, Right, Up, Down, F1, F2, F3, F12, D, R, S, H }

/// <summary>
/// Input for the current frame. A back end (the window, or a test) sets the raw state before each
/// frame with <see cref="SetPointer"/> and <see cref="SetKey"/>; the Input phase turns it into edges.
/// The mouse acts as a single touch. Positions are screen pixels, bottom-left origin.
/// </summary>
public static class Input
{
    private static bool _rawDown, _wasDown, _down;
    private static bool _rawClick, _clickDown; // a press and release that both fell between two frames
    private static Vector2 _rawPos, _pos, _prevPos;
    private static readonly HashSet<Key> _rawKeys = new(), _keys = new(), _prevKeys = new();
    private static readonly List<Key> _taps = new();
    private static readonly System.Text.StringBuilder _rawText = new();
    private static string _text = "";
    private static float _rawScroll, _scroll;

    public static Vector2 MousePosition => _pos;
    public static bool GetMouseButton(int button) => button == 0 && _down;
    public static bool GetMouseButtonDown(int button) => button == 0 && _down && !_wasDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && !_down && _wasDown;

    public static int TouchCount => (_down || _wasDown) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began
                  : GetMouseButtonUp(0) ? TouchPhase.Ended
                  : _pos != _prevPos ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, _pos, _pos - _prevPos, phase);
    }

    public static bool GetKey(Key key) => _keys.Contains(key);
    public static bool GetKeyDown(Key key) => _keys.Contains(key) && !_prevKeys.Contains(key);
    public static bool GetKeyUp(Key key) => !_keys.Contains(key) && _prevKeys.Contains(key);

    /// <summary>Raw pointer state for the next frame.</summary>
    public static void SetPointer(Vector2 screenPosition, bool down)
    {
        _rawPos = screenPosition;
        _rawDown = down;
    }

    /// <summary>
    /// A press and release that both came between two frames (a touchpad tap, a fast click): the pointer is
    /// down on the next frame and up on the one after, so it counts as a click like any other.
    /// </summary>
    public static void ClickPointer(Vector2 screenPosition)
    {
        _rawPos = screenPosition;
        _rawClick = true;
    }

    public static void SetKey(Key key, bool down)
    {
        if (down) _rawKeys.Add(key); else _rawKeys.Remove(key);
    }

    /// <summary>
    /// Characters typed since the last frame (the back end passes what the keyboard produced; tests type
    /// directly). They show in <see cref="InputString"/> for one frame. '\b' stands for a backspace and '\n'
    /// for the end of an entry, for back ends that report them as characters.
    /// </summary>
    public static void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text)) _rawText.Append(text);
    }

    /// <summary>The characters typed this frame (empty when none).</summary>
    public static string InputString => _text;

    /// <summary>Mouse-wheel movement since the last frame, in notches (positive: away from the user).</summary>
    public static void SetScroll(float notches) => _rawScroll += notches;

    /// <summary>Wheel notches this frame.</summary>
    public static Vector2 MouseScrollDelta => new(0, _scroll);

    /// <summary>A key press that lasts exactly one frame, for tests and key events that come and go between frames.</summary>
    public static void PressKey(Key key) => _taps.Add(key);

    /// <summary>Whether input is read at all (a blocked pointer still reports its position).</summary>
    public static bool Enabled { get; set; } = true;

    internal static void BeginFrame()
    {
        _wasDown = _down;
        _prevPos = _pos;
        _down = Enabled && _rawDown;
        if (_clickDown) _clickDown = false; // the release of last frame's click
        else if (_rawClick && Enabled && !_rawDown && !_wasDown) _down = _clickDown = true;
        _rawClick = false;
        _pos = _rawPos;
        _prevKeys.Clear();
        foreach (var k in _keys) _prevKeys.Add(k);
        _keys.Clear();
        if (Enabled)
        {
            foreach (var k in _rawKeys) _keys.Add(k);
            foreach (var k in _taps) _keys.Add(k);
        }
        _taps.Clear();
        _text = Enabled ? _rawText.ToString() : "";
        _rawText.Clear();
        _scroll = Enabled ? _rawScroll : 0;
        _rawScroll = 0;
    }

    internal static void Reset()
    {
        _rawDown = _wasDown = _down = _rawClick = _clickDown = false;
        _rawPos = _pos = _prevPos = Vector2.Zero;
        _rawKeys.Clear(); _keys.Clear(); _prevKeys.Clear(); _taps.Clear();
        _rawText.Clear(); _text = "";
        _rawScroll = _scroll = 0;
        Enabled = true;
    }

    /// <summary>Feeds the raw state into each frame.</summary>
    internal sealed class InputSystem : IEngineSystem
    {
        public FramePhase Phase => FramePhase.Input;
        public int Order => -1000;
        public void Tick() => BeginFrame();
        public void Reset() => Input.Reset();
    }

    internal static IEngineSystem CreateSystem() => new InputSystem();
}
