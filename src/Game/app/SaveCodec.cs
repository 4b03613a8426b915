using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;

namespace Brindlemoor;

/// <summary>The save and the play log as the bytes of their files.</summary>
public static class SaveCodec
{
    /// <summary>The items a new player gets, in the order they are kept.</summary>
    public static readonly InGameItemType[] ItemOrder =
    {
        InGameItemType.Booster_Bomb, InGameItemType.Booster_MirrorBall, InGameItemType.Booster_EnhancedRocket,
        InGameItemType.Booster_Turn, InGameItemType.Play_Hammer1, InGameItemType.Play_Hammer2, InGameItemType.Play_Hammer3,
    };

    public static OrderedDictionary<int, AnimalTimeRewardInfo> EmptyAnimalSlots() => new()
    {
        [1] = new AnimalTimeRewardInfo(), [2] = new AnimalTimeRewardInfo(), [3] = new AnimalTimeRewardInfo(),
    };

    public static byte[] EncodeSave(SaveDataModel save) => SaveDataSerializer.SaveToBson(save);

    /// <summary>The save held by a file's bytes; null for anything but one whole, readable document.</summary>
    public static SaveDataModel? DecodeSave(byte[] bytes)
        => SaveFileStore.IsWholeBsonDocument(bytes) ? SaveDataSerializer.SaveFromBson(bytes) : null;

    public static byte[] EncodePlayLog(List<GamePlayLog> log) => SaveDataSerializer.PlayLogToBson(log);

    public static List<GamePlayLog>? DecodePlayLog(byte[] bytes)
        => SaveFileStore.IsWholeBsonDocument(bytes) ? SaveDataSerializer.PlayLogFromBson(bytes) : null;

    /// <summary>The largest gold and item stock a save keeps; more is read as this much.</summary>
    public const int MaxGold = 99_999_999;
    public const int MaxItemCount = 9_999;

    /// <summary>
    /// Fills what an older or hand-edited file left out, so that no reader meets an absent map, and
    /// brings numbers back into their ranges. Returns what was brought back, one line per field (empty
    /// when the save was in range).
    /// </summary>
    public static List<string> Normalize(SaveDataModel save, SaveRanges? ranges = null)
    {
        var r = ranges ?? SaveRanges.Default;
        var changed = new List<string>();
        save.InGameItems ??= new OrderedDictionary<InGameItemType, int>();
        save.AnimalTimeRewards ??= EmptyAnimalSlots();
        save.BookRewardHistory ??= new List<string>();
        save.LimitedShopItems ??= new OrderedDictionary<string, LimitedItemInfo>(StringComparer.Ordinal);
        save.PurchaseHistory ??= new List<string>();
        save.EventResults ??= new List<EventGameResultInfo>();
        save.TutorialChecker ??= new OrderedDictionary<TutorialType, bool>();
        save.Heart = Clamp(nameof(save.Heart), save.Heart, 0, Math.Max(0, r.MaxHeart), changed);
        save.Gold = Clamp(nameof(save.Gold), save.Gold, 0, MaxGold, changed);
        save.LastClearedStageId = Clamp(nameof(save.LastClearedStageId), save.LastClearedStageId, 0, Math.Max(0, r.StageLimit), changed);
        save.WeeklyRewardIteration = Clamp(nameof(save.WeeklyRewardIteration), save.WeeklyRewardIteration, 0, int.MaxValue, changed);
        save.WeeklyRewardDay = Clamp(nameof(save.WeeklyRewardDay), save.WeeklyRewardDay, 0, 6, changed);
        foreach (var key in save.InGameItems.Keys.ToList())
            save.InGameItems[key] = Clamp($"InGameItems.{key}", save.InGameItems[key], 0, MaxItemCount, changed);
        return changed;
    }

    private static int Clamp(string field, int value, int min, int max, List<string> changed)
    {
        int kept = Math.Clamp(value, min, max);
        if (kept != value) changed.Add($"{field} {value} read as {kept}");
        return kept;
    }
}

/// <summary>The ranges a save's numbers are read into: the heart maximum and the last stage of the game.</summary>
public readonly record struct SaveRanges(int MaxHeart, int StageLimit)
{
    /// <summary>Without the settings record: the game's default heart maximum and the largest stage number a map name holds.</summary>
    public static readonly SaveRanges Default = new(5, 9999);
}
