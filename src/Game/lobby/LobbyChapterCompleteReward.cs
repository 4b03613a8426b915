/*
 * Runs the gift box window of a completed chapter as a four-step sequence. ShowPanel loads the
 * chapter's rewards, fills the slots and starts the entrance; the first accepted tap opens the
 * box, and the next sends the rewards flying and hides the panel. The two routines play the
 * movement and report through OnAnimationEvent, which moves the phase on to its idle step. Taps
 * count only in the idle phases, so those events must arrive for the window to proceed.
 */
using System.Numerics;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>The gift box that celebrates a completed chapter: tap to open, tap again to send the rewards flying.</summary>
public sealed class LobbyChapterCompleteReward : Component
{
    public enum Phase { Enter = 0, EnterIdle = 1, Open = 2, OpenIdle = 3 }

    public GameObject? Panel, ClosedBox, OpenedBox, TapHint;
    public Transform? TrRewardEntries;
    public Button? BtnBackground;

    /// <summary>
    /// Slots follow the child order of TrRewardEntries, and the closing tap takes them in that
    /// order as starting points.
    /// </summary>
    private readonly List<(GameObject? go, Image? icon, BgText count)> _slots = new();
    private Phase _phase;
    private GDE.GDEChapterData? _data;
    private Routine? _animation;

    public Phase CurrentPhase => _phase;
    public bool IsOpenPanel => Panel != null && Panel.ActiveInHierarchy;
    /// <summary>Reward types flown by the last closing tap.</summary>
    public List<int> FlownRewards { get; } = new();

    protected override void Awake()
    {
        if (TrRewardEntries == null) return;
        foreach (var child in TrRewardEntries.GameObject.Children)
            _slots.Add((child, child.Find("Icon")?.GetComponent<Image>(),
                new BgText(child.Find("Count")?.GetComponent<Text>(), child.Find("Count Back")?.GetComponent<Text>())));
    }

    protected override void Start() => BtnBackground?.OnClick.AddListener(OnClickBackground);

    private IEnumerable<(int, int)> Rewards()
    {
        // Without chapter data there are no rewards, so the closing tap flies nothing and only
        // hides the panel.
        if (_data == null) yield break;
        yield return (_data.reward_item1_type, _data.reward_item1_value);
        yield return (_data.reward_item2_type, _data.reward_item2_value);
        yield return (_data.reward_item3_type, _data.reward_item3_value);
    }

    public void ShowPanel(int chapterNumber)
    {
        Panel?.SetActive(true);
        _phase = Phase.Enter;
        _data = DataManager.InstanceOrNull?.GetChapterData(chapterNumber);
        if (_data != null)
        {
            // Slots left over from an earlier chapter are hidden before the new rewards are packed
            // in.
            foreach (var s in _slots) s.go?.SetActive(false);
            LobbyWindow.PackRewards(_slots, Rewards());
        }
        TrRewardEntries?.GameObject.SetActive(false);
        ClosedBox?.SetActive(true);
        OpenedBox?.SetActive(false);
        // A routine still running from an earlier showing would otherwise send its end event later
        // and change the new phase too soon.
        if (_animation != null) StopRoutine(_animation);
        _animation = StartRoutine(EnterAnimation());
    }

    private IEnumerator<object?> EnterAnimation()
    {
        OnAnimationEvent("Sound_GiftBox");
        var box = ClosedBox?.Transform;
        if (box != null) { box.LocalScale = new Vector3(0.2f, 0.2f, 1f); box.ScaleTo(Vector3.One, 0.6f).SetEase(Ease.OutBack); }
        // The wait outlasts the 0.6 second scaling by 0.1, so the box has settled before it
        // accepts a tap.
        yield return new WaitForSeconds(0.7f);
        OnAnimationEvent("End_Enter");
        _animation = null;
    }

    private IEnumerator<object?> OpenAnimation()
    {
        OnAnimationEvent("Sound_Reward");
        ClosedBox?.SetActive(false);
        OpenedBox?.SetActive(true);
        TrRewardEntries?.GameObject.SetActive(true);
        if (TrRewardEntries != null) { TrRewardEntries.LocalScale = new Vector3(0.3f, 0.3f, 1f); TrRewardEntries.ScaleTo(Vector3.One, 0.45f).SetEase(Ease.OutBack); }
        // The rewards grow for 0.45 seconds, and the closing tap is accepted 0.15 seconds after
        // that.
        yield return new WaitForSeconds(0.6f);
        OnAnimationEvent("Sound_Reward_Loop");
        OnAnimationEvent("End_Open");
        _animation = null;
    }

    /// <summary>
    /// End events change the phase and sound events play a clip; other names do nothing.
    /// </summary>
    public void OnAnimationEvent(string eventName)
    {
        switch (eventName)
        {
            case "End_Enter": _phase = Phase.EnterIdle; break;
            case "End_Open": _phase = Phase.OpenIdle; break;
            case "Sound_GiftBox": LobbySound.Play("UI_Chapter_Complete_GiftBox"); break;
            case "Sound_Reward": LobbySound.Play("UI_Chapter_Complete_Reward"); break;
            case "Sound_Reward_Loop": LobbySound.Play("UI_Chapter_Complete_GiftBox2"); break;
        }
    }

    public void OnClickBackground()
    {
        switch (_phase)
        {
            case Phase.EnterIdle:
                // The phase changes before the routine starts, so further taps during the opening
                // are ignored.
                _phase = Phase.Open;
                _animation = StartRoutine(OpenAnimation());
                break;
            case Phase.OpenIdle:
                FlownRewards.Clear();
                int k = 0;
                foreach (var (type, value) in Rewards())
                {
                    // Empty rewards are skipped without using up a slot: values 5, 0 and 2 fly
                    // from slots 0 and 1. Rewards beyond the last slot are neither flown nor
                    // listed in FlownRewards.
                    if (value < 1 || k >= _slots.Count) continue;
                    var start = _slots[k++].go?.RectTransform;
                    FlownRewards.Add(type);
                    UILobbyManager.InstanceOrNull?.CreateFloatingReward(type, start);
                }
                Panel?.SetActive(false);
                break;
        }
    }
}
