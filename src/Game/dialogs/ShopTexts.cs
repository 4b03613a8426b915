using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Texts and rules the shop windows share.</summary>
public static class ShopTexts
{
    public const string UnavailableTerm = "Shop/price_unavailable";

    /// <summary>The price text of an offer sold for real money: this build has no store.</summary>
    public static Caption PriceText(string shopKey) => Texts.Term(UnavailableTerm, "Not available");

    /// <summary>Whole numbers with a group separator, the same on every machine.</summary>
    public static string Number(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static Caption BestString(int mark) => mark == 2
        ? Texts.Term("Lobby/shop_label_hit", "Popular")
        : Texts.Term("Lobby/shop_label_best", "Best");

    /// <summary>A package's content count: heart-event minutes as days, hours and minutes; other types as the number.</summary>
    public static string DetailCount(int type, int value)
    {
        if (type != 2) return value.ToString(CultureInfo.InvariantCulture);
        var t = TimeSpan.FromMinutes(Math.Max(0, value));
        var sb = new System.Text.StringBuilder();
        if (t.Days > 0) sb.Append(t.Days).Append(Texts.Get("Common/days", "d"));
        if (t.Hours > 0) sb.Append(t.Hours).Append(Texts.Get("Common/hours", "h"));
        if (t.Minutes > 0) sb.Append(t.Minutes).Append(Texts.Get("Common/minutes", "m"));
        return sb.ToString();
    }
}
