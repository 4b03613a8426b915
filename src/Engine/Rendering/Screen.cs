namespace Brindlemoor.Engine;

/// <summary>
/// The drawable area in pixels (the letterboxed portrait view on the desktop). Screen points have their
/// origin at the bottom-left, y up.
/// </summary>
public static class Screen
{
    public static int Width { get; private set; } = 720;
    public static int Height { get; private set; } = 1280;
    public static float Dpi { get; private set; } = 160f;

    /// <summary>Display cut-outs in screen pixels; none on the desktop.</summary>
    public static IReadOnlyList<Rect> Cutouts { get; set; } = Array.Empty<Rect>();

    public static Rect SafeArea => new(0, 0, Width, Height);

    public static event Action? Resized;

    public static void SetSize(int width, int height, float dpi = 0)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        bool changed = width != Width || height != Height;
        Width = width; Height = height;
        if (dpi > 0) Dpi = dpi;
        if (changed) Resized?.Invoke();
    }

    internal static void Reset()
    {
        Width = 720; Height = 1280; Dpi = 160f;
        Cutouts = Array.Empty<Rect>();
    }
}
