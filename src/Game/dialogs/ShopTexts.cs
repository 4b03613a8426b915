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
    public static string PriceText(string shopKey) => Texts.Get(UnavailableTerm, "Unavailable");

    /// <summary>Whole numbers with a group separator, the same on every machine.</summary>
    public static string Number(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string BestString(int mark) => mark == 2
        ? Texts.Get("Lobby/shop_label_hit", "Popular")
        : Texts.Get("Lobby/shop_label_best", "Best");

    /// <summary>"{0:D2}:{1:D2}" of the minutes and seconds parts, each at least 0 (hours are not shown).</summary>
    public static string ShortCooldown(TimeSpan remaining)
        => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", Math.Max(0, remaining.Minutes), Math.Max(0, remaining.Seconds));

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
