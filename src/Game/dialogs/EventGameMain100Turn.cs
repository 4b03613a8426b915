using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The mode-2 main panel: the event's pool of turns, a turn package bought for gold, a retire that starts
/// over at step 1 with a full pool, and the final question once the turns are used up.
/// </summary>
public sealed class EventGameMain100Turn : EventGameMain
{
    public GameObject? FinalDialogue;
    public Button? BtnRetire, BtnPurchaseTurn;
    public Text? TxtTurnPurchasePrice, TxtTurnPurchaseCount, TxtTurn;
    public EventGameMode2FinalDialogue? CtrlFinalDialogue;

    public bool IsFinalDialogueShown => FinalDialogue?.ActiveSelf ?? false;

    protected override void StartUp()
    {
        base.StartUp();
        BtnRetire?.OnClick.AddListener(OnClickRetire);
        BtnPurchaseTurn?.OnClick.AddListener(OnClickPurchaseTurn);
    }

    public override void UpdateInformation()
    {
        base.UpdateInformation();
        if (GuiEventGame.ActiveInfo(out var info))
        {
            var record = DataManager.InstanceOrNull?.GetEventGameData(info.GameId);
            if (BtnRetire != null) BtnRetire.Interactable = record != null && info.MoveCount < record.turns;
            int turns = info.MoveCount;
            TxtTurn.Show(() => Texts.Get("Lobby/eventstage2_turns_left", "Turns left") + ": " + Number(turns));
        }
        ShowTurnOffer(TxtTurnPurchaseCount, TxtTurnPurchasePrice);
    }

    /// <summary>The next turn package: "+count" and its price, or "-" and "-" when there is none.</summary>
    public static void ShowTurnOffer(Text? count, Text? price)
    {
        var core = CoreManager.InstanceOrNull;
        if (core != null && core.GetEventGameTurnPurchasingInfo(out int n, out int gold))
        {
            count.Set("+" + Number(n));
            price.Set(Number(gold));
        }
        else
        {
            count.Set("-");
            price.Set("-");
        }
    }

    private void OnClickRetire()
    {
        HideInfoBubble(false);
        if (!GuiEventGame.ActiveInfo(out var info) || info.CurrentStage < 2) return;
        UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.YESNO, Texts.Get("Common/notice", "Notice"),
            Texts.Get("InGame/esc_eventstage1_heart_info", "Start the event over from step 1?"),
            () => { if (CoreManager.InstanceOrNull?.RequestRetireEventGame() ?? false) UpdateInformation(); }, null);
    }

    private void OnClickPurchaseTurn()
    {
        HideInfoBubble(false);
        if (CoreManager.InstanceOrNull?.RequestPurchaseEventGameTurn() ?? false) UpdateInformation();
    }

    /// <summary>With no turns left, the question to buy more or to start over.</summary>
    public void ProcessFinalDialogue()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || !core.GetEventMoveCount(out int n) || n > 0) return;
        FinalDialogue.Show(true);
        CtrlFinalDialogue?.UpdateInformation();
    }

    public void CallbackModeFinalDialoguePurchased()
    {
        FinalDialogue.Show(false);
        UpdateInformation();
    }

    public void CallbackModeFinalDialogueRetired()
    {
        FinalDialogue.Show(false);
        UpdateInformation();
    }
}

/// <summary>Shown when a mode-2 event game has no turns left: buy a package, or start over at step 1.</summary>
public sealed class EventGameMode2FinalDialogue : Component
{
    public Button? BtnRetire, BtnPurchaseTurn;
    public Text? TxtTurnCount, TxtTurnPrice;
    public EventGameMain100Turn? CtrlParent;

    private bool _started;

    protected override void Start() => Bind();

    public void Bind()
    {
        if (_started) return;
        _started = true;
        BtnRetire?.OnClick.AddListener(() =>
        {
            if ((CoreManager.InstanceOrNull?.RequestRetireEventGame() ?? false) && CtrlParent != null) CtrlParent.CallbackModeFinalDialogueRetired();
        });
        BtnPurchaseTurn?.OnClick.AddListener(() =>
        {
            if ((CoreManager.InstanceOrNull?.RequestPurchaseEventGameTurn() ?? false) && CtrlParent != null) CtrlParent.CallbackModeFinalDialoguePurchased();
        });
    }

    public void UpdateInformation()
    {
        Bind();
        EventGameMain100Turn.ShowTurnOffer(TxtTurnCount, TxtTurnPrice);
    }

    public void OnShow() => UpdateInformation();
}
