using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public sealed partial class RewardSlotGui
{
    /// <summary>
    /// A row of <paramref name="count"/> reward slots across a box, all hidden until filled; <paramref name="withBack"/> gives each count a
    /// shadow label behind it.
    /// </summary>
    public static RectTransform Row(RectTransform box, string name, int count, float y, bool withBack)
    {
        var row = AppUi.At(box, name, 0.5f, 0.5f, 0, y, count * 110, 140);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlCrossSize = false;
        for (int i = 0; i < count; i++)
        {
            var s = AppUi.Rect(row, "Slot" + i, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, 130));
            PanelImage(s, "Blue", Color.FromHex("#3C8DDE"));
            Icon(s, "Icon", 0.5f, 1f, 0, -46, 76, null);
            if (withBack) Label(s, "Count Back", 0.5f, 0f, 2, 20, 96, 36, "", 28, AppUi.Ink, bold: true);
            Label(s, "Count", 0.5f, 0f, 0, 22, 96, 36, "", 28, Color.White, bold: true);
            s.GameObject.SetActive(false);
        }
        return row;
    }
}
