/*
 * Collects rewards and shows them in the slot row. Callers use ClearResults, then AddResult for
 * each reward, then ShowResult. Showing does not empty the list, so without the clearing, two old
 * rewards and one new one would fill three slots.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>What the player has just received: one slot per reward, and an optional description line.</summary>
public sealed partial class GuiShopPurchaseResult : GuiWindow
{
    public GameObject? Description;
    public Text? TxtDescription;
    public Transform? TrShopEntries;

    private readonly List<CommonRewardInfo> _results = new();
    private List<RewardSlotGui>? _slots;

    public IReadOnlyList<CommonRewardInfo> Results => _results;
    /// <summary>
    /// The slots are read from the row on first use and then kept, so TrShopEntries must be set
    /// before that.
    /// </summary>
    public IReadOnlyList<RewardSlotGui> Slots => _slots ??= RewardSlotGui.From(TrShopEntries);
    public string DescriptionText => Description != null && Description.ActiveSelf ? TxtDescription?.Value ?? "" : "";

    public void ClearResults() => _results.Clear();
    public void AddResult(CommonRewardInfo info) => _results.Add(info);

    public override void ShowPanel() => ShowResult();

    public void ShowResult() => ShowResult(null);

    public void ShowResult(string? description)
    {
        PanelObject.SetActive(true);
        // Hidden first so that a line from an earlier result does not stay when this one has none.
        Description.Show(false);
        RewardSlotGui.Fill(Slots, _results);
        if (!string.IsNullOrEmpty(description))
        {
            Description.Show(true);
            TxtDescription.Set(description);
        }
    }
}
