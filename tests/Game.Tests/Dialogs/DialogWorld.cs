/*
 * Sets up the world that the dialog tests run in: inline design data and texts, a silent audio
 * backend, and the shared windows under a system canvas. The constructor loads the static data,
 * the AddWindows override supplies managers and windows for the root, and a test then calls Enter
 * to reach the lobby before it touches a window or the save. The remaining helpers read or change
 * the save and imitate presses. Because much of this state is static, Dispose puts back what the
 * next test could otherwise inherit.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Engine.Localization;
using Brindlemoor.Engine.UI;
using Brindlemoor.Game.Tests.App;

namespace Brindlemoor.Game.Tests.Dialogs;

/// <summary>
/// The game's common root with the shared windows as the game builds them, over a small design-data set:
/// stages with goals and difficulties, the boosters, a few shop offers, reward records, books and dialogues.
/// </summary>
public abstract class DialogWorld : AppWorld
{
    /// <summary>
    /// Expected numbers in the tests come straight from these records, so a changed value needs a
    /// matching change there. Several records carry edge cases: reward_mix has a pair with type 0
    /// and one with value 0, book_0001 mixes zero and non-zero values, diag_three has 3 sides but 5
    /// persons, diag_empty has none, and the stage ids skip 6 and 7. Chapter ch_0001 spans stages 1
    /// to 2, which is why clearing stage 2 completes book_0001.
    /// </summary>
    public const string Data = """
    {
      "setting_normal": {
        "_gdeSchema": "Settings",
        "default_heart": 5, "default_gold": 1000, "refill_interval_heart": 30.0,
        "clear_reward_normal": 20, "clear_reward_hard": 40, "clear_reward_veryhard": 60,
        "stage_limit": 50, "req_gold_continue": [100, 200], "heart_full_price": 500,
        "ad_gold_amount": 50, "ad_gold_interval": 30, "ad_heart_interval": 20
      },
      "an_fox": { "_gdeSchema": "Animal", "name": "Animal/fox", "icon": "fox" },
      "animal_none": { "_gdeSchema": "Animal", "name": "" },
      "map_0001": { "_gdeSchema": "Stage", "difficulty": 0, "req_puzzle_0": 10, "reward_animal": "animal_none" },
      "map_0002": { "_gdeSchema": "Stage", "difficulty": 1, "req_puzzle_1": 12, "req_box": 4, "reward_animal": "an_fox" },
      "map_0003": { "_gdeSchema": "Stage", "difficulty": 2, "req_puzzle_0": 5, "req_puzzle_1": 6, "req_puzzle_2": 7, "req_paper": 2, "req_box": 3, "reward_animal": "animal_none" },
      "map_0004": { "_gdeSchema": "Stage", "difficulty": 7, "req_turf": 9, "reward_animal": "an_fox" },
      "map_0005": { "_gdeSchema": "Stage", "difficulty": 0, "req_puzzle_3": 20 },
      "map_0008": { "_gdeSchema": "Stage", "difficulty": 0, "req_puzzle_3": 20 },
      "map_0009": { "_gdeSchema": "Stage", "difficulty": 0, "req_puzzle_3": 20 },
      "ch_0001": { "_gdeSchema": "Chapter", "sequence": 1, "start": 1, "end": 2 },
      "ch_0002": { "_gdeSchema": "Chapter", "sequence": 2, "start": 3, "end": 4 },
      "book_0001": { "_gdeSchema": "Book", "sequence": 1, "name": "Book/one", "chapters": ["ch_0001"],
        "reward_item1_type": 3, "reward_item1_value": 0, "reward_item2_type": 3, "reward_item2_value": 500,
        "reward_item3_type": 11, "reward_item3_value": 0, "reward_item4_type": 14, "reward_item4_value": 1 },
      "book_0002": { "_gdeSchema": "Book", "sequence": 2, "name": "Book/two", "chapters": ["ch_0002"],
        "reward_item1_type": 3, "reward_item1_value": 900 },
      "reward_mix": { "_gdeSchema": "Reward",
        "reward_item1_type": 3, "reward_item1_value": 100, "reward_item2_type": 0, "reward_item2_value": 0,
        "reward_item3_type": 11, "reward_item3_value": 2, "reward_item4_type": 12, "reward_item4_value": 5,
        "reward_item5_type": 13, "reward_item5_value": 0 },
      "item_bomb": { "_gdeSchema": "InGameItem", "price": 1500, "sell_count": 3, "unlock_stage": 0, "name": "Item/bomb", "description": "Item/bomb_desc" },
      "item_mirrorball": { "_gdeSchema": "InGameItem", "price": 450, "sell_count": 4, "unlock_stage": 5, "name": "Item/mirror", "description": "" },
      "item_turn": { "_gdeSchema": "InGameItem", "price": 300, "sell_count": 3, "unlock_stage": 0, "name": "Item/turn", "description": "" },
      "item_enhanced_rocket": { "_gdeSchema": "InGameItem", "price": 350, "sell_count": 3, "unlock_stage": 0, "name": "Item/rocket", "description": "" },
      "item_hammer1": { "_gdeSchema": "InGameItem", "price": 200, "sell_count": 3, "unlock_stage": 0, "name": "Item/h1", "description": "" },
      "shop_package_001": { "_gdeSchema": "Shop", "name": "Shop/p1", "mark": 0, "discount_rate": 0, "product_item1_type": 3, "product_item1_value": 1200,
        "product_item2_type": 11, "product_item2_value": 1, "product_item3_type": 0, "product_item3_value": 0,
        "product_item4_type": 2, "product_item4_value": 1500, "product_item7_type": 14, "product_item7_value": 2 },
      "shop_package_002": { "_gdeSchema": "Shop", "name": "Shop/p2", "mark": 2, "discount_rate": 30, "product_item1_type": 3, "product_item1_value": 3000,
        "product_item2_type": 2, "product_item2_value": 45 },
      "shop_package_003": { "_gdeSchema": "Shop", "name": "Shop/p3", "mark": 3, "product_item1_type": 3, "product_item1_value": 6500 },
      "shop_gold_001": { "_gdeSchema": "Shop", "name": "Shop/g1", "mark": 1, "bonus_count": 1500, "product_item1_type": 3, "product_item1_value": 500 },
      "shop_gold_002": { "_gdeSchema": "Shop", "name": "Shop/g2", "mark": 0, "bonus_count": 0, "product_item1_type": 3, "product_item1_value": 2500 },
      "shop_ad_remover": { "_gdeSchema": "Shop", "name": "Shop/na", "product_item1_type": 91, "product_item1_value": 1 },
      "shop_ad_remover_premium": { "_gdeSchema": "Shop", "name": "Shop/nap", "product_item1_type": 92, "product_item1_value": 1 },
      "diag_three": { "_gdeSchema": "Dialogue", "side": [1, 2, 1], "person": [1, 2, 1, 2, 2] },
      "diag_empty": { "_gdeSchema": "Dialogue", "side": [], "person": [] },
      "diag_same": { "_gdeSchema": "Dialogue", "side": [2, 2], "person": [2, 2] }
    }
    """;

    /// <summary>
    /// Dialogue lines are keyed by record id plus a three-digit number starting at 001, and
    /// speakers by person number, so person 1 shows as Maple and person 2 as Hobb. A new dialogue
    /// record needs its lines added here too.
    /// </summary>
    public const string English = """
    {
      "Dialogue/char_01_name": "Maple", "Dialogue/char_02_name": "Hobb",
      "Dialogue/diag_three_001": "one", "Dialogue/diag_three_002": "two", "Dialogue/diag_three_003": "three",
      "Dialogue/diag_same_001": "first", "Dialogue/diag_same_002": "second",
      "Item/bomb": "Bomb", "Item/bomb_desc": "Blows up", "InGame/item_unlock": "From stage {VALUE}",
      "Lobby/heart_free_remain_time": "Free in {VALUE}", "Common/days": "d", "Common/hours": "h", "Common/minutes": "m",
      "Lobby/shop_label_best": "Best", "Lobby/shop_label_hit": "Hit", "Lobby/shop_label_bonus": "bonus",
      "Lobby/option_last_save_no_data": "No data", "Common/difficulty_normal": "Normal",
      "Common/difficulty_hard": "Hard", "Common/difficulty_very_hard": "Very Hard"
    }
    """;

    /// <summary>
    /// Field initializers run before the base constructor, so this object and the list below exist
    /// even while AppWorld is being constructed. Tests read its Played list to see which sounds
    /// were requested.
    /// </summary>
    protected SilentAudio Sound = new();
    /// <summary>
    /// Filled by the listener that Enter registers, so a menu opened earlier does not appear here.
    /// </summary>
    protected readonly List<LobbyGuiType> LobbyMenus = new();

    protected DialogWorld()
    {
        // Design data, texts and the audio backend are static, so each test loads them afresh
        // here, before its body can call Enter.
        DesignData.InitFromText(Data);
        // The second language holds a single key, enough to tell a switched language from English.
        LocalizationManager.LoadFromTexts(new Dictionary<string, string> { ["English"] = English, ["Deutsch"] = "{ \"Item/bomb\": \"Bombe\" }" });
        Audio.Backend = Sound;
        GuiDebugPanel.DeveloperMode = false;
    }

    /// <summary>
    /// Texts, developer mode and the mute flags outlive the test object. Without this reset, a test
    /// that mutes the sound or turns developer mode on would change how later tests behave.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        LocalizationManager.Clear();
        GuiDebugPanel.DeveloperMode = false;
        Audio.MusicMuted = Audio.SoundMuted = false;
    }

    protected override void AddWindows(GameObject root)
    {
        // Both managers go on the root before the windows are built. Enter later depends on this
        // DataManager being there.
        root.AddComponent<DataManager>();
        root.AddComponent<ResourceManager>();
        var canvas = Canvas.CreateOverlay("SystemCanvas", 1000, root.Transform);
        // The root must already carry a UIManager, as the null-forgiving operator does no check at
        // run time.
        SharedWindows.Build(canvas.Transform, root.GetComponent<UIManager>()!);
        var ui = root.GetComponent<UIManager>()!;
        // The consent window is created separately and attached to the UIManager by hand, both as
        // controller and as root object, then hidden so that it does not cover the other windows.
        ui.CtrlAgreementGdpr = GuiConsentGdpr.Create(canvas.Transform);
        ui.AgreementGdprRoot = ui.CtrlAgreementGdpr.GameObject;
        ui.AgreementGdprRoot.SetActive(false);
        // A bare inactive object is enough to fill the UIManager's reference; it displays no
        // message.
        var floating = new GameObject("Floating", parent: root.Transform);
        floating.SetActive(false);
        root.GetComponent<UIManager>()!.FloatingSystemMessage = floating;
    }

    /// <summary>Start-up to the lobby, with the design-data catalogue built.</summary>
    protected void Enter()
    {
        // The order matters: the lobby must be up before the DataManager instance is fetched, and
        // the menu listener comes after it, so start-up events are not counted in LobbyMenus.
        EnterLobby();
        DataManager.InstanceOrNull!.InitializeNow();
        TestClock.Advance(TimeSpan.FromSeconds(1)); // the advertisement cooldowns of a new save have just passed
        Bus.AddListenerPermanent<EvntLobbyMenuOpen>(e => LobbyMenus.Add(e.GuiType));
        // Two frames let the work started above settle before the test acts.
        GameLoop.StepFrames(2);
    }

    /// <summary>
    /// Looked up on each use, so it is valid once the windows exist and needs no refresh if the
    /// UIManager's reference changes.
    /// </summary>
    protected GuiLevelInfo LevelInfo => Ui.CtrlLevelInfo!;
    protected GameAdaptor Adaptor => GameAdaptor.InstanceOrNull!;

    protected int Items(InGameItemType t) => Core.GetInGameItemCount(t);

    /// <summary>
    /// Writes the count straight into the save, replacing the old number instead of adding to it.
    /// The save record must exist, so call Enter first.
    /// </summary>
    protected void SetItems(InGameItemType t, int n)
    {
        Core.SaveRecord!.InGameItems![t] = n;
    }

    /// <summary>
    /// Takes a nullable button so that a missing one fails as an assertion and not as a null
    /// reference. Going through Press exercises the button itself, unlike calling its handler.
    /// </summary>
    protected static void Click(Button? b)
    {
        Assert.NotNull(b);
        b!.Press();
    }

    /// <summary>
    /// Steps the loop twice after the key press so that callers can assert on the result as soon as
    /// this returns.
    /// </summary>
    protected void PressBack()
    {
        Input.PressKey(Key.Escape);
        GameLoop.StepFixed();
        GameLoop.StepFixed();
    }
}
