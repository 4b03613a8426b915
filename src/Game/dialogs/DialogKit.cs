using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Layout helpers shared by the dialogs: a dimmed background, a painted box with a title and a close button.</summary>
public static class DialogKit
{
    public static readonly Color Dim = new(0.08f, 0.05f, 0.14f, 0.62f);
    public static readonly Color Gold = Color.FromHex("#F2C12E");
    public static readonly Color Green = Color.FromHex("#4CB944");
    public static readonly Color Muted = Color.FromHex("#8C7AA8");

    /// <summary>
    /// A window's panel: a full-screen dimmed background whose tap runs <paramref name="onBackground"/>, and a
    /// box in the middle. The background and the box are siblings, so a tap on the box never reaches the background.
    /// </summary>
    public static RectTransform Frame(Transform parent, string name, float width, float height, string title,
        Action? onBackground, out RectTransform panel, float y = 0, string boxSprite = "White")
    {
        panel = AppUi.Stretch(parent, name);
        var bg = AppUi.Stretch(panel, "Background");
        var bgImage = AppUi.Image(bg, null, Dim);
        var bgButton = bg.GameObject.AddComponent<Button>();
        bgButton.TargetGraphic = bgImage;
        bgButton.TintTransition = false;
        if (onBackground != null) bgButton.OnClick.AddListener(onBackground);
        var box = AppUi.At(panel, "Box", 0.5f, 0.5f, 0, y, width, height);
        AppUi.Image(box, AppUi.Sprite(ArtPaths.Panels, boxSprite), sliced: true, fallback: AppUi.Cream);
        if (!string.IsNullOrEmpty(title))
        {
            var header = AppUi.Rect(box, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(width * 0.72f, 86));
            AppUi.Image(header, AppUi.Sprite(ArtPaths.Panels, "Header"), sliced: true, fallback: Color.FromHex("#F29A2E"));
            Title(header, title);
        }
        panel.GameObject.SetActive(false);
        return box;
    }

    public static Text Title(RectTransform header, string title)
    {
        var t = AppUi.Label(AppUi.Stretch(header, "Title"), title, 40, Color.White, bold: true);
        t.BestFit = true;
        t.BestFitMaxSize = 40;
        return t;
    }

    /// <summary>A round close button at the box's top-right corner.</summary>
    public static Button CloseButton(RectTransform box, Action onClick)
    {
        var rt = AppUi.Rect(box, "Close", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-22, -22), new Vector2(76, 76));
        var img = AppUi.Image(rt, AppUi.Sprite(ArtPaths.UiIcons, "Close"), fallback: Color.FromHex("#E0524A"));
        img.PreserveAspect = true;
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        if (img.Sprite == null) AppUi.Label(AppUi.Stretch(rt, "X"), "X", 40, Color.White, bold: true);
        return b;
    }

    public static Text Label(Transform parent, string name, float anchorX, float anchorY, float x, float y, float w, float h,
        string value, float size, Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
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
        string sprite, string label, float fontSize, Action onClick, out Text text)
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

    /// <summary>Writes a label when it exists.</summary>
    public static void Set(this Text? label, string value) { if (label != null) label.Value = value; }

    /// <summary>Shows or hides an object when it exists.</summary>
    public static void Show(this GameObject? go, bool on) { if (go != null && go.ActiveSelf != on) go.SetActive(on); }
}
