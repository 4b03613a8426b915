using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The success panel: the purse counts the clear gold in, then the player goes on.</summary>
public sealed class InGameResultSuccess : Component
{
    public const float CoinInterval = 0.08f;
    /// <summary>Longest wait for the coins to reach the purse after the last one left.</summary>
    public const float CoinWaitLimit = 4f;

    public float DefaultTopBarPosition;
    public GameObject? ConfirmButton, AdEnableButton, AdDisableButton, AdButtonBubble;
    public RectTransform? RttrGoldIcon, RttrRewardGoldIcon, RttrTopBar, RttrPanelBody;
    public Button? BtnConfirm, BtnAd;
    public Text? TxtGold, TxtRewardCount, TxtTitle;
    public ResultShopItemPanel? CtrlResultShopPanel;
    /// <summary>Where the confirm button sits beside the double-reward button, and alone.</summary>
    public float ConfirmBesideAdX = -160f, ConfirmAloneX;

    private int _coin;
    private bool _onExitProcess;
    private bool _watchedDoubleAd;
    private int _launched, _arrived;

    public int ShownCoin => _coin;
    public bool OnExitProcess => _onExitProcess;
    public bool WatchedDoubleAd => _watchedDoubleAd;
    public bool IsDoubleRewardOffered => AdEnableButton?.ActiveSelf ?? false;

    /// <summary>Where the panel leads: the next stage's start dialog, or the lobby.</summary>
    public string? LastExit { get; private set; }

    private bool _bound;

    protected override void Start() => EnsureBound();

    /// <summary>Binds the buttons and the gold listener once (the panel may be opened before it ever started).</summary>
    public void EnsureBound()
    {
        if (_bound) return;
        _bound = true;
        BtnConfirm?.OnClick.AddListener(ProcessEscapeKey);
        BtnAd?.OnClick.AddListener(OnClickDoubleReward);
        EventManager.InstanceOrNull?.AddListener<EvntMoneyUpdated>(OnEvent);
        EventManager.InstanceOrNull?.AddListener<EvntShopItemPurchased>(OnEvent);
    }

    protected override void OnDestroy()
    {
        EventManager.InstanceOrNull?.RemoveListener<EvntMoneyUpdated>(OnEvent);
        EventManager.InstanceOrNull?.RemoveListener<EvntShopItemPurchased>(OnEvent);
    }

    private static int Gold => CoreManager.InstanceOrNull?.Gold ?? 0;

    /// <summary>The reward still to be counted: the clear gold of this play.</summary>
    public static int Reward => InGameBoardLink.SuccessResultGold();

    public void UpdateInformations()
    {
        EnsureBound();
        if (TxtRewardCount != null) TxtRewardCount.Value = Reward.ToString();
        _coin = Math.Max(0, Gold - Reward);
        if (TxtGold != null) TxtGold.Value = _coin.ToString();
        _watchedDoubleAd = false;
        UpdateDoubleReward();
        CtrlResultShopPanel?.SelectItem(true);
        PlaceTopBar(RttrTopBar, DefaultTopBarPosition);
        if (RttrPanelBody != null)
        {
            Tween.Kill(RttrPanelBody);
            RttrPanelBody.LocalScale = new Vector3(0.7f, 0.7f, 1);
            RttrPanelBody.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
        }
        Audio.PlaySound("Puzzle_StageClear_Success2");
    }

    // ---- double reward ----

    private static bool Premium => CoreManager.InstanceOrNull?.IsNoAdsPremium ?? false;

    /// <summary>
    /// The double reward is offered while a rewarded advertisement is loaded (with premium ad removal, without
    /// one); then premium owners double with one tap and see no confirm button. Without an advertisement the
    /// button stays hidden, so the clear gold is never doubled for nothing.
    /// </summary>
    private void UpdateDoubleReward()
    {
        bool premium = Premium;
        bool offered = !_watchedDoubleAd && (premium || (CoreManager.InstanceOrNull?.IsRewardedAdLoaded ?? false));
        AdEnableButton.Show(offered);
        AdDisableButton.Show(false);
        ConfirmButton.Show(!(offered && premium));
        AdButtonBubble.Show(offered && !premium);
        if (ConfirmButton?.RectTransform is { } rt)
            rt.AnchoredPosition = new Vector2(offered ? ConfirmBesideAdX : ConfirmAloneX, rt.AnchoredPosition.Y);
    }

    public void OnClickDoubleReward()
    {
        if (_onExitProcess || _watchedDoubleAd || AdEnableButton is { ActiveSelf: false }) return;
        AdEnableButton.Show(false);
        AdButtonBubble.Show(false);
        ConfirmButton.Show(true);
        if (Premium) { Double(); return; }
        AdDisableButton.Show(true);
        CoreManager.InstanceOrNull?.ShowRewardedAd(Double);
    }

    private void Double()
    {
        if (_watchedDoubleAd) return;
        _watchedDoubleAd = true;
        InGameBoardLink.DoubleSuccessResultGold();
        if (TxtRewardCount != null) TxtRewardCount.Value = Reward.ToString();
        _coin = Math.Max(0, Gold - Reward);
        if (TxtGold != null) TxtGold.Value = _coin.ToString();
    }

    private void OnEvent(EvntShopItemPurchased e)
    {
        if (e.ShopItemKey != ResultShopItemPanel.PremiumOffer || _watchedDoubleAd || _onExitProcess) return;
        UpdateDoubleReward();
    }

    public static void PlaceTopBar(RectTransform? bar, float defaultY)
    {
        if (bar == null) return;
        var ui = UIGameManager.InstanceOrNull;
        float y = defaultY - ((ui?.CalcBannerAdHeight() ?? 0) + (ui?.CalcCutout() ?? 0));
        bar.AnchoredPosition = new Vector2(bar.AnchoredPosition.X, y);
    }

    public void OnEvent(EvntMoneyUpdated e)
    {
        if (e.MoneyType != MoneyType.Gold || _onExitProcess) return;
        _coin = Math.Max(0, Gold - Reward);
        if (TxtGold != null) TxtGold.Value = _coin.ToString();
    }

    public void ProcessEscapeKey()
    {
        if (_onExitProcess) return;
        StartRoutine(ExitProcess());
    }

    /// <summary>The portions a reward flies in: 10 at a time, the last one holding what is left below 20.</summary>
    public static List<int> SplitCoins(int reward)
    {
        var parts = new List<int>();
        int remaining = reward;
        while (remaining > 0)
        {
            int amount = remaining < 20 ? remaining : 10;
            remaining -= amount;
            parts.Add(amount);
        }
        return parts;
    }

    public IEnumerator<object?> ExitProcess()
    {
        _onExitProcess = true;
        _launched = _arrived = 0;
        int remaining = Reward;
        foreach (int amount in SplitCoins(remaining))
        {
            remaining -= amount;
            _launched++;
            bool flies = UIGameManager.InstanceOrNull?.CreateFloatingGold(RttrRewardGoldIcon, RttrGoldIcon, amount, CoinArrivalCallback) ?? false;
            if (!flies) CoinArrivalCallback(amount);
            if (TxtRewardCount != null) TxtRewardCount.Value = remaining.ToString();
            yield return new WaitForSeconds(CoinInterval);
        }
        // Every coin reports its arrival; a coin that never comes (or gold that changes meanwhile) cannot hold the panel.
        float waited = 0;
        while (_arrived < _launched && _coin < Gold && waited < CoinWaitLimit)
        {
            yield return new WaitForSeconds(0.1f);
            waited += 0.1f;
        }
        _coin = Math.Max(_coin, Gold);
        if (TxtGold != null) TxtGold.Value = _coin.ToString();
        yield return new WaitForSeconds(0.75f);
        GoOn();
        _onExitProcess = false;
    }

    public void CoinArrivalCallback(int amount)
    {
        _arrived++;
        _coin += amount;
        if (TxtGold != null) TxtGold.Value = _coin.ToString();
        if (RttrGoldIcon != null)
        {
            Tween.Kill(RttrGoldIcon);
            RttrGoldIcon.LocalScale = new Vector3(1.25f, 1.25f, 1);
            RttrGoldIcon.ScaleTo(1f, 0.2f);
        }
    }

    /// <summary>
    /// A stage that rescues no animal leads straight to the next stage's start dialog, unless the cleared stage was
    /// the last playable one (or the game has no such dialog): then to the lobby.
    /// </summary>
    private void GoOn()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        var ui = UIManager.InstanceOrNull;
        var stage = InGameStageInfo.Current();
        bool noAnimal = string.IsNullOrEmpty(stage.RewardAnimal) || stage.RewardAnimal == "animal_none";
        int next = core.StageNumber;
        bool nextExists = core.StageLimit <= 0 || next <= core.StageLimit;
        if (noAnimal && nextExists && !core.IsClearedAllStages() && ui?.CtrlLevelInfo != null)
        {
            LastExit = "level info";
            core.ShowInterstitialAd(false);
            ui.ShowLevelInfo(next);
            return;
        }
        LastExit = "lobby";
        core.RequestReturnToLobby();
    }
}
