namespace Brindlemoor.Common
{
    /// <summary>A timed animal reward slot.</summary>
    public struct AnimalTimeRewardInfo
    {
        public bool Activated;
        /// <summary>Key of the animal record.</summary>
        public string AnimalId;
        /// <summary>When the reward is next due.</summary>
        public DateTime RewardTime;
    }
}

namespace Brindlemoor.Common.ObjectModel
{
    /// <summary>A limited-time shop offer.</summary>
    public struct LimitedItemInfo
    {
        public enum StateType { Active = 0, Expired = 1, Purchased = 2 }

        public StateType State;
        public DateTime ExpirationDate;
    }

    /// <summary>State of the event game.</summary>
    public struct EventGameInfo
    {
        public enum StateType { Initial = 0, Active = 1, Cooldown = 2 }

        public StateType State;
        public DateTime ExpirationDate;
        public DateTime NextStartDate;
        public int GameId;
        public int StageNumber;
        public int LastPlayedStage;
        public int CurrentStage;
        public int StageRecord;
        public int MoveCount;
        public int RetryCounter;
        public int PurchasingCount1;
    }

    /// <summary>A completed event game.</summary>
    public struct EventGameResultInfo
    {
        public DateTime CompleteDate;
        /// <summary>Key of the reward record granted.</summary>
        public string RewardKey;
    }

    /// <summary>
    /// The player's whole saved state. Field names are the keys of the saved forms. Date-times are local
    /// time except <see cref="SaveTimestamp"/> and <see cref="LastWeeklyRewardTime"/>, which are UTC.
    /// Maps keep their insertion order.
    /// </summary>
    public class SaveDataModel
    {
        public DateTime CreationTime;
        public string? Uuid;
        public string? Version;
        public bool SocialLogin;
        public string? PlayFabId;
        public string? CsId;
        public DateTime LastLoginTime;
        /// <summary>UTC time of the last local save.</summary>
        public DateTime SaveTimestamp;
        public bool NoAds;
        public bool NoAdsPremium;
        public bool AgreementKr;
        public bool AgreementGDPR;
        /// <summary>Whether the consent was answered at all (a refusal included), so it is asked once; older saves lack it.</summary>
        public bool AgreementGDPRAnswered;
        public bool BgmMuted;
        public bool SfxMuted;
        public string? Language;
        public int Heart;
        public int Gold;
        public int LastClearedStageId;
        public bool HeartTimeEvent;
        public DateTime HeartEventStartTime;
        public DateTime HeartEventEndTime;
        public DateTime NextHeartTime;
        public DateTime NextGoldAdTime;
        public DateTime NextHeartAdTime;
        public int WeeklyRewardIteration;
        public int WeeklyRewardDay;
        /// <summary>UTC time of the last weekly-reward claim.</summary>
        public DateTime LastWeeklyRewardTime;
        public OrderedDictionary<InGameItemType, int>? InGameItems;
        public OrderedDictionary<int, AnimalTimeRewardInfo>? AnimalTimeRewards;
        public List<string>? BookRewardHistory;
        public OrderedDictionary<string, LimitedItemInfo> LimitedShopItems;
        public List<string> PurchaseHistory;
        public EventGameInfo EventGame;
        public List<EventGameResultInfo> EventResults;
        public OrderedDictionary<TutorialType, bool>? TutorialChecker;
        /// <summary>Ids of the customer-service grants already paid whose receipt the server has not confirmed; a grant sent again is not paid again.</summary>
        public List<long>? CsGrantsPaid;

        public SaveDataModel()
        {
            var now = DateTime.Now;
            CreationTime = now;
            LastWeeklyRewardTime = DateTime.UtcNow.AddDays(-5);
            LimitedShopItems = new OrderedDictionary<string, LimitedItemInfo>(StringComparer.Ordinal);
            PurchaseHistory = new List<string>();
            EventGame = new EventGameInfo
            {
                State = EventGameInfo.StateType.Initial,
                ExpirationDate = now,
                NextStartDate = now.AddDays(-5),
                CurrentStage = 1,
            };
            EventResults = new List<EventGameResultInfo>();
        }
    }

    /// <summary>One entry of the play log.</summary>
    public class GamePlayLog
    {
        public string? Version;
        public int BalancingNumber;
        public int StageNumber;
        public DateTime StartTime;
        public DateTime EndTime;
        public float TotalGameTime;
        public bool Success;
        public bool Retire;
        public int MoveLimit;
        public int RemainCount;
        public int ContinueCount;
    }
}
