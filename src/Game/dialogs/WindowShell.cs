using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The shell every shared window is built in. A holder on the interface carries the window's component and a
/// panel, the part the window shows and hides: a full-screen dimmed background whose tap goes to the window's
/// <see cref="GuiWindow.OnClickBackground"/> and, for a framed window, a painted box with a title header and
/// the close button at its corner, which runs the window's <see cref="GuiWindow.OnClickClose"/>. The holder stays
/// inactive while the window's builder fills the shell in, so the window wakes with all its parts in place;
/// <see cref="WindowShell{T}.Done"/> ends the build.
/// </summary>
public static class WindowShell
{
    /// <summary>A window with a framed box; <paramref name="closeButton"/> puts the close button on its corner.</summary>
    public static WindowShell<T> Framed<T>(Transform parent, string name, float width, float height, Caption title,
        bool closeButton = true, float y = 0, string boxSprite = "White") where T : GuiWindow, new()
    {
        var shell = Unframed<T>(parent, name, DialogKit.Dim);
        shell.Box = Box(shell.Panel, width, height, title, y, boxSprite);
        if (closeButton) shell.Window.BtnClose = CloseButton(shell.Box, shell.Window.OnClickClose);
        return shell;
    }

    /// <summary>
    /// A window whose panel is only its background (dimmed by <paramref name="dim"/>); the builder lays the rest on the
    /// panel. Without <paramref name="backgroundTaps"/> the background takes taps but answers none (a question that
    /// must be answered).
    /// </summary>
    public static WindowShell<T> Unframed<T>(Transform parent, string name, Color dim, bool backgroundTaps = true) where T : GuiWindow, new()
    {
        var holder = AppUi.Stretch(parent, name);
        holder.GameObject.SetActive(false);
        var window = holder.GameObject.AddComponent<T>();
        var panel = AppUi.Stretch(holder, "Panel");
        // The background and the box are siblings, so a tap on the box never reaches the background.
        var bg = AppUi.Stretch(panel, "Background");
        var bgImage = AppUi.Image(bg, null, dim);
        if (backgroundTaps)
        {
            var bgButton = bg.GameObject.AddComponent<Button>();
            bgButton.TargetGraphic = bgImage;
            bgButton.TintTransition = false;
            bgButton.OnClick.AddListener(window.OnClickBackground);
        }
        panel.GameObject.SetActive(false);
        window.Panel = panel.GameObject;
        return new WindowShell<T>(window, holder, panel);
    }

    /// <summary>
    /// A dialog laid over a window's own parts (the event game's step dialog and retire question): a dimmed layer
    /// that takes every tap, and a framed box on it. Hidden at first.
    /// </summary>
    public static RectTransform Overlay(Transform parent, string name, float width, float height, Caption title, float headerWidth, out RectTransform box)
    {
        var root = AppUi.Stretch(parent, name);
        AppUi.Image(root, null, DialogKit.Dim);
        box = Box(root, width, height, title, headerWidth: headerWidth);
        root.GameObject.SetActive(false);
        return root;
    }

    /// <summary>The painted box in the middle of <paramref name="parent"/>, with a title header when <paramref name="title"/> is not empty.</summary>
    public static RectTransform Box(Transform parent, float width, float height, Caption title, float y = 0, string sprite = "White", float? headerWidth = null)
    {
        var box = AppUi.At(parent, "Box", 0.5f, 0.5f, 0, y, width, height);
        AppUi.Image(box, AppUi.Sprite(ArtPaths.Panels, sprite), sliced: true, fallback: AppUi.Cream);
        if (title.FollowsLanguage || !string.IsNullOrEmpty(title.Plain))
        {
            var header = AppUi.Rect(box, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(headerWidth ?? width * 0.72f, 86));
            AppUi.Image(header, AppUi.Sprite(ArtPaths.Panels, "Header"), sliced: true, fallback: Color.FromHex("#F29A2E"));
            var t = AppUi.Label(AppUi.Stretch(header, "Title"), title, 40, Color.White, bold: true);
            t.BestFit = true;
            t.BestFitMaxSize = 40;
        }
        return box;
    }

    /// <summary>A round close button at the box's top-right corner.</summary>
    public static Button CloseButton(RectTransform box, Action? onClick = null)
    {
        var rt = AppUi.Rect(box, "Close", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-22, -22), new Vector2(76, 76));
        var img = AppUi.Image(rt, AppUi.Sprite(ArtPaths.UiIcons, "Close"), fallback: Color.FromHex("#E0524A"));
        img.PreserveAspect = true;
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        if (onClick != null) b.OnClick.AddListener(onClick);
        if (img.Sprite == null) AppUi.Label(AppUi.Stretch(rt, "X"), "X", 40, Color.White, bold: true);
        return b;
    }
}

/// <summary>A window being built: its component, its holder, its panel and (framed) its box.</summary>
public sealed class WindowShell<T> where T : GuiWindow
{
    internal WindowShell(T window, RectTransform holder, RectTransform panel)
    {
        Window = window;
        Holder = holder;
        Panel = panel;
    }

    public T Window { get; }
    public RectTransform Holder { get; }
    public RectTransform Panel { get; }

    /// <summary>The framed box; the panel itself for an unframed window.</summary>
    public RectTransform Box { get => _box ?? Panel; internal set => _box = value; }

    private RectTransform? _box;

    /// <summary>Ends the build: the holder goes active and the window wakes.</summary>
    public T Done()
    {
        Holder.GameObject.SetActive(true);
        return Window;
    }
}
