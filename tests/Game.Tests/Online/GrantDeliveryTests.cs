using System.Text;
using Brindlemoor.Common.ObjectModel;

namespace Brindlemoor.Game.Tests.Online;

/// <summary>Customer-service grants when answers or receipts are lost on the way: each is paid exactly once.</summary>
public sealed class GrantDeliveryTests : ServerWorld
{
    /// <summary>Passes requests on, but loses the next one that matches: before it reaches the server, or its answer after.</summary>
    private sealed class LossyHttp(IHttpClient inner) : IHttpClient
    {
        public Func<string, bool>? LoseRequest;
        public Func<string, bool>? LoseAnswer;

        public void Send(WebRequest request, Action<HttpAnswer> done)
        {
            var text = Asked(request.Url);
            if (LoseRequest?.Invoke(text) == true) { LoseRequest = null; done(HttpAnswer.Failed("lost on the way")); return; }
            if (LoseAnswer?.Invoke(text) == true) { LoseAnswer = null; inner.Send(request, _ => done(HttpAnswer.Failed("answer lost"))); return; }
            inner.Send(request, done);
        }

        /// <summary>The customer-service request's text, decoded from its query.</summary>
        private static string Asked(string url)
        {
            int q = url.IndexOf("?q=", StringComparison.Ordinal);
            return q < 0 ? url : Encoding.UTF8.GetString(Convert.FromBase64String(Uri.UnescapeDataString(url[(q + 3)..])));
        }
    }

    private ResCustomerServiceModel? Ask()
    {
        ResCustomerServiceModel? model = null;
        bool answered = false;
        Core.RequestCustomerService(m => { model = m; answered = true; });
        Assert.True(StepReal(() => answered), "no customer-service answer");
        return model;
    }

    [Fact]
    public void A_lost_answer_is_paid_at_the_next_request_and_a_lost_receipt_does_not_pay_twice()
    {
        BootOnline();
        var lossy = new LossyHttp(OnlineServices.Http);
        OnlineServices.Http = lossy;
        Assert.Equal(100, Ask()!.result);
        var cs = Save.CsId!;
        var player = Backend.PlayFabId;
        Save.Gold = 10;

        Store.AddGrant(cs, "gold", 500);
        lossy.LoseAnswer = text => !text.Contains("verify");     // the server sent the grant; the game never heard
        Assert.Null(Ask());
        Assert.Equal(10, Save.Gold);

        lossy.LoseRequest = text => text.Contains("verify");     // now it arrives, but the receipt does not
        Assert.Equal(200, Ask()!.result);
        Assert.Equal(510, Save.Gold);
        Assert.Single(SaveOnDisk().CsGrantsPaid!);                // paid, and the save knows it before any receipt

        Store.AddGrant(cs, "gold", 25);
        Assert.Equal(200, Ask()!.result);                          // the 500 again, and the 25: only the 25 is paid
        Assert.Equal(535, Save.Gold);
        Assert.Empty(Save.CsGrantsPaid!);                          // both receipts answered
        Assert.Empty(Store.OfferGrants(cs, player));

        Assert.Equal(200, Ask()!.result);
        Assert.Equal(535, Save.Gold);
    }
}
