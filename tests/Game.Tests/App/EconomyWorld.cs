using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Game.Tests.App;

/// <summary>
/// The game loaded up to the loading screen with design data of the test's own (settings, stages,
/// chapters, books, items, weekly days), the catalogue built, and the events of the economy recorded.
/// </summary>
public abstract class EconomyWorld : AppWorld
{
    protected readonly JObject Data = new();
    protected readonly List<MoneyType> MoneyEvents = new();
    protected readonly List<InGameItemType> ItemEvents = new();
    protected int HeartEvents;
    protected int AdGoldEvents;
    protected readonly List<string> BookEvents = new();
    protected GuiShop Shop = null!;
    protected GuiShopNoAds NoAdsShop = null!;
    protected GuiCommonRewardResult RewardResult = null!;
    protected GuiShopPurchaseResult PurchaseResult = null!;

    protected EconomyWorld()
    {
        Add("Settings", "setting_normal", new
        {
            default_heart = 5, default_gold = 1000, refill_interval_heart = 30.0, heart_full_price = 500,
            ad_gold_amount = 50, ad_gold_interval = 15, ad_heart_interval = 20, ad_remover_popup_interval = 3,
            stage_limit = 50, balancing_version = 7,
            clear_reward_normal = 20, req_gold_continue = new[] { 100 },
            eventgame1_regame_price = new[] { 100, 200, 300 }, eventgame2_exit_penalty = new[] { 5 },
            eventgame2_turn_number = new[] { 5, 10 }, eventgame2_turn_price = new[] { 50, 90 },
        });
        Add("Animal", "animal_none");
        Add("Animal", "an_fox");
        Add("InGameItem", "item_none");
        Add("InGameItem", "item_bomb", new { price = 300, sell_count = 3 });
        Add("InGameItem", "item_hammer1", new { price = 200, sell_count = 1 });
    }

    protected EconomyWorld Add(string schema, string key, object? fields = null)
    {
        var item = fields == null ? new JObject() : JObject.FromObject(fields);
        item.AddFirst(new JProperty("_gdeSchema", schema));
        Data[key] = item;
        return this;
    }

    protected static string StageKey(int n) => string.Format("map_{0:D4}", n);

    protected override void AddWindows(GameObject root)
    {
        root.AddComponent<DataManager>();
        Shop = AddWindow<GuiShop>(root);
        NoAdsShop = AddWindow<GuiShopNoAds>(root);
        RewardResult = AddWindow<GuiCommonRewardResult>(root);
        PurchaseResult = AddWindow<GuiShopPurchaseResult>(root);
        Ui.CtrlShop = Shop;
        Ui.CtrlShopNoAds = NoAdsShop;
        Ui.CtrlCommonRewardResult = RewardResult;
        Ui.CtrlShopPurchaseResult = PurchaseResult;
    }

    /// <summary>Starts the game on the test's data and loads it; the events so far are dropped.</summary>
    protected void Boot()
    {
        Assert.True(DesignData.InitFromText(Data.ToString()));
        StartGame();
        WaitLoadingComplete();
        Bus.AddListenerPermanent<EvntMoneyUpdated>(e => MoneyEvents.Add(e.MoneyType));
        Bus.AddListenerPermanent<EvntInGameItemUpdated>(e => ItemEvents.Add(e.ItemType));
        Bus.AddListenerPermanent<EvntHeartEvent>(_ => HeartEvents++);
        Bus.AddListenerPermanent<EvntAdGoldAcquired>(_ => AdGoldEvents++);
        Bus.AddListenerPermanent<EvntBookRewardAcquired>(e => BookEvents.Add(e.BookId));
        Deliver();
        ClearEvents();
    }

    /// <summary>Lets the queued events reach their listeners.</summary>
    protected static void Deliver() => GameLoop.StepFrames(2);

    protected void ClearEvents()
    {
        MoneyEvents.Clear();
        ItemEvents.Clear();
        HeartEvents = 0;
        AdGoldEvents = 0;
        BookEvents.Clear();
    }

    protected SaveDataModel Save => Core.SaveRecord!;
    protected DateTime Now => Clock.Now;

    /// <summary>The save as it is on disk now.</summary>
    protected SaveDataModel SaveOnDisk()
        => SaveCodec.DecodeSave(File.ReadAllBytes(Path.Combine(DataDir, "xkjg5zup8495857bhswqnsdu.dat")))!;

    /// <summary>Plays the result of <paramref name="stage"/> as though it had just been played.</summary>
    protected void Result(int stage, bool success)
    {
        Core.AssignStageNumber(stage);
        Core.ProcessStageResult(success);
    }
}
