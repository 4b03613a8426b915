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
