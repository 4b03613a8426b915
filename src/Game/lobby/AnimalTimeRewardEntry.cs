using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>One animal time-reward slot: locked until its stage, else activated or not (shown only).</summary>
public sealed class AnimalTimeRewardEntry : Component
{
    public int SlotNumber;
    public GameObject? ActivatedPanel, DeactivatedPanel, LockedPanel;
    public Text? TxtUnlockStage;

    /// <summary>The stage that opens a slot; the list may carry a leading unused entry or not.</summary>
    public static int? UnlockStage(IReadOnlyList<int>? levels, int slotNumber, int slotCount)
    {
        if (levels == null || slotNumber < 1) return null;
        // Indexed by slot number when the list has room for every slot; otherwise by position from the first slot.
        int index = levels.Count > slotCount ? slotNumber : slotNumber - 1;
        return index >= 0 && index < levels.Count ? levels[index] : null;
    }

    public void UpdateInformation()
    {
        var core = CoreManager.InstanceOrNull;
        var levels = core?.SettingsData?.animal_reward_open_level;
        if (core == null || levels == null || !core.GetAnimalTimeRewardInfo(SlotNumber, out var info)) return;
        int slots = core.SaveRecord?.AnimalTimeRewards?.Count ?? 3;
        if (UnlockStage(levels, SlotNumber, slots) is not int unlock) return;
        bool locked = core.LastClearedStageId < unlock;
        ActivatedPanel?.SetActive(!locked && info.Activated);
        DeactivatedPanel?.SetActive(!locked && !info.Activated);
        LockedPanel?.SetActive(locked);
        if (locked && TxtUnlockStage != null) TxtUnlockStage.Value = unlock.ToString();
    }

    /// <summary>What a tap on the slot says: the stage that opens it while locked, else what the spot is for.</summary>
    public string Explanation()
    {
        var core = CoreManager.InstanceOrNull;
        var levels = core?.SettingsData?.animal_reward_open_level;
        int slots = core?.SaveRecord?.AnimalTimeRewards?.Count ?? 3;
        if (core != null && UnlockStage(levels, SlotNumber, slots) is int unlock && core.LastClearedStageId < unlock)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture,
                Texts.Get("Lobby/time_reward_locked_msg", "Clear stage {0} to open this spot, where a rescued friend can rest."), unlock);
        bool resting = core != null && core.GetAnimalTimeRewardInfo(SlotNumber, out var info) && info.Activated;
        return resting
            ? Texts.Get("Lobby/time_reward_on_msg", "A rescued friend is resting in this spot.")
            : Texts.Get("Lobby/time_reward_off_msg", "A free spot: a rescued friend can rest here.");
    }

    public void OnClick()
    {
        LobbySound.Play("UI_General_Tab");
        UIManager.InstanceOrNull?.AddFloatingSystemMessage(Explanation());
    }
}
