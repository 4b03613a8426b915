using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Layout helpers shared by the dialogs: the dialogs' colours, labels, icons, buttons and panel images. The window's frame is <see cref="WindowShell"/>'s.</summary>
public static class DialogKit
{
    public static readonly Color Dim = new(0.08f, 0.05f, 0.14f, 0.62f);
    public static readonly Color Gold = Color.FromHex("#F2C12E");
    public static readonly Color Green = Color.FromHex("#4CB944");
    public static readonly Color Muted = Color.FromHex("#8C7AA8");

    /// <summary>A bold heading across a box, <paramref name="y"/> from its top edge (downwards is negative).</summary>
    public static Text Heading(Transform box, float y, Caption text, float size = 30)
        => Label(box, "Heading", 0.5f, 1f, 0, y, 560, 44, text, size, AppUi.Ink, bold: true);

    public static Text Label(Transform parent, string name, float anchorX, float anchorY, float x, float y, float w, float h,
        Caption value, float size, Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = AppUi.Label(AppUi.At(parent, name, anchorX, anchorY, x, y, w, h), value, size, color, bold, align);
        t.BestFit = true;
        t.BestFitMaxSize = size;
        t.BestFitMinSize = Math.Min(14, size);
        return t;
    }

    public static Image Icon(Transform parent, string name, float anchorX, float anchorY, float x, float y, float size, Sprite? sprite, Color? fallback = null)
    {
        // An icon filled in later keeps its own colours: only an icon given no picture at all shows a fallback colour.
        var img = AppUi.Image(AppUi.At(parent, name, anchorX, anchorY, x, y, size, size), sprite, fallback: sprite == null && fallback == null ? null : fallback ?? Muted);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    public static Button Button(Transform parent, string name, float anchorX, float anchorY, float x, float y, float w, float h,
        string sprite, Caption label, float fontSize, Action onClick, out Text text)
    {
        var b = AppUi.Button(AppUi.At(parent, name, anchorX, anchorY, x, y, w, h), sprite, label, fontSize, onClick, out text);
        text.BestFit = true;
        text.BestFitMaxSize = fontSize;
        return b;
    }

    /// <summary>A small panel image (no click).</summary>
    public static Image PanelImage(RectTransform rt, string sprite, Color fallback, Color? tint = null)
    {
        var img = AppUi.Image(rt, AppUi.Sprite(ArtPaths.Panels, sprite), tint, sliced: true, fallback: fallback);
        img.RaycastTarget = false;
        return img;
    }

    public static Sprite? CommonIcon(int index) => AppUi.Sprite(ArtPaths.CommonIcons, index);
    public static Sprite? UiIcon(string name) => AppUi.Sprite(ArtPaths.UiIcons, name);

    /// <summary>The icon of a reward type, from the loaded icon sets or straight from the painted sheet.</summary>
    public static Sprite? RewardIcon(int rewardType, bool on)
    {
        var rm = ResourceManager.InstanceOrNull;
        var s = rm?.GetRewardIcon(rewardType, on);
        if (s != null) return s;
        int index = ResourceManager.RewardIconIndex(rewardType, on);
        return index >= 0 ? CommonIcon(index) : null;
    }

    public static Sprite? ItemIcon(Common.InGameItemType type, bool on)
    {
        var s = ResourceManager.InstanceOrNull?.GetInGameItemIcon(type, on);
        if (s != null) return s;
        int index = ResourceManager.InGameItemIconIndex(type, on);
        return index >= 0 ? CommonIcon(index) : null;
    }

    public static Sprite? BlockIcon(int index)
        => ResourceManager.InstanceOrNull?.GetBlockIcon(index) ?? AppUi.Sprite(ArtPaths.BlockIcons, index);

    /// <summary>Writes a label when it exists (a caption that follows the language stays bound).</summary>
    public static void Set(this Text? label, Caption value) { if (label != null) value.ApplyTo(label); }

    /// <summary>Shows a sentence made in code on a label when it exists, and makes it again after each change of language.</summary>
    public static void Show(this Text? label, Func<string> compose) { if (label != null) label.Bind(compose); }

    /// <summary>Shows or hides an object when it exists.</summary>
    public static void Show(this GameObject? go, bool on) { if (go != null && go.ActiveSelf != on) go.SetActive(on); }
}
