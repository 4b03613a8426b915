/*
 * Shows one book's rewards and lets the player claim them. ShowBookReward fills the slots and
 * works out IsClaimable from the book's history; OnClickClaim relies on that flag and on the book
 * id stored by the same call.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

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
        // Hidden here as well as in Fill, because Fill is skipped for an unknown book and the
        // previous book's rewards would stay visible.
        foreach (var s in Slots) s.Go.Show(false);
        _bookId = bookId ?? "";
        var book = DataManager.InstanceOrNull?.GetBookData(_bookId);
        if (book != null) RewardSlotGui.Fill(Slots, CoreManager.BookRewards(book));
        // Both stay false without a CoreManager, so the button is then not claimable.
        bool completed = false, acquired = false;
        CoreManager.InstanceOrNull?.GetBookRewardHistory(_bookId, out completed, out acquired);
        IsClaimable = completed && !acquired;
        if (ImgClaimButton != null) ImgClaimButton.Sprite = ClaimButtonSprite.GetSprite(IsClaimable) ?? ImgClaimButton.Sprite;
        if (BtnClaimButton != null) BtnClaimButton.Interactable = IsClaimable;
    }

    public void OnClickClaim()
    {
        if (!IsClaimable) return;
        // Cleared before the claim so that a second click stops at the check above.
        IsClaimable = false;
        CoreManager.InstanceOrNull?.ClaimBookReward(_bookId);
        HidePanel();
    }
}
