using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The list of rewards just granted; it can be closed only a moment after it opened.</summary>
public sealed partial class GuiCommonRewardResult : GuiWindow
{
    public const float CloseDelay = 1.5f;
    public const string SoundEnter = "UI_Popup_Reward";

    public Transform? TrRewardEntries;

    // Measured from the latest opening, so an earlier opening never frees a newer one early.
    private float _openedAt = float.NegativeInfinity;
    private readonly List<CommonRewardInfo> _rewards = new();
    private List<RewardSlotGui>? _slots;

    public IReadOnlyList<CommonRewardInfo> Rewards => _rewards;
    public IReadOnlyList<RewardSlotGui> Slots => _slots ??= RewardSlotGui.From(TrRewardEntries);
    public bool CanExit => Time.UnscaledElapsed - _openedAt >= CloseDelay;

    public override void ShowPanel() => ShowPanel(new List<CommonRewardInfo>());

    public void ShowPanel(IEnumerable<CommonRewardInfo> rewards)
    {
        var list = rewards.ToList();
        _rewards.Clear();
        _rewards.AddRange(list);
        _openedAt = Time.UnscaledElapsed;
        PanelObject.SetActive(true);
        Audio.PlaySound(SoundEnter);
        RewardSlotGui.Fill(Slots, _rewards);
    }

    /// <summary>A reward record's pairs whose type and value are above 0, in order.</summary>
    public static List<CommonRewardInfo> RewardsOf(GameData.GDERewardData data)
    {
        var list = new List<CommonRewardInfo>();
        void Add(int type, int value) { if (type > 0 && value > 0) list.Add(new CommonRewardInfo(type, value)); }
        Add(data.reward_item1_type, data.reward_item1_value);
        Add(data.reward_item2_type, data.reward_item2_value);
        Add(data.reward_item3_type, data.reward_item3_value);
        Add(data.reward_item4_type, data.reward_item4_value);
        Add(data.reward_item5_type, data.reward_item5_value);
        return list;
    }

    /// <summary>Shows a reward record; nothing for an empty key or a key without a record.</summary>
    public void ShowPanel(string rewardKey)
    {
        if (string.IsNullOrEmpty(rewardKey)) return;
        var data = DataManager.InstanceOrNull?.GetRewardData(rewardKey);
        if (data == null) return;
        ShowPanel(RewardsOf(data));
    }

    public override void HidePanel()
    {
        if (!CanExit) return;
        base.HidePanel();
    }
}
