namespace Brindlemoor.Engine.UI;

/// <summary>
/// Fades and gates a subtree: its alpha multiplies every graphic below; when not interactable the widgets
/// below ignore presses (and show their disabled tint); when not blocking raycasts the pointer passes through.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether widgets on <paramref name="obj"/> may be used, as the groups above it say.</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is not { Enabled: true }) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}

/// <summary>Clips the drawing and hit-testing of its children to its own rect.</summary>
public sealed class RectMask : Component
{
}
