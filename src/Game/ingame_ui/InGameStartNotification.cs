/*
 * Shows the current stage's goals in the entry objects already placed under ParentGoals. Those
 * children are read once, on first use, and each refresh then hides, fills and shows the same
 * entries.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The goal list of the stage-start banner: one entry per goal with its icon and count.</summary>
public sealed class InGameStartNotification : Component
{
    public struct GoalGui
    {
        public GameObject? Go;
        public Image? ImgIcon;
        public Text? TxtCount;
    }

    public Transform? ParentGoals;
    private readonly List<GoalGui> _goalGuis = new();
    private bool _built;

    public IReadOnlyList<GoalGui> GoalGuis { get { EnsureBuilt(); return _goalGuis; } }

    private void EnsureBuilt()
    {
        if (_built) return;
        // Raised before the null check, so ParentGoals must be set before first use or the list
        // stays empty.
        _built = true;
        if (ParentGoals == null) return;
        foreach (var child in ParentGoals.GameObject.Children)
            _goalGuis.Add(new GoalGui
            {
                Go = child,
                ImgIcon = child.Find("Icon")?.GetComponent<Image>(),
                TxtCount = child.Find("Count")?.GetComponent<Text>(),
            });
    }

    public void UpdateInformation() => UpdateGoals();

    public void UpdateGoals()
    {
        EnsureBuilt();
        var stage = InGameStageInfo.Current();
        // Without a stage record the entries keep their last contents and visibility.
        if (!stage.HasRecord) return;
        // Hiding all first clears entries a previous, longer goal list left on.
        foreach (var g in _goalGuis) g.Go?.SetActive(false);
        int index = 0;
        foreach (var (type, count) in stage.Goals)
        {
            // Goals beyond the entries are dropped: with 3 entries and 5 goals, the first 3 show.
            if (index >= _goalGuis.Count) break;
            var g = _goalGuis[index++];
            g.Go?.SetActive(true);
            if (g.ImgIcon != null) g.ImgIcon.Sprite = HudKit.GoalIcon(type);
            if (g.TxtCount != null) g.TxtCount.Value = count.ToString();
        }
        HudKit.CentreActive(ParentGoals, EntrySpacing);
    }

    /// <summary>Distance between the centres of two goal entries.</summary>
    public float EntrySpacing = 108f;

    /// <summary>
    /// The index counts hidden entries too, so true does not mean a goal is showing there.
    /// </summary>
    public bool GetGoalGui(int index, out GoalGui gui)
    {
        EnsureBuilt();
        if (index < 0 || index >= _goalGuis.Count) { gui = default; return false; }
        gui = _goalGuis[index];
        return true;
    }

    public void OnEventEnterSound() => Audio.PlaySound("Puzzle_StageStart_GoalUI");
}
