using System.Text;
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Newtonsoft.Json;

namespace Brindlemoor;

public sealed partial class CoreManager
{
    /// <summary>Longest a web request is waited for (seconds of real time).</summary>
    public static float WebRequestTimeLimit { get; set; } = 10f;

    public const string CrossBannerFile = "/banner.jpg";

    private bool _customerServiceRunning;

    /// <summary>What the loading waits for from the server, and whether the player chose to go on offline.</summary>
    public ServerWait ServerWait { get; } = new();

    public bool ValidateInitialInterstitialAd() => _gameConfigModel is { adstartforaos: 1 } && !CheckNoAds();

    /// <summary>Link of the quit question's cross-promotion banner; empty without one.</summary>
    public string GetCrossBannerUrl()
        => _gameConfigModel?.androad is { Count: > 0 } banners ? banners[0]?.adlink ?? "" : "";

    public Sprite? GetCrossBannerSprite() => Assets.LoadSprite(Brindlemoor.Art.ArtPaths.CrossBanner, "cross_banner");

    /// <summary>Largest configuration or customer-service answer read, and largest banner picture.</summary>
    public const int MaxWebAnswerBytes = 64 * 1024;
    public const int MaxBannerPictureBytes = 512 * 1024;

    /// <summary>
    /// Sends one GET and waits for its answer, at most the time limit; a late answer counts as a network
    /// error. Our own endpoint gets the back-end session ticket; no other address ever sees it.
    /// </summary>
    private IEnumerator<object?> WebGet(string url, int maxBytes, Action<HttpAnswer> done, ServerWaitKind waitFor = ServerWaitKind.None)
    {
        HttpAnswer? answer = null;
        var headers = new Dictionary<string, string>();
        var ticket = PlayFabManager.InstanceOrNull?.SessionTicket ?? "";
        if (ticket.Length > 0 && WebSettings.EndpointBase.Length > 0 && url.StartsWith(WebSettings.EndpointBase + "/", StringComparison.Ordinal))
            headers["X-Authorization"] = ticket;
        try { OnlineServices.Http.Send(new WebRequest("GET", url) { Headers = headers, MaxBytes = maxBytes }, a => answer ??= a); }
        catch (Exception e) { answer = HttpAnswer.Failed(e.Message); }
        if (waitFor != ServerWaitKind.None) yield return ServerWait.For(waitFor, () => answer != null, WebRequestTimeLimit);
        else
        {
            float deadline = Time.UnscaledElapsed + WebRequestTimeLimit;
            while (answer == null && Time.UnscaledElapsed < deadline) yield return null;
        }
        done(answer ?? HttpAnswer.Failed(ServerWait.GoneOffline ? "the player went on offline" : "no answer in time"));
    }

    /// <summary>Asks the endpoint for its configuration; without an answer the defaults stay.</summary>
    public IEnumerator<object?> RequestGameConfigProcess()
    {
        if (string.IsNullOrEmpty(WebSettings.EndpointBase)) yield break;
        if (ServerWait.GoneOffline)
        {
            Log.Info("[Web] Offline by the player's choice; the configuration's defaults stay.");
            yield break;
        }
        HttpAnswer? answer = null;
        yield return WebGet(WebSettings.EndpointBase + WebSettings.ConfigPath + WebMessage.Query("cfg=" + WebSettings.ConfigToken), MaxWebAnswerBytes, a => answer = a, ServerWaitKind.Configuration);
        if (answer == null || !answer.IsSuccess)
        {
            Log.Info("[Web] No configuration answer; the defaults stay.");
            yield break;
        }
        var config = WebMessage.Decode<ResGameConfigModel>(answer.Text, "configuration");
        if (config == null) yield break;
        _gameConfigModel = config;

        var picture = config.androad is { Count: > 0 } list ? list[0]?.adimgurl : null;
        if (string.IsNullOrEmpty(picture)) yield break;
        if (!Uri.TryCreate(picture, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning("[Web] The banner picture's address is not an https address; not downloaded.");
            yield break;
        }
        HttpAnswer? image = null;
        yield return WebGet(picture, MaxBannerPictureBytes, a => image = a, ServerWaitKind.Configuration);
        if (image == null || !image.IsSuccess || image.Bytes.Length == 0) yield break;
        try { File.WriteAllBytes(CommonUtility.PathForDocumentsFile(CrossBannerFile), image.Bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"[Web] The banner picture could not be written: {e.Message}"); }
    }

    /// <summary>
    /// Sends the player's customer-service id to the endpoint and applies its answer. The callback always
    /// comes: with the answer, or with null when there was none (no network, an unreadable answer, or a
    /// request already running), so a window waiting on it never stays covered.
    /// </summary>
    public void RequestCustomerService(Action<ResCustomerServiceModel?>? callback)
    {
        if (_customerServiceRunning)
        {
            callback?.Invoke(null);
            return;
        }
        StartRoutine(RequestCustomerServiceProcess(callback));
    }

    public IEnumerator<object?> RequestCustomerServiceProcess(Action<ResCustomerServiceModel?>? callback)
    {
        _customerServiceRunning = true;
        ResCustomerServiceModel? model = null;
        try
        {
            if (string.IsNullOrEmpty(WebSettings.EndpointBase)) yield break;
            var request = JsonConvert.SerializeObject(new ReqCostomerService { gid = WebSettings.GameId, csid = CsId });
            HttpAnswer? answer = null;
            yield return WebGet(WebSettings.EndpointBase + WebSettings.CustomerServicePath + WebMessage.Query(request), MaxWebAnswerBytes, a => answer = a);
            if (answer == null || !answer.IsSuccess)
            {
                Log.Info("[Web] No customer-service answer.");
                yield break;
            }
            model = WebMessage.Decode<ResCustomerServiceModel>(answer.Text, "customer-service");
            if (model == null) yield break;
            ApplyCustomerServiceAnswer(model);
            if (model.result == 200 && model.GrantIds() is { Count: > 0 } ids) yield return ConfirmGrantsProcess(ids);
        }
        finally
        {
            _customerServiceRunning = false;
            callback?.Invoke(model);
        }
    }

    /// <summary>Most grant ids the save remembers as paid but unconfirmed; the oldest go first.</summary>
    public const int MaxUnconfirmedGrants = 200;

    /// <summary>
    /// Tells the endpoint which grants were paid (and saved). Without this receipt the endpoint sends them
    /// again; the save remembers their ids until the receipt is answered, so they are not paid twice.
    /// </summary>
    private IEnumerator<object?> ConfirmGrantsProcess(List<long> ids)
    {
        var receipt = JsonConvert.SerializeObject(new ReqCustomerServiceReceipt { gid = WebSettings.GameId, csid = CsId, verify = string.Join(",", ids) });
        HttpAnswer? answer = null;
        yield return WebGet(WebSettings.EndpointBase + WebSettings.CustomerServicePath + WebMessage.Query(receipt), MaxWebAnswerBytes, a => answer = a);
        var confirmed = answer is { IsSuccess: true } ? WebMessage.Decode<ResCustomerServiceModel>(answer.Text, "customer-service receipt") : null;
        if (confirmed?.result != 200 || _save?.CsGrantsPaid == null)
        {
            Log.Info("[Web] The grants' receipt was not answered; they will be sent again and not paid twice.");
            yield break;
        }
        _save.CsGrantsPaid.RemoveAll(ids.Contains);
        SaveData();
    }

    /// <summary>
    /// What a customer-service answer does: keeps a new id, or grants what it names. A grant whose id the save
    /// already holds was paid before (its receipt was lost) and is not paid again.
    /// </summary>
    public void ApplyCustomerServiceAnswer(ResCustomerServiceModel model)
    {
        switch (model.result)
        {
            case 100:
                if (_save == null) return;
                if (string.IsNullOrEmpty(model.csid)) { Log.Warning("[Web] The endpoint issued an empty customer-service id; ignored."); return; }
                _save.CsId = model.csid;
                SaveData();
                return;
            case 200:
                if (model.items == null) return;
                var ids = model.GrantIds();
                var paid = _save == null ? null : _save.CsGrantsPaid ??= new List<long>();
                var ui = UIManager.InstanceOrNull;
                ui?.ClearShopPurchaseResult();
                int shown = 0;
                for (int i = 0; i < model.items.Count; i++)
                {
                    var item = model.items[i];
                    if (item == null) continue;
                    if (ids != null && paid != null)
                    {
                        if (paid.Contains(ids[i])) { Log.Info($"[Web] Grant {ids[i]} was paid before; not paid again."); continue; }
                        paid.Add(ids[i]);
                    }
                    switch (item.ItemKey)
                    {
                        case "gold":
                            // The grant comes from outside the game: a count that is not positive is no grant.
                            if (item.Count <= 0) { Log.Warning("[Web] A gold grant without a positive count was ignored."); continue; }
                            ProcessReward(RewardCode.Gold, item.Count);
                            ui?.AddShopPurchaseResult(new CommonRewardInfo(RewardCode.Gold, item.Count));
                            shown++;
                            break;
                        case "noad":
                            MarkNoAdsIfNeeded();
                            ui?.AddShopPurchaseResult(new CommonRewardInfo(RewardCode.NoAds, 1));
                            shown++;
                            break;
                    }
                }
                if (paid != null && paid.Count > MaxUnconfirmedGrants) paid.RemoveRange(0, paid.Count - MaxUnconfirmedGrants);
                if (shown > 0) ui?.ShowShopPurchaseResult();
                SaveData();
                return;
            default:
                UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.OK, Texts.Get("Common/notice", "Notice"),
                    Texts.Get("Lobby/option_cs_error1", "The customer service could not answer. Please try again later."), null, null);
                return;
        }
    }
}
