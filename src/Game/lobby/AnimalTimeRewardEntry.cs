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

    /// <summary>
    /// The stage that opens a slot: the list is indexed by the slot number (slots count from 1, so its first
    /// entry is unused). Null when the list has no entry for the slot.
    /// </summary>
    public static int? UnlockStage(IReadOnlyList<int>? levels, int slotNumber)
        => levels != null && slotNumber >= 0 && slotNumber < levels.Count ? levels[slotNumber] : null;

    public void UpdateInformation()
    {
        var core = CoreManager.InstanceOrNull;
        var levels = core?.SettingsData?.animal_reward_open_level;
        if (core == null || levels == null || !core.GetAnimalTimeRewardInfo(SlotNumber, out var info)) return;
        if (UnlockStage(levels, SlotNumber) is not int unlock)
        {
            Log.Warning($"[RescueCenter] animal_reward_open_level has no entry for time-reward slot {SlotNumber}; the slot is left as it was");
            return;
        }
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
        if (core != null && UnlockStage(levels, SlotNumber) is int unlock && core.LastClearedStageId < unlock)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture,
                Texts.Get("Lobby/time_reward_locked_msg", "Clear stage {0} to open this spot, where a rescued friend can rest."), unlock);
        bool resting = core != null && core.GetAnimalTimeRewardInfo(SlotNumber, out var info) && info.Activated;
        return resting
            ? Texts.Get("Lobby/time_reward_on_msg", "A rescued friend is resting in this spot.")
            : Texts.Get("Lobby/time_reward_off_msg", "A free spot: a rescued friend can rest here.");
    }

    /// <summary>The row's bubble, where the slot says what it is (beside the slot, inside the window).</summary>
    public TimeRewardBubble? Bubble;

    public void OnClick()
    {
        LobbySound.Play("UI_General_Tab");
        if (Bubble != null) Bubble.Show(Explanation(), GameObject.RectTransform!.AnchoredPosition.X);
        else UIManager.InstanceOrNull?.AddFloatingSystemMessage(Explanation());
    }
}

/// <summary>
/// The bubble over the rescue center's row of resting spots: it opens above the tapped spot, leaning inwards
/// as far as it must to stay inside the window, and closes by itself after a moment.
/// </summary>
public sealed class TimeRewardBubble : Component
{
    public const float ShowSeconds = 2.5f;

    public Text? TxtMessage;
    /// <summary>How far the bubble's centre may lie from the row's centre.</summary>
    public float MaxOffset;

    private float _left;

    public string Message => TxtMessage?.Value ?? "";

    public void Show(string message, float slotX)
    {
        if (TxtMessage != null) TxtMessage.Value = message;
        var rt = GameObject.RectTransform!;
        rt.AnchoredPosition = new System.Numerics.Vector2(Math.Clamp(slotX, -MaxOffset, MaxOffset), rt.AnchoredPosition.Y);
        _left = ShowSeconds;
        GameObject.SetActive(true);
    }

    protected override void OnDisable() => _left = 0;

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Time.DeltaTime;
        if (_left <= 0) GameObject.SetActive(false);
    }
}
