using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The board's camera and backdrop: the camera sized to the canvas and to the room the interface leaves, and the
/// backdrop of the stage's difficulty (children of the backdrop parent named by number), told how the camera's
/// size changed.
/// </summary>
public sealed class StageBackdrop
{
    private readonly Dictionary<int, GameManager.BackgroundInfo> _backgrounds = new();

    /// <summary>The camera's size over its size before it was fitted (1 before).</summary>
    public float CameraSizeDeltaRatio { get; private set; } = 1f;

    /// <summary>Takes the backdrops under <paramref name="parent"/>.</summary>
    public void Collect(Transform? parent)
    {
        _backgrounds.Clear();
        if (parent == null) return;
        foreach (var child in parent.GameObject.Children)
            if (int.TryParse(child.Name, out int key))
                _backgrounds.TryAdd(key, new GameManager.BackgroundInfo { Go = child, Controller = child.GetComponent<InGameBackground>() });
    }

    /// <summary>Fits the camera to the canvas and the room the interface leaves; returns the size set.</summary>
    public static float CameraSizeFor(float w, float h, float menus)
    {
        float r = 0.5625f / (w / h);
        return w / (h - menus) < 0.95f ? (r - 0.05f) * 6.57f : r * 8.76f;
    }

    public void FitCamera(Camera? cam)
    {
        if (cam == null) return;
        var ui = UIGameManager.Instance;
        var size = ui?.GetCanvasSize() ?? new System.Numerics.Vector2(1, 1);
        float m = ui == null ? 0 : ui.CalculateMainMenuHeight(true) + ui.CalcBannerAdHeight() + ui.CalcCutout();
        float s0 = cam.OrthographicSize;
        float s = CameraSizeFor(size.X, size.Y, m);
        cam.OrthographicSize = s;
        CameraSizeDeltaRatio = s0 > 0 ? s / s0 : 1f;
    }

    /// <summary>Shows the backdrop of the stage (1 for a hard stage, 0 else) and hides the others.</summary>
    public void Select(Transform? parent, StageSettings? stage)
    {
        Collect(parent);
        foreach (var b in _backgrounds.Values) b.Go.SetActive(false);
        int key = stage is { Difficulty: > 0 } ? 1 : 0;
        if (!_backgrounds.TryGetValue(key, out var bg)) return;
        bg.Go.SetActive(true);
        bg.Controller?.OnSelected(CameraSizeDeltaRatio);
    }
}
