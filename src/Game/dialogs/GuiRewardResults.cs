using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>One reward slot: the slot object, its icon and its count (with a shadow label when there is one).</summary>
public sealed partial class RewardSlotGui
{
    public GameObject Go = null!;
    public Image? ImgIcon;
    public BgText TxtCount;

    public static List<RewardSlotGui> From(Transform? container)
    {
        var list = new List<RewardSlotGui>();
        if (container == null) return list;
        foreach (var child in container.GameObject.Children)
        {
            var go = child;
            list.Add(new RewardSlotGui
            {
                Go = go,
                ImgIcon = go.Find("Icon")?.GetComponent<Image>(),
                TxtCount = new BgText(go.Find("Count")?.GetComponent<Text>(), go.Find("Count Back")?.GetComponent<Text>()),
            });
        }
        return list;
    }

    public void Assign(int rewardType, int count)
    {
        Go.Show(true);
        if (ImgIcon != null) ImgIcon.Sprite = DialogKit.RewardIcon(rewardType, true);
        TxtCount.SetText(GameUtility.GetRewardCountString(rewardType, count));
    }

    /// <summary>Hides every slot, then fills the first ones in order; rewards beyond the slots are not shown.</summary>
    public static void Fill(IReadOnlyList<RewardSlotGui> slots, IReadOnlyList<CommonRewardInfo> rewards)
    {
        foreach (var s in slots) s.Go.Show(false);
        for (int i = 0; i < rewards.Count && i < slots.Count; i++) slots[i].Assign(rewards[i].RewardType, rewards[i].Count);
    }
}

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

/// <summary>A book's rewards and, once its rescues are all done, the button that claims them.</summary>
public sealed partial class GuiRewardDetail : GuiWindow
{
    public OnOffSprite ClaimButtonSprite;
    public Image? ImgClaimButton;
    public Button? BtnClaimButton;
    public Transform? TrRewards;

    private string _bookId = "";
    private List<RewardSlotGui>? _slots;

    public string BookId => _bookId;
    public IReadOnlyList<RewardSlotGui> Slots => _slots ??= RewardSlotGui.From(TrRewards);
    public bool IsClaimable { get; private set; }

    protected override void Start()
    {
        BtnClaimButton?.OnClick.AddListener(OnClickClaim);
    }

    public void ShowBookReward(string bookId)
    {
        ShowPanel();
        foreach (var s in Slots) s.Go.Show(false);
        _bookId = bookId ?? "";
        var book = DataManager.InstanceOrNull?.GetBookData(_bookId);
        if (book != null) RewardSlotGui.Fill(Slots, CoreManager.BookRewards(book));
        bool completed = false, acquired = false;
        CoreManager.InstanceOrNull?.GetBookRewardHistory(_bookId, out completed, out acquired);
        IsClaimable = completed && !acquired;
        if (ImgClaimButton != null) ImgClaimButton.Sprite = ClaimButtonSprite.GetSprite(IsClaimable) ?? ImgClaimButton.Sprite;
        if (BtnClaimButton != null) BtnClaimButton.Interactable = IsClaimable;
    }

    public void OnClickClaim()
    {
        if (!IsClaimable) return;
        IsClaimable = false;
        CoreManager.InstanceOrNull?.ClaimBookReward(_bookId);
        HidePanel();
    }
}
