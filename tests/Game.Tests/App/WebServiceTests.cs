/*
 * Runs the game's web requests against scripted answers: the configuration asked at boot, the
 * banner picture it may name, and the customer service request. The constructor installs
 * ScriptedHttp, which notes each address and answers by path; an answer meant for the boot must be
 * set before Boot, one for customer service before AskCustomerService. What the game sent is read
 * back from the address by Query and Decoded. HeldHttp replaces the client where a request has to
 * stay open while another is tried.
 */
using System.Text;
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Newtonsoft.Json;

namespace Brindlemoor.Game.Tests.App;

/// <summary>A web stand-in that answers each path with what the test set, and keeps what was asked.</summary>
public sealed class ScriptedHttp : IHttpClient
{
    /// <summary>
    /// Full addresses in the order asked, so the last entry is the latest request.
    /// </summary>
    public readonly List<string> Asked = new();
    /// <summary>
    /// Filled for POST requests only, so its positions do not match those of Asked.
    /// </summary>
    public readonly List<IReadOnlyDictionary<string, string>> Headers = new();
    /// <summary>
    /// Keyed by path alone, without host or query: "/b.jpg" answers for any host and scheme.
    /// </summary>
    public readonly Dictionary<string, HttpAnswer> Answers = new();

    public static HttpAnswer Ok(string text) => new(false, 200, text, Encoding.UTF8.GetBytes(text));
    /// <summary>
    /// The form in which configuration and customer service answers arrive: JSON as UTF-8 in
    /// Base64. Ok sends its text as it is.
    /// </summary>
    public static HttpAnswer Encoded(string json) => Ok(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// Calls done before it returns, so the game's callback runs inside its own Send call.
    /// </summary>
    public void Send(WebRequest request, Action<HttpAnswer> done)
    {
        if (request.Method == "POST") Headers.Add(request.Headers);
        Answer(request.Url, done);
    }

    private void Answer(string url, Action<HttpAnswer> done)
    {
        // Noted before the address is parsed, so even one that Uri rejects would show up as asked.
        Asked.Add(url);
        var path = new Uri(url).AbsolutePath;
        // A path without a prepared answer behaves like a lost network, which is how tests get a
        // failure without setting one up.
        done(Answers.TryGetValue(path, out var a) ? a : HttpAnswer.Failed("unreachable"));
    }
}

public sealed class WebServiceTests : EconomyWorld
{
    private readonly ScriptedHttp _http = new();

    public WebServiceTests()
    {
        // Must be in place before Boot, which already sends the configuration request.
        OnlineServices.Http = _http;
        WebSettings.EndpointBase = "https://cfg.example.org";
        WebSettings.GameId = "0123456789a";
        WebSettings.ConfigToken = "0123456789a_bcdef012345";
    }

    /// <summary>
    /// Needs an address that contains "?q="; it cuts there and undoes the escaping. From
    /// "?q=YWI%3D" it gives "YWI=", which Decoded turns into "ab".
    /// </summary>
    private static string Query(string url) => Uri.UnescapeDataString(url[(url.IndexOf("?q=", StringComparison.Ordinal) + 3)..]);
    private static string Decoded(string url) => Encoding.UTF8.GetString(Convert.FromBase64String(Query(url)));

    [Fact]
    public void The_configuration_is_asked_with_the_token_and_tunes_the_advertising()
    {
        _http.Answers[WebSettings.ConfigPath] = ScriptedHttp.Encoded("""{"adshowplaycount":2,"adstartforaos":1,"androad":[{"adlink":"https://promo.example.org","adimgurl":""}]}""");
        Boot();
        // Also proves that no picture was requested, since the address for it is empty.
        var asked = Assert.Single(_http.Asked);
        Assert.StartsWith("https://cfg.example.org/Pellmire/config.php?q=", asked);
        Assert.Equal("cfg=0123456789a_bcdef012345", Decoded(asked));
        Assert.DoesNotContain("+", asked[(asked.IndexOf('?') + 3)..]); // escaped for the query
        Assert.Equal(2, Core.GetInterstitialAdThreshold());
        Assert.True(Core.ValidateInitialInterstitialAd());
        Assert.Equal("https://promo.example.org", Core.GetCrossBannerUrl());
        Assert.False(File.Exists(Path.Combine(DataDir, "banner.jpg"))); // no picture named: nothing fetched
    }

    [Theory]
    [InlineData("""{"adstartforaos":0}""", 3)] // no count given: the usual three, not "every time"
    [InlineData("""{"adshowplaycount":1}""", 1)]
    [InlineData("not base64 at all", 3)]
    public void A_configuration_that_says_little_or_cannot_be_read_leaves_the_defaults(string answer, int threshold)
    {
        // A row starting with a brace is sent properly encoded; the other goes out as plain text,
        // so that decoding it is what fails.
        _http.Answers[WebSettings.ConfigPath] = answer.StartsWith('{') ? ScriptedHttp.Encoded(answer) : ScriptedHttp.Ok(answer);
        using var log = Log.Capture();
        Boot();
        Assert.Equal(threshold, Core.GetInterstitialAdThreshold());
        Assert.False(Core.ValidateInitialInterstitialAd());
        Assert.Equal("", Core.GetCrossBannerUrl());
        // An unusable configuration must not hold up the boot.
        Assert.Equal(InitialLoadingState.Complete, Core.LoadingState);
    }

    [Fact]
    public void The_banner_picture_is_kept_in_the_documents_folder()
    {
        _http.Answers[WebSettings.ConfigPath] = ScriptedHttp.Encoded("""{"androad":[{"adlink":"https://promo.example.org","adimgurl":"https://img.example.org/b.jpg"}]}""");
        // The text is empty and the picture is only in the bytes, so a game that saved the text
        // would write the wrong file.
        _http.Answers["/b.jpg"] = new HttpAnswer(false, 200, "", new byte[] { 0xFF, 0xD8, 1, 2 });
        Boot();
        Assert.Equal(new byte[] { 0xFF, 0xD8, 1, 2 }, File.ReadAllBytes(Path.Combine(DataDir, "banner.jpg")));
    }

    private ResCustomerServiceModel? AskCustomerService(string? answerJson, out int callbacks)
    {
        // With null nothing new is set: the path fails if it never had an answer, but one given
        // earlier in the same test is sent again.
        if (answerJson != null) _http.Answers[WebSettings.CustomerServicePath] = ScriptedHttp.Encoded(answerJson);
        ResCustomerServiceModel? got = null;
        // A lambda cannot capture an out parameter, so the calls are counted in a local and copied
        // out at the end.
        int calls = 0;
        Core.RequestCustomerService(m => { got = m; calls++; });
        // The request runs over frames; without these steps the callback might not have come yet
        // when the count is read.
        GameLoop.StepFrames(3);
        callbacks = calls;
        return got;
    }

    [Fact]
    public void A_new_customer_service_id_is_kept_and_sent_next_time()
    {
        Boot();
        var answer = AskCustomerService("""{"result":100,"csid":"CS-77"}""", out int calls);
        Assert.Equal(1, calls);
        Assert.Equal("CS-77", answer!.csid);
        Assert.Equal("CS-77", SaveOnDisk().CsId);

        // Made only for the address it sends; its answer is ignored.
        AskCustomerService(null, out _);
        var sent = JsonConvert.DeserializeObject<ReqCostomerService>(Decoded(_http.Asked[^1]))!;
        Assert.Equal(("0123456789a", "CS-77"), (sent.gid, sent.csid));
    }

    [Fact]
    public void Grants_are_applied_shown_and_saved()
    {
        Boot();
        Save.Gold = 0;
        // Of the four grants two count: "noad" is accepted despite its extra element, the unknown
        // "gems" is dropped, and the negative gold is not taken off, which leaves 500 and not 200.
        AskCustomerService("""{"result":200,"items":[["gold",500],["noad",1,"extra"],["gems",9],["gold",-300]]}""", out int calls);
        Assert.Equal(1, calls);
        Assert.Equal(500, Save.Gold);
        Assert.True(Save.NoAds);
        Assert.Equal(new[] { new CommonRewardInfo(3, 500), new CommonRewardInfo(91, 1) }, PurchaseResult.Results);
        Assert.True(PurchaseResult.IsOpenPanel);
        Assert.Equal(500, SaveOnDisk().Gold);
    }

    [Theory]
    [InlineData("""{"result":500}""", true, true)]   // an error answer: the message, and the callback with it
    [InlineData(null, false, false)]               // no network
    [InlineData("""{"result":200,"items":[{"ItemKey":"gold","Count":5}]}""", false, false)] // not of the record's shape
    public void Every_customer_service_request_ends_in_its_callback(string? answerJson, bool answered, bool message)
    {
        Boot();
        Save.Gold = 0;
        using var log = Log.Capture();
        var answer = AskCustomerService(answerJson, out int calls);
        // Exactly one call in every row, so a caller waiting for its answer is neither left
        // hanging nor told twice.
        Assert.Equal(1, calls);
        Assert.Equal(answered, answer != null);
        Assert.Equal(message, Modal.IsOpenPanel);
        Assert.Equal(0, Save.Gold);
        // Only the row with named properties gets here: its item is an object where the reader
        // wants an array, and that must be logged.
        if (answerJson?.Contains("ItemKey") == true) Assert.True(log.Contains("token StartObject was not JsonToken.StartArray"));
    }

    /// <summary>
    /// Position decides the meaning: first the key, then the count. A missing count reads as 0 and
    /// further elements are ignored, so ["gold"] is written back as ["gold",0].
    /// </summary>
    [Theory]
    [InlineData("""["gold",500]""", "gold", 500)]
    [InlineData("""["noad",1,"more"]""", "noad", 1)]
    [InlineData("""["gold"]""", "gold", 0)]
    public void A_grant_is_read_from_its_array_in_property_order(string json, string key, int count)
    {
        var item = JsonConvert.DeserializeObject<ResCustomerServiceModel.ResultMode>(json)!;
        Assert.Equal((key, count), (item.ItemKey, item.Count));
        Assert.Equal($"[\"{key}\",{count}]", JsonConvert.SerializeObject(item));
    }

    [Fact]
    public void The_query_is_escaped_so_that_plus_slash_and_equals_reach_the_server()
    {
        Boot();
        Save.CsId = "~~\u00ff"; // its request's Base64 holds "+", "/" and "="
        AskCustomerService(null, out _);
        var asked = _http.Asked[^1];
        // Cut out by hand and left escaped, because Query would undo the very escaping that is
        // checked here.
        var query = asked[(asked.IndexOf("?q=", StringComparison.Ordinal) + 3)..];
        foreach (var escaped in new[] { "%2B", "%2F", "%3D" }) Assert.Contains(escaped, query);
        Assert.DoesNotContain('+', query);
        Assert.DoesNotContain('/', query);
        Assert.DoesNotContain('=', query);
        // The escaped query must still decode to the id that was put in, so nothing was lost on
        // the way.
        Assert.Equal("~~\u00ff", JsonConvert.DeserializeObject<ReqCostomerService>(Decoded(asked))!.csid);
    }

    [Theory]
    [InlineData("http://img.example.org/b.jpg")]
    [InlineData("//img.example.org/b.jpg")]
    [InlineData("file:///etc/passwd")]
    [InlineData("b.jpg")]
    public void A_banner_picture_is_fetched_only_from_an_https_address(string address)
    {
        // With two dollar signs only the double braces insert the address; single ones stay part
        // of the JSON.
        _http.Answers[WebSettings.ConfigPath] = ScriptedHttp.Encoded($$"""{"androad":[{"adlink":"https://promo.example.org","adimgurl":"{{address}}"}]}""");
        // Both files stand ready to be served, so a fetch would succeed and leave a picture; its
        // absence means that the address was refused and not that the download failed.
        _http.Answers["/b.jpg"] = new HttpAnswer(false, 200, "", new byte[] { 0xFF, 0xD8 });
        _http.Answers["/etc/passwd"] = new HttpAnswer(false, 200, "", new byte[] { 1 });
        using var log = Log.Capture();
        Boot();
        Assert.Single(_http.Asked); // the configuration only
        Assert.False(File.Exists(Path.Combine(DataDir, "banner.jpg")));
        // Only the picture is refused; the banner's link still counts.
        Assert.Equal("https://promo.example.org", Core.GetCrossBannerUrl());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_quit_questions_banner_shows_its_picture_and_opens_its_link_only_after_a_second_question(bool yes)
    {
        // A link without a picture is enough for the banner to be shown.
        _http.Answers[WebSettings.ConfigPath] = ScriptedHttp.Encoded("""{"androad":[{"adlink":"https://promo.example.org","adimgurl":""}]}""");
        Boot();
        // Empties the list so that only addresses opened from the dialogue are counted.
        Device.OpenedUrls.Clear();
        Ui.ShowApplicationQuitDialogue();
        Assert.Equal(ModalDialogueType.ApplicationQuit, Modal.Current!.DialogueType);
        Assert.True(Modal.CrossBannerShown);
        Modal.OnClickCrossBanner();
        Assert.Empty(Device.OpenedUrls); // a tap only asks
        Assert.Equal(ModalDialogueType.YESNO, Modal.Current!.DialogueType);
        Assert.Contains("promo.example.org", Modal.MessageText);
        if (yes) Modal.OnClickYes(); else Modal.OnClickNo();
        // The opened address ends in a slash that the configured one lacks, so compare with this
        // form and not with the text from the configuration.
        Assert.Equal(yes ? new[] { "https://promo.example.org/" } : Array.Empty<string>(), Device.OpenedUrls);
        Assert.False(Device.QuitRequested, "the banner's question is not the quit question's Yes");
        // Either answer closes the dialogue altogether; the quit question does not come back.
        Assert.Null(Modal.Current);
    }

    /// <summary>Keeps every request unanswered until the test answers it.</summary>
    private sealed class HeldHttp : IHttpClient
    {
        /// <summary>
        /// Entries stay after they are answered, so the count is of all requests sent and not of
        /// those still open.
        /// </summary>
        public readonly List<(WebRequest Request, Action<HttpAnswer> Done)> Held = new();
        public void Send(WebRequest request, Action<HttpAnswer> done) => Held.Add((request, done));
    }

    [Fact]
    public void One_customer_service_request_at_a_time_and_the_next_may_go_once_it_ended()
    {
        Boot();
        var held = new HeldHttp();
        // Swapped in after Boot, so the configuration is still answered by the scripted client and
        // only customer service requests are held.
        OnlineServices.Http = held;
        var answers = new List<string>();
        Core.RequestCustomerService(m => answers.Add("first " + m?.csid));
        GameLoop.StepFrames(2);
        Core.RequestCustomerService(m => answers.Add("second " + (m == null ? "refused" : m.csid)));
        // The refusal arrives inside the call, with a null model and no frame stepped, while the
        // first request is still waiting.
        Assert.Equal(new[] { "second refused" }, answers);
        Assert.Single(held.Held);

        // Answering the first request is what lets the next one through; its own callback must
        // still get the id although another call came in between.
        held.Held[0].Done(ScriptedHttp.Encoded("""{"result":100,"csid":"CS-1"}"""));
        GameLoop.StepFrames(2);
        Assert.Equal(new[] { "second refused", "first CS-1" }, answers);
        Core.RequestCustomerService(_ => { });
        GameLoop.StepFrames(2);
        // Two in all, the first and the third; the refused one never reached the client.
        Assert.Equal(2, held.Held.Count);
    }
}
