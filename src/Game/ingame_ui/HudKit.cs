using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Engine.UI;
using Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>Small helpers the in-game interface is built with: rect nodes, images, labels, buttons and art look-ups.</summary>
public static class HudKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color MoveWarningColor = Color.FromBytes(255, 234, 0, 255);

    public static RectTransform Node(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? Centre;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A node stretched over its parent (less an inset on every side).</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = Centre;
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Image Image(RectTransform rt, Sprite? sprite, Color? color = null, bool sliced = false, bool raycast = false)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.PreserveAspect = !sliced && sprite != null;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Label(RectTransform rt, Caption value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = rt.GameObject.AddComponent<Text>();
        value.ApplyTo(t);
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        t.BestFit = true;
        t.BestFitMinSize = Math.Max(8f, size * 0.5f);
        t.BestFitMaxSize = size;
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A label with a dark copy behind it, offset down a little (the shadowed pair).</summary>
    public static BgText ShadowLabel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var holder = Node(name, parent, anchor, position, size);
        var back = Label(Fill("Back", holder), "", fontSize, new Color(0.1f, 0.05f, 0.2f, 0.55f));
        back.RectTransform!.AnchoredPosition = new Vector2(0, -3);
        var front = Label(Fill("Value", holder), "", fontSize, color);
        return new BgText(front, back);
    }

    public static Button Button(RectTransform rt, Sprite? sprite, Action onClick, bool sliced = true, Color? color = null)
    {
        var img = Image(rt, sprite, color, sliced, raycast: true);
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A button on a coloured plate with a caption.</summary>
    public static (Button Button, Text Caption) CaptionButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string buttonColor, Caption caption, float fontSize, Action onClick)
    {
        var rt = Node(name, parent, anchor, position, size);
        var b = Button(rt, UiSprite(ArtPaths.Buttons, buttonColor), onClick);
        var label = Label(Fill("Caption", rt, 8), caption, fontSize, Color.White);
        return (b, label);
    }

    public static Sprite? UiSprite(string sheet, string name) => Assets.LoadSprite(sheet, name);

    public static Sprite? Indexed(string sheet, int index) => Assets.LoadSprite(sheet, index);

    /// <summary>The goal icon of a block-icon index (the resource manager's set, else the painted sheet).</summary>
    public static Sprite? BlockIcon(int index) => ResourceManager.InstanceOrNull?.GetBlockIcon(index) ?? Indexed(ArtPaths.BlockIcons, index);

    public static Sprite? GoalIcon(GameObjectiveType type) => BlockIcon(GameUtility.GetBlockIconIndex(type));

    public static Sprite? ItemIcon(InGameItemType type, bool on) =>
        ResourceManager.InstanceOrNull?.GetInGameItemIcon(type, on) ?? Indexed(ArtPaths.CommonIcons, ResourceManager.InGameItemIconIndex(type, on));

    public static Sprite? GoldIcon() => ResourceManager.InstanceOrNull?.GetRewardIcon(3, true) ?? Indexed(ArtPaths.CommonIcons, 1);

    private static readonly string[] _itemKeys =
        { "item_bomb", "item_mirrorball", "item_turn", "item_enhanced_rocket", "item_hammer1", "item_hammer2", "item_hammer3" };

    /// <summary>The design record of a booster or hammer, from the catalogue when it is built, else the data store.</summary>
    public static GDEInGameItemData? ItemRecord(InGameItemType type)
    {
        var fromCatalogue = DataManager.InstanceOrNull?.GetInGameItemData(type);
        if (fromCatalogue != null) return fromCatalogue;
        int i = (int)type;
        if (i < 0 || i >= _itemKeys.Length || !DesignData.IsOpen || !DesignData.HasItem(_itemKeys[i])) return null;
        return new GDEInGameItemData(_itemKeys[i]);
    }

    /// <summary>A translated text; the fallback when the term is missing.</summary>
    public static Caption T(string term, string fallback) => Texts.Term(term, fallback);

    public static string T(string term, string fallback, object value) =>
        Texts.Get(term, fallback).Replace("{VALUE}", Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Spreads the active children of a row evenly about its centre, <paramref name="spacing"/> apart.</summary>
    public static void CentreActive(Transform? row, float spacing)
    {
        if (row == null) return;
        var active = row.GameObject.Children.Where(c => c.ActiveSelf && c.RectTransform != null).ToList();
        for (int i = 0; i < active.Count; i++)
        {
            var rt = active[i].RectTransform!;
            rt.AnchoredPosition = new Vector2((i - (active.Count - 1) / 2f) * spacing, rt.AnchoredPosition.Y);
        }
    }

    /// <summary>The anchored position, inside <paramref name="layer"/>, of the pivot of <paramref name="from"/> for a child
    /// anchored at the layer's centre.</summary>
    public static Vector2 PositionIn(RectTransform? from, RectTransform? layer)
    {
        if (from == null || layer == null) return Vector2.Zero;
        var local = layer.InverseTransformPoint(from.Position);
        var r = layer.Rect;
        return new Vector2(local.X - r.Center.X, local.Y - r.Center.Y);
    }

    /// <summary>A screen point in the same anchored space as <see cref="PositionIn"/>.</summary>
    public static Vector2 ScreenToLayer(Vector2 screen, RectTransform layer)
    {
        var local = layer.InverseTransformPoint(new Vector3(screen, 0));
        var r = layer.Rect;
        return new Vector2(local.X - r.Center.X, local.Y - r.Center.Y);
    }
}
