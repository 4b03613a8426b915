/*
 * Puts the real lobby scene under test with a small design catalogue held as JSON text. The
 * constructor loads that text and sets the static switches the lobby reads, and the overrides
 * supply the lobby scene, the managers and the shared result windows while the game is set up. A
 * test then calls EnterLobbyWithProgress, which starts the game, writes the wanted progress into
 * the save and reloads the lobby, so it comes before any use of Lobby, LobbyUi or Chapter.
 * WinNextStage plays on from there and returns with the post-clear sequence still running, which
 * WaitPostClear or the test's own loop steps to its end.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Game.Tests.App;

namespace Brindlemoor.Game.Tests.Lobby;

/// <summary>
/// The real lobby scene over the controller, with a small design catalogue: two chapters of six stages,
/// rescue stages 2 (koala, net), 4 (crab, trap type 2), 6 (emu, no trap) and 9 (koala again), two books,
/// the weekly day records and the lobby's pool rows.
/// </summary>
public abstract class LobbyWorld : AppWorld
{
    /// <summary>
    /// Becomes Audio.Backend in the constructor, so the names of played sounds collect in Played.
    /// Tests compare that list in order, and clear it first when sounds from entering the lobby
    /// would disturb the check.
    /// </summary>
    protected SilentAudio Sounds = new();

    /// <summary>
    /// Tests depend on exact values here: chapter 1 pays 500 gold, one item of type 11 and 30 of
    /// type 2, while chapter 2 pays 800 gold and leaves its second reward empty so that packing can
    /// be checked. Stage difficulty, traps and animals are asserted by number too. The spelling of
    /// "stage_limit": 12, space included, matters because one test swaps it by text replacement,
    /// and a reformatted line would leave the limit unchanged.
    /// </summary>
    public const string Data = """
    {
      "setting_normal": { "_gdeSchema": "Settings", "default_heart": 5, "default_gold": 300, "refill_interval_heart": 30.0,
        "clear_reward_normal": 20, "clear_reward_hard": 40, "clear_reward_veryhard": 60, "stage_limit": 12,
        "req_gold_continue": [100, 200], "heart_full_price": 500, "ad_gold_amount": 50, "ad_gold_interval": 30,
        "animal_reward_open_level": [0, 5, 10, 20] },
      "ch_0001": { "_gdeSchema": "Chapter", "sequence": 1, "start": 1, "end": 6, "reward_item1_type": 3, "reward_item1_value": 500,
        "reward_item2_type": 11, "reward_item2_value": 1, "reward_item3_type": 2, "reward_item3_value": 30,
        "ambient_sound": "World_Ambient_Hollow", "start_dialogue": "ch_none", "end_dialogue": "ch_none" },
      "ch_0002": { "_gdeSchema": "Chapter", "sequence": 2, "start": 7, "end": 12, "reward_item1_type": 3, "reward_item1_value": 800,
        "reward_item2_type": 0, "reward_item2_value": 0, "reward_item3_type": 12, "reward_item3_value": 1,
        "ambient_sound": "none", "start_dialogue": "ch_none", "end_dialogue": "ch_none" },
      "animal_none": { "_gdeSchema": "Animal", "name": "", "touch_sound": "none" },
      "an_koala_1": { "_gdeSchema": "Animal", "name": "Animal/an_koala_1_name", "touch_sound": "Animal_Koala", "skin_name": "koala", "icon": "an_koala_1" },
      "an_crab_1": { "_gdeSchema": "Animal", "name": "Animal/an_crab_1_name", "touch_sound": "Animal_Crab", "skin_name": "crab", "icon": "an_crab_1" },
      "an_emu_1": { "_gdeSchema": "Animal", "name": "Animal/an_emu_1_name", "touch_sound": "none", "skin_name": "emu", "icon": "an_emu_1" },
      "map_0001": { "_gdeSchema": "Stage", "difficulty": 0, "reward_animal": "animal_none" },
      "map_0002": { "_gdeSchema": "Stage", "difficulty": 1, "reward_animal": "an_koala_1", "trap_type": 1 },
      "map_0003": { "_gdeSchema": "Stage", "difficulty": 2, "reward_animal": "animal_none" },
      "map_0004": { "_gdeSchema": "Stage", "difficulty": 0, "reward_animal": "an_crab_1", "trap_type": 2, "custom_string_1": "shell" },
      "map_0005": { "_gdeSchema": "Stage", "difficulty": 3, "reward_animal": "animal_none" },
      "map_0006": { "_gdeSchema": "Stage", "difficulty": 0, "reward_animal": "an_emu_1", "trap_type": 0 },
      "map_0007": { "_gdeSchema": "Stage", "difficulty": 0, "reward_animal": "animal_none" },
      "map_0008": { "_gdeSchema": "Stage", "difficulty": 0, "reward_animal": "animal_none" },
      "map_0009": { "_gdeSchema": "Stage", "difficulty": 0, "reward_animal": "an_koala_1", "trap_type": 2 },
      "map_0010": { "_gdeSchema": "Stage", "difficulty": 0, "reward_animal": "animal_none" },
      "map_0011": { "_gdeSchema": "Stage", "difficulty": 0, "reward_animal": "animal_none" },
      "map_0012": { "_gdeSchema": "Stage", "difficulty": 0, "reward_animal": "animal_none" },
      "book_none": { "_gdeSchema": "Book", "sequence": 0, "name": "", "chapters": [] },
      "book_0001": { "_gdeSchema": "Book", "sequence": 1, "name": "Book/book_0001_name", "chapters": ["ch_0001"],
        "reward_item1_type": 3, "reward_item1_value": 1000 },
      "book_0002": { "_gdeSchema": "Book", "sequence": 2, "name": "Book/book_0002_name", "chapters": ["ch_0002"],
        "reward_item1_type": 3, "reward_item1_value": 1500 },
      "event_weekly_01_01": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 100, "reward_item2_type": 11, "reward_item2_value": 1 },
      "event_weekly_02_01": { "_gdeSchema": "Event", "reward_item1_type": 0, "reward_item1_value": 0, "reward_item2_type": 3, "reward_item2_value": 20 },
      "event_weekly_03_01": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 30 },
      "event_weekly_04_01": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 40 },
      "event_weekly_05_01": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 50 },
      "event_weekly_06_01": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 60 },
      "event_weekly_07_01": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 70 },
      "event_weekly_01": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 1 },
      "event_weekly_02": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 2 },
      "event_weekly_03": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 3 },
      "event_weekly_04": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 4 },
      "event_weekly_05": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 5 },
      "event_weekly_06": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 6 },
      "event_weekly_07": { "_gdeSchema": "Event", "reward_item1_type": 3, "reward_item1_value": 7 },
      "shop_limited_001": { "_gdeSchema": "Shop", "product_item1_value": 1000, "product_item2_type": 11, "product_item2_value": 1,
        "product_item3_type": 0, "product_item3_value": 0, "product_item4_type": 12, "product_item4_value": 2, "discount_rate": 60 },
      "shop_limited_002": { "_gdeSchema": "Shop", "product_item1_value": 3000, "product_item2_type": 15, "product_item2_value": 1, "discount_rate": 70 },
      "op_Floating_Reward_Heart": { "_gdeSchema": "ObjectPool", "load_group_id": 1, "pre_load_count": 1, "category": "Lobby", "prefab_name": "Floating_Reward_Heart" },
      "op_Floating_Reward_Gold": { "_gdeSchema": "ObjectPool", "load_group_id": 1, "pre_load_count": 1, "category": "Lobby", "prefab_name": "Floating_Reward_Gold" },
      "op_Floating_Reward_Item": { "_gdeSchema": "ObjectPool", "load_group_id": 1, "pre_load_count": 1, "category": "Lobby", "prefab_name": "Floating_Reward_Item" },
      "op_AnimalList_Entry": { "_gdeSchema": "ObjectPool", "load_group_id": 1, "pre_load_count": 1, "category": "Lobby", "prefab_name": "AnimalList_Entry" },
      "op_Animal_Rescue_Particle": { "_gdeSchema": "ObjectPool", "load_group_id": 1, "pre_load_count": 1, "category": "Lobby", "prefab_name": "Animal_Rescue_Particle" },
      "op_Animal_Trap_Removal_01": { "_gdeSchema": "ObjectPool", "load_group_id": 1, "pre_load_count": 1, "category": "Lobby", "prefab_name": "Animal_Trap_Removal_01" },
      "op_Animal_Trap_Removal_02": { "_gdeSchema": "ObjectPool", "load_group_id": 1, "pre_load_count": 1, "category": "Lobby", "prefab_name": "Animal_Trap_Removal_02" }
    }
    """;

    /// <summary>
    /// xUnit creates a new instance for each test case, so these static settings are written again
    /// before each one and a value changed by an earlier test does not carry over.
    /// </summary>
    protected LobbyWorld()
    {
        DesignData.InitFromText(Data);
        Screen.SetSize(540, 960, 160);
        Brindlemoor.Art.GameArt.Register();
        LobbyScene.RegisterAssets();
        Audio.Backend = Sounds;
        // A test that needs the store sets this to true in its own body, before
        // EnterLobbyWithProgress, since the lobby is built during that call.
        CoreManager.StoreOpen = false; // as this build has it
        LobbyManager.RatingPromptService = null;
        LobbyManager.RatingOptedOut = false;
    }

    protected override void BuildLobby(Scene scene) => LobbyScene.Build(scene);

    /// <summary>
    /// The two result windows are handed to Ui here, because the game reaches them through those
    /// properties. Result is kept as well, so that a test can inspect the reward window directly.
    /// </summary>
    protected override void AddWindows(GameObject root)
    {
        root.AddComponent<DataManager>();
        root.AddComponent<ResourceManager>();
        root.AddComponent<ObjectPoolManager>();
        root.AddComponent<SoundManager>();
        Result = AddWindow<GuiCommonRewardResult>(root);
        Ui.CtrlCommonRewardResult = Result;
        Ui.CtrlShopPurchaseResult = AddWindow<GuiShopPurchaseResult>(root);
    }

    /// <summary>
    /// Filled by AddWindows and null until that has run, despite the null-forgiving initialiser.
    /// </summary>
    protected GuiCommonRewardResult Result = null!;

    /// <summary>
    /// Looked up on each access instead of being stored, because reloading the lobby may replace
    /// the instance. Used before a lobby exists, it yields null and the test fails with a null
    /// reference.
    /// </summary>
    protected LobbyManager Lobby => LobbyManager.InstanceOrNull!;
    protected UILobbyManager LobbyUi => UILobbyManager.InstanceOrNull!;
    /// <summary>
    /// Follows the chapter on show: after a win that moves the lobby from chapter 1 to chapter 2,
    /// the same expression gives chapter 2 and its levels 7 to 12. Keep a local copy if the old
    /// chapter is still needed.
    /// </summary>
    protected WorldChapter Chapter => Lobby.CurrentChapter!;

    /// <summary>A save with this many stages cleared, written before the game starts.</summary>
    protected int ClearedBeforeStart = 0;
    protected bool WeeklyClaimedToday = true;

    /// <summary>Enters the lobby and closes what greets the player (daily gift, offers).</summary>
    protected void EnterLobbyWithProgress(int cleared, bool weeklyClaimedToday = true)
    {
        // The save record is written only after the start and the loading are done, as it is
        // dereferenced right below and must exist by then.
        StartGame();
        WaitLoadingComplete();
        Core.SaveRecord!.LastClearedStageId = cleared;
        Core.SaveRecord.AgreementGDPR = true;
        Core.SaveRecord.TutorialChecker![TutorialType.InitialEntrance] = true;
        // Stamping the current time marks the weekly reward as taken today. With false the stored
        // time is left as it is, for a test that wants the gift to appear.
        if (weeklyClaimedToday) Core.SaveRecord.LastWeeklyRewardTime = Clock.UtcNow;
        // The stage to play is the one after the last cleared: 5 cleared gives stage 6. With all
        // 12 cleared this passes 13, above the stage limit, and the lobby is still expected to
        // show the last chapter.
        Core.AssignStageNumber(cleared + 1);
        // the lobby shown during loading is rebuilt for this progress
        Core.RequestReloadLobby();
        // The wait is bounded at 600 frames, so a reload that hangs fails the test here instead of
        // running forever.
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 600));
        GameLoop.StepFrames(3);
    }

    /// <summary>Plays the next stage to a win and comes back to the lobby; the post-clear sequence starts.</summary>
    protected void WinNextStage()
    {
        // Read before playing, so that the stage entered is the one the save points at; after
        // EnterLobbyWithProgress(1) this is stage 2.
        int stage = Core.StageNumber;
        PlayUntilInGame(stage);
        FinishStage(true);
        // Nothing waits after this: callers find OnStageProgress still true and can watch toasts,
        // sounds and windows frame by frame.
        ReturnToLobby();
    }

    /// <summary>
    /// The default of 1800 frames is thirty seconds at 60 frames a second. Where a chapter gift is
    /// due, callers tap it through first, as OpenChapterGift does.
    /// </summary>
    protected void WaitPostClear(int maxFrames = 60 * 30)
        => Assert.True(GameLoop.StepUntil(() => !Lobby.OnStageProgress, maxFrames), "the post-clear sequence did not end");

    /// <summary>
    /// Presses at the first point, moves in equal parts and releases at the last, one fixed step
    /// for each, so a drag takes steps + 2 fixed steps. Fewer steps mean a faster drag: 200 pixels
    /// in 10 steps is 20 a step, in 5 steps 40, and that decides how the map is flung.
    /// </summary>
    protected static void Drag(Vector2 from, Vector2 to, int steps)
    {
        Input.SetPointer(from, true);
        GameLoop.StepFixed();
        for (int i = 1; i <= steps; i++)
        {
            // Counting starts at 1 because the starting point was already sent. The cast avoids
            // integer division, and the last round gives exactly the end point, so the release
            // below adds no movement of its own.
            Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            GameLoop.StepFixed();
        }
        Input.SetPointer(to, false);
        GameLoop.StepFixed();
    }
}
