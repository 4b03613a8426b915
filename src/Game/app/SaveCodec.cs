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

    /// <summary>
    /// Fills what an older or hand-edited file left out, so that no reader meets an absent map, and
    /// brings numbers back into their ranges.
    /// </summary>
    public static void Normalize(SaveDataModel save)
    {
        save.InGameItems ??= new OrderedDictionary<InGameItemType, int>();
        save.AnimalTimeRewards ??= EmptyAnimalSlots();
        save.BookRewardHistory ??= new List<string>();
        save.LimitedShopItems ??= new OrderedDictionary<string, LimitedItemInfo>(StringComparer.Ordinal);
        save.PurchaseHistory ??= new List<string>();
        save.EventResults ??= new List<EventGameResultInfo>();
        save.TutorialChecker ??= new OrderedDictionary<TutorialType, bool>();
        if (save.Heart < 0) save.Heart = 0;
        if (save.LastClearedStageId < 0) save.LastClearedStageId = 0;
        foreach (var key in save.InGameItems.Keys.ToList())
            if (save.InGameItems[key] < 0) save.InGameItems[key] = 0;
    }
}
