/*
 * Creates the rects, images, labels and buttons that the screens are made of, looks up their
 * sprites, and fades the loading cover. Stretch and At both go through Rect, and the other helpers
 * add components to the rect they are given. Sprite lookups return null when the art is absent,
 * and Image then draws a flat fallback colour, so a screen can be built without its pictures.
 * LoadingCoverFade runs one fade at a time and reports its progress back to the cover.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Small helpers that lay out the application's screens on a 720 x 1280 canvas.</summary>
public static class AppUi
{
    public static readonly Color Ink = Color.FromHex("#3B2A4A");
    public static readonly Color Cream = Color.FromHex("#FFF6E6");

    /// <summary>A rect under <paramref name="parent"/>: anchors (0..1, y up), a position from the anchor and a size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        // Position is measured to the pivot, so by default x and y place the rect's centre, not a
        // corner.
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Anchors on opposite corners with no offset and no size difference make the rect follow its
    /// parent's size.
    /// </summary>
    public static RectTransform Stretch(Transform parent, string name) => Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Both anchors share one point, so w and h are the real size. Y points up: a negative y under
    /// a top anchor (anchorY 1) moves down.
    /// </summary>
    public static RectTransform At(Transform parent, string name, float anchorX, float anchorY, float x, float y, float w, float h)
        => Rect(parent, name, new Vector2(anchorX, anchorY), new Vector2(anchorX, anchorY), new Vector2(x, y), new Vector2(w, h));

    /// <summary>An image; without its painted sprite it is drawn in <paramref name="fallback"/> (when given).</summary>
    public static Image Image(RectTransform rt, Sprite? sprite, Color? color = null, bool sliced = false, Color? fallback = null)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        // The fallback wins only when the sprite is missing; otherwise the tint is used, and white
        // when there is none.
        img.Color = sprite == null && fallback != null ? fallback.Value : color ?? Color.White;
        if (sliced && sprite != null) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A picture over the whole canvas.</summary>
    public static Image Backdrop(Transform canvas, string backdrop, string fallbackHex)
        => Image(Stretch(canvas, "Backdrop"), Sprite(ArtPaths.Backdrops, backdrop), fallback: Color.FromHex(fallbackHex));

    public static Text Label(RectTransform rt, Caption value, float size, Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = rt.GameObject.AddComponent<Text>();
        value.ApplyTo(t);
        t.FontSize = size;
        t.Color = color ?? Ink;
        t.Bold = bold;
        t.Alignment = align;
        // A label lies over its button, so it must not catch the pointer in the button's place.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A painted button with a centred label.</summary>
    public static Button Button(RectTransform rt, string buttonSprite, Caption label, float fontSize, Action onClick, out Text text)
    {
        // The fallback follows the sprite's name, so buttons keep their colour meaning without
        // art; an unlisted name gets a muted purple.
        var img = Image(rt, Sprite(ArtPaths.Buttons, buttonSprite), sliced: true, fallback: buttonSprite switch
        {
            "Green" => Color.FromHex("#4CB944"), "Red" => Color.FromHex("#E0524A"), "Blue" => Color.FromHex("#3C8DDE"),
            "Orange" => Color.FromHex("#F29A2E"), _ => Color.FromHex("#8C7AA8"),
        });
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        text = Label(Stretch(rt, "Label"), label, fontSize, Color.White, bold: true);
        return b;
    }

    /// <summary>
    /// Null when the path has no sprites or none bears the name; the name must match exactly, case
    /// included.
    /// </summary>
    public static Sprite? Sprite(string path, string name)
        => Assets.HasSprites(path) ? Assets.LoadAllSprites(path).FirstOrDefault(s => s.Name == name) : null;

    public static Sprite? Sprite(string path, int index)
    {
        if (!Assets.HasSprites(path)) return null;
        var all = Assets.LoadAllSprites(path);
        // An index outside the sheet gives null rather than an exception.
        return index >= 0 && index < all.Length ? all[index] : null;
    }

    public static Sprite? Logo() => Assets.HasSprites(ArtPaths.Logo) ? Assets.LoadAllSprites(ArtPaths.Logo).FirstOrDefault() : null;

    /// <summary>A camera with a full-view backdrop picture.</summary>
    public static void CameraWithBackdrop(string backdrop, string colorHex)
    {
        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        cam.BackgroundColor = Color.FromHex(colorHex);
        var sprite = Sprite(ArtPaths.Backdrops, backdrop);
        // Without the picture no backdrop object is made and the camera's background colour stays
        // visible.
        if (sprite != null) new GameObject("Backdrop").AddComponent<BackdropFill>().Sprite = sprite;
    }
}

/// <summary>Fades a cover in and out with its canvas group and reports the exit's two moments.</summary>
public sealed class LoadingCoverFade : Component, ILoadingCoverAnimation
{
    public CanvasGroup? Group;
    public float EnterSeconds = 0.25f;
    public float ExitSeconds = 0.4f;
    /// <summary>
    /// The fade in progress, or null when idle. Both Play methods stop it first, so two fades never
    /// write the alpha in turn.
    /// </summary>
    private Routine? _routine;

    public void PlayEnter(GUILoadingCover cover)
    {
        if (_routine != null) StopRoutine(_routine);
        cover.OnAnimationEvent("Sound_Enter");
        // Passing null for the cover keeps an entering fade from reporting the exit events.
        _routine = StartRoutine(Fade(0f, 1f, EnterSeconds, null));
    }

    public void PlayExit(GUILoadingCover cover)
    {
        if (_routine != null) StopRoutine(_routine);
        cover.OnAnimationEvent("Sound_Out");
        _routine = StartRoutine(Fade(1f, 0f, ExitSeconds, cover));
    }

    /// <summary>
    /// Moves the alpha in a straight line over unscaled time. An exit also reports OnExit once 30
    /// percent has passed (0.12 s of 0.4 s) and Exit at the end.
    /// </summary>
    private IEnumerator<object?> Fade(float from, float to, float seconds, GUILoadingCover? exiting)
    {
        float t = 0f;
        bool opened = false;
        while (t < seconds)
        {
            if (Group != null) Group.Alpha = from + (to - from) * (t / seconds);
            if (exiting != null && !opened && t >= seconds * 0.3f) { opened = true; exiting.OnAnimationEvent("OnExit"); }
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        // The last step rarely lands exactly on the end, so the final alpha is set outright.
        if (Group != null) Group.Alpha = to;
        if (exiting != null)
        {
            // A long frame can jump from below 30 percent past the end, and a length of zero skips
            // the loop; OnExit is then sent here, so it still comes once and before Exit.
            if (!opened) exiting.OnAnimationEvent("OnExit");
            exiting.OnAnimationEvent("Exit");
            // Restored after Exit is reported, so a panel shown again without an entering fade is
            // not left transparent.
            if (Group != null) Group.Alpha = 1f;
        }
        _routine = null;
    }
}
