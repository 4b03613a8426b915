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
    private static IEnumerator<object?> WebGet(string url, int maxBytes, Action<HttpAnswer> done)
    {
        HttpAnswer? answer = null;
        var headers = new Dictionary<string, string>();
        var ticket = PlayFabManager.InstanceOrNull?.SessionTicket ?? "";
        if (ticket.Length > 0 && WebSettings.EndpointBase.Length > 0 && url.StartsWith(WebSettings.EndpointBase + "/", StringComparison.Ordinal))
            headers["X-Authorization"] = ticket;
        try { OnlineServices.Http.Send(new WebRequest("GET", url) { Headers = headers, MaxBytes = maxBytes }, a => answer ??= a); }
        catch (Exception e) { answer = HttpAnswer.Failed(e.Message); }
        float deadline = Time.UnscaledElapsed + WebRequestTimeLimit;
        while (answer == null && Time.UnscaledElapsed < deadline) yield return null;
        done(answer ?? HttpAnswer.Failed("no answer in time"));
    }

    /// <summary>Asks the endpoint for its configuration; without an answer the defaults stay.</summary>
    public IEnumerator<object?> RequestGameConfigProcess()
    {
        if (string.IsNullOrEmpty(WebSettings.EndpointBase)) yield break;
        HttpAnswer? answer = null;
        yield return WebGet(WebSettings.EndpointBase + WebSettings.ConfigPath + WebMessage.Query("cfg=" + WebSettings.ConfigToken), MaxWebAnswerBytes, a => answer = a);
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
        yield return WebGet(picture, MaxBannerPictureBytes, a => image = a);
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
        }
        finally
        {
            _customerServiceRunning = false;
            callback?.Invoke(model);
        }
    }

    /// <summary>What a customer-service answer does: keeps a new id, or grants what it names, once each.</summary>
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
                var ui = UIManager.InstanceOrNull;
                ui?.ClearShopPurchaseResult();
                foreach (var item in model.items)
                {
                    if (item == null) continue;
                    switch (item.ItemKey)
                    {
                        case "gold":
                            // The grant comes from outside the game: a count that is not positive is no grant.
                            if (item.Count <= 0) { Log.Warning("[Web] A gold grant without a positive count was ignored."); continue; }
                            ProcessReward(RewardCode.Gold, item.Count);
                            ui?.AddShopPurchaseResult(new CommonRewardInfo(RewardCode.Gold, item.Count));
                            break;
                        case "noad":
                            MarkNoAdsIfNeeded();
                            ui?.AddShopPurchaseResult(new CommonRewardInfo(RewardCode.NoAds, 1));
                            break;
                    }
                }
                ui?.ShowShopPurchaseResult();
                SaveData();
                return;
            default:
                UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.OK, Texts.Get("Common/notice", "Notice"),
                    Texts.Get("Lobby/option_cs_error1", "The customer service could not answer. Please try again later."), null, null);
                return;
        }
    }
}
