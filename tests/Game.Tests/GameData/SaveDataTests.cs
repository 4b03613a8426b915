/*
 * Checks how a player's save and play log turn into bytes and back, as BSON and as JSON for the
 * cloud. FullSave builds one richly filled model, a test sends it through a serializer, and
 * AssertSameSave compares the result with the model it came from. The damage tests start from
 * valid bytes or hand-written input, spoil it, and expect null together with a logged error
 * instead of an exception. Log.Capture has to be open before the failing call, because the errors
 * are read from the captured log afterwards.
 */
using System.Text;
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Game.Tests.GameData;

public class SaveDataTests : GameDataTestBase
{
    private static readonly DateTime Utc = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Utc);
    /// <summary>
    /// The 1234567 extra ticks are 0.1234567 seconds, finer than a millisecond. A form that rounds
    /// dates to milliseconds, as the native BSON date type does, would fail the tick comparison in
    /// AssertSameDate.
    /// </summary>
    private static readonly DateTime Local = new DateTime(2026, 7, 1, 23, 59, 58, DateTimeKind.Local).AddTicks(1234567);

    /// <summary>
    /// Returns a new model on each call, so a test may change it freely. Most values differ from
    /// the defaults, so a field lost on the way shows up in the comparison. The dates cover three
    /// kinds: Local, Utc and, through DateTime.MinValue, Unspecified. The maps are filled out of
    /// sorted order, such as animal slot 3 before slot 1, to catch a form that sorts its keys.
    /// </summary>
    private static SaveDataModel FullSave()
    {
        var save = new SaveDataModel
        {
            CreationTime = Local,
            Uuid = "0f6e-device",
            Version = "1.2.3",
            SocialLogin = true,
            PlayFabId = "PF123",
            CsId = "CS-77",
            LastLoginTime = Local.AddHours(-3),
            SaveTimestamp = Utc,
            NoAds = true,
            NoAdsPremium = false,
            AgreementKr = true,
            AgreementGDPR = true,
            BgmMuted = true,
            SfxMuted = false,
            Language = "English",
            Heart = 4,
            Gold = 123456,
            LastClearedStageId = 14,
            HeartTimeEvent = true,
            HeartEventStartTime = Local.AddMinutes(-10),
            HeartEventEndTime = Local.AddMinutes(50),
            NextHeartTime = Local.AddMinutes(30),
            NextGoldAdTime = DateTime.MinValue,
            NextHeartAdTime = Local.AddSeconds(5),
            WeeklyRewardIteration = 2,
            WeeklyRewardDay = 6,
            LastWeeklyRewardTime = Utc.AddDays(-1),
            InGameItems = new() { [InGameItemType.Play_Hammer3] = 1, [InGameItemType.Booster_Bomb] = 3, [InGameItemType.Booster_Turn] = 0 },
            AnimalTimeRewards = new() { [3] = new AnimalTimeRewardInfo { Activated = true, AnimalId = "an_koala_1", RewardTime = Local.AddHours(4) }, [1] = new AnimalTimeRewardInfo { AnimalId = "an_emu_2" } },
            BookRewardHistory = new() { "book_0002", "book_0001" },
            PurchaseHistory = new() { "shop_gold_001" },
            EventGame = new EventGameInfo
            {
                State = EventGameInfo.StateType.Active, ExpirationDate = Local.AddDays(3), NextStartDate = Local.AddDays(10),
                GameId = 4, StageNumber = 37, LastPlayedStage = 2, CurrentStage = 3, StageRecord = 3, MoveCount = 41, RetryCounter = 2, PurchasingCount1 = 1,
            },
            EventResults = new() { new EventGameResultInfo { CompleteDate = Local.AddDays(-9), RewardKey = "reward_eventgame_003" } },
            TutorialChecker = new() { [TutorialType.InitialEntrance] = true },
        };
        // Number 002 goes in before 001 on purpose: the BSON test expects the keys back in this
        // order.
        save.LimitedShopItems["shop_limited_002"] = new LimitedItemInfo { State = LimitedItemInfo.StateType.Purchased, ExpirationDate = Local.AddDays(1) };
        save.LimitedShopItems["shop_limited_001"] = new LimitedItemInfo { State = LimitedItemInfo.StateType.Active, ExpirationDate = Local.AddDays(2) };
        return save;
    }

    /// <summary>
    /// DateTime equality compares ticks and ignores the kind, so 09:26 Utc would equal 09:26 Local.
    /// Checking the kind separately catches a date that comes back with the right digits but the
    /// wrong meaning.
    /// </summary>
    private static void AssertSameDate(DateTime expected, DateTime actual)
    {
        Assert.Equal(expected.Kind, actual.Kind);
        Assert.Equal(expected.Ticks, actual.Ticks);
    }

    /// <summary>
    /// Compares field by field, so a field added to the model stays uncompared until it is added
    /// here. Dates go through AssertSameDate rather than into the tuples, because tuple equality
    /// would ignore their kind. A map that is null on both sides counts as equal.
    /// </summary>
    private static void AssertSameSave(SaveDataModel a, SaveDataModel b)
    {
        AssertSameDate(a.CreationTime, b.CreationTime);
        Assert.Equal((a.Uuid, a.Version, a.SocialLogin, a.PlayFabId, a.CsId), (b.Uuid, b.Version, b.SocialLogin, b.PlayFabId, b.CsId));
        AssertSameDate(a.LastLoginTime, b.LastLoginTime);
        AssertSameDate(a.SaveTimestamp, b.SaveTimestamp);
        Assert.Equal((a.NoAds, a.NoAdsPremium, a.AgreementKr, a.AgreementGDPR, a.BgmMuted, a.SfxMuted, a.Language),
                     (b.NoAds, b.NoAdsPremium, b.AgreementKr, b.AgreementGDPR, b.BgmMuted, b.SfxMuted, b.Language));
        Assert.Equal((a.Heart, a.Gold, a.LastClearedStageId, a.HeartTimeEvent), (b.Heart, b.Gold, b.LastClearedStageId, b.HeartTimeEvent));
        foreach (var (x, y) in new[] { (a.HeartEventStartTime, b.HeartEventStartTime), (a.HeartEventEndTime, b.HeartEventEndTime),
                     (a.NextHeartTime, b.NextHeartTime), (a.NextGoldAdTime, b.NextGoldAdTime), (a.NextHeartAdTime, b.NextHeartAdTime),
                     (a.LastWeeklyRewardTime, b.LastWeeklyRewardTime), (a.EventGame.ExpirationDate, b.EventGame.ExpirationDate),
                     (a.EventGame.NextStartDate, b.EventGame.NextStartDate) })
            AssertSameDate(x, y);
        Assert.Equal((a.WeeklyRewardIteration, a.WeeklyRewardDay), (b.WeeklyRewardIteration, b.WeeklyRewardDay));
        // Turning the maps into lists makes the comparison depend on order; xUnit compares two
        // dictionaries without regard to it.
        Assert.Equal(a.InGameItems?.ToList(), b.InGameItems?.ToList());
        // The key lists must match before the loop below, which indexes b with the keys of a. When
        // both maps are null, the loop runs over an empty sequence.
        Assert.Equal(a.AnimalTimeRewards?.Keys.ToList(), b.AnimalTimeRewards?.Keys.ToList());
        foreach (var key in a.AnimalTimeRewards?.Keys ?? Enumerable.Empty<int>())
        {
            Assert.Equal((a.AnimalTimeRewards![key].Activated, a.AnimalTimeRewards[key].AnimalId), (b.AnimalTimeRewards![key].Activated, b.AnimalTimeRewards[key].AnimalId));
            AssertSameDate(a.AnimalTimeRewards[key].RewardTime, b.AnimalTimeRewards[key].RewardTime);
        }
        Assert.Equal(a.BookRewardHistory, b.BookRewardHistory);
        Assert.Equal(a.LimitedShopItems.Keys.ToList(), b.LimitedShopItems.Keys.ToList());
        foreach (var key in a.LimitedShopItems.Keys)
        {
            Assert.Equal(a.LimitedShopItems[key].State, b.LimitedShopItems[key].State);
            AssertSameDate(a.LimitedShopItems[key].ExpirationDate, b.LimitedShopItems[key].ExpirationDate);
        }
        Assert.Equal(a.PurchaseHistory, b.PurchaseHistory);
        var (ea, eb) = (a.EventGame, b.EventGame);
        Assert.Equal((ea.State, ea.GameId, ea.StageNumber, ea.LastPlayedStage, ea.CurrentStage, ea.StageRecord, ea.MoveCount, ea.RetryCounter, ea.PurchasingCount1),
                     (eb.State, eb.GameId, eb.StageNumber, eb.LastPlayedStage, eb.CurrentStage, eb.StageRecord, eb.MoveCount, eb.RetryCounter, eb.PurchasingCount1));
        // Equal key sequences also prove equal counts, so the next loop can index both lists by
        // the count of a.
        Assert.Equal(a.EventResults.Select(r => r.RewardKey), b.EventResults.Select(r => r.RewardKey));
        for (int i = 0; i < a.EventResults.Count; i++) AssertSameDate(a.EventResults[i].CompleteDate, b.EventResults[i].CompleteDate);
        Assert.Equal(a.TutorialChecker?.ToList(), b.TutorialChecker?.ToList());
    }

    [Fact]
    public void A_new_save_starts_with_an_initial_event_game_and_empty_collections()
    {
        // Taken before the model is created, so the creation time must lie between two clock
        // readings, with one second of slack at each end.
        var before = DateTime.Now;
        var save = new SaveDataModel();
        Assert.Equal(DateTimeKind.Local, save.CreationTime.Kind);
        Assert.InRange(save.CreationTime, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
        Assert.Equal(EventGameInfo.StateType.Initial, save.EventGame.State);
        Assert.Equal(1, save.EventGame.CurrentStage);
        Assert.Equal(0, save.EventGame.GameId + save.EventGame.MoveCount + save.EventGame.RetryCounter + save.EventGame.PurchasingCount1);
        // A new event game has its expiry five days after its next start. The tolerance of 0.001
        // day is about 86 seconds, enough for the two dates to come from separate clock readings.
        Assert.InRange((save.EventGame.ExpirationDate - save.EventGame.NextStartDate).TotalDays, 4.999, 5.001);
        Assert.Equal(DateTimeKind.Utc, save.LastWeeklyRewardTime.Kind);
        // The weekly reward time starts about five days in the past, in UTC, unlike the local
        // creation time. The tolerance of 0.01 day is a little over 14 minutes.
        Assert.InRange((DateTime.UtcNow - save.LastWeeklyRewardTime).TotalDays, 4.99, 5.01);
        Assert.Empty(save.LimitedShopItems);
        Assert.Empty(save.PurchaseHistory);
        Assert.Empty(save.EventResults);
        // These two maps start as null while the collections above start empty, so code that reads
        // a new save has to handle both.
        Assert.Null(save.InGameItems);
        Assert.Null(save.TutorialChecker);
        Assert.Equal(DateTime.MinValue, save.NextHeartTime);
    }

    [Fact]
    public void A_full_save_survives_bson_with_values_kinds_and_map_order()
    {
        var save = FullSave();
        var copy = SaveDataSerializer.SaveFromBson(SaveDataSerializer.SaveToBson(save));
        Assert.NotNull(copy);
        AssertSameSave(save, copy!);
        // Literal keys pin the insertion order itself. Comparing the two saves alone would also
        // pass if both maps sorted their keys.
        Assert.Equal(new[] { InGameItemType.Play_Hammer3, InGameItemType.Booster_Bomb, InGameItemType.Booster_Turn }, copy!.InGameItems!.Keys);
        Assert.Equal(new[] { "shop_limited_002", "shop_limited_001" }, copy.LimitedShopItems.Keys);
    }

    [Fact]
    public void A_full_save_survives_the_cloud_json()
    {
        var save = FullSave();
        var bytes = SaveDataSerializer.ToCloudBytes(save);
        // The UTF-8 mark is EF BB BF. Its first two bytes are enough to recognise it here, since
        // JSON text opens with an ASCII character.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB, "no byte-order mark");
        var copy = SaveDataSerializer.FromCloudBytes(bytes);
        Assert.NotNull(copy);
        AssertSameSave(save, copy!);
    }

    [Fact]
    public void The_game_sends_and_reads_its_cloud_copy_in_the_saved_form_and_brings_numbers_into_range()
    {
        var save = FullSave();
        var bytes = CoreManager.EncodeCloudSave(save);
        // Holds only while the same save gives the same bytes each time, so nothing that varies
        // between calls, such as the current time, may enter the encoding.
        Assert.Equal(SaveDataSerializer.ToCloudBytes(save), bytes);
        AssertSameSave(save, CoreManager.DecodeCloudSave(bytes)!);

        // The too large amount is written by the serializer directly, so the bytes really hold
        // 2147483647 and the limit seen below is applied on reading.
        save.Gold = int.MaxValue;
        var read = CoreManager.DecodeCloudSave(SaveDataSerializer.ToCloudBytes(save));
        Assert.Equal(SaveCodec.MaxGold, read!.Gold);
        // The capture opens this late so that the errors it holds come from the bad bytes: an
        // opening brace, FF and FE, which occur in no valid UTF-8, and a closing brace.
        using var log = Log.Capture();
        Assert.Null(CoreManager.DecodeCloudSave(new byte[] { 0x7B, 0xFF, 0xFE, 0x7D }));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void The_saved_form_names_fields_exactly_and_puts_the_reference_id_first()
    {
        // Json.NET turns ISO date strings into date tokens by default. Switching that off keeps
        // the text as written, which the checks of the exact date form below need.
        using var reader = new Newtonsoft.Json.JsonTextReader(new StringReader(SaveDataSerializer.ToJson(FullSave()))) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None };
        var json = JObject.Load(reader);
        Assert.Equal("$id", json.Properties().First().Name);
        var names = json.Properties().Select(p => p.Name).Skip(1).ToList();
        // Reflection supplies the expected names, so a new public field is covered without editing
        // this test. The JSON must list the fields in the order GetFields returns them; the $id
        // entry is skipped because it is no model field.
        Assert.Equal(typeof(SaveDataModel).GetFields().Select(f => f.Name), names);
        Assert.Equal("$id", ((JObject)json["LimitedShopItems"]!).Properties().First().Name);
        Assert.Equal(3, json["InGameItems"]!["Booster_Bomb"]!.Value<int>());
        // Dates carry seven decimals, one per tick digit. A Utc date ends in Z, while one of
        // unspecified kind, like DateTime.MinValue, has no suffix, and that is how the kind
        // survives as text.
        Assert.Equal("2026-03-14T09:26:53.0000000Z", json["SaveTimestamp"]!.Value<string>());
        Assert.Equal("0001-01-01T00:00:00.0000000", json["NextGoldAdTime"]!.Value<string>());
    }

    /// <summary>
    /// The text labels each case in the test's name. The cut keeps 40 bytes of a valid save, so the
    /// length at the start of the document promises more than is there.
    /// </summary>
    public static TheoryData<string, byte[]?> DamagedSaves => new()
    {
        { "null", null },
        { "empty", Array.Empty<byte>() },
        { "noise", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
        { "cut short", SaveDataSerializer.SaveToBson(FullSave())[..40] },
        { "bad length", BadLength() },
    };

    /// <summary>
    /// A BSON document opens with its total length as a little-endian 32-bit number. FF FF FF 7F
    /// reads as 0x7FFFFFFF, or 2147483647, while the rest of the document stays valid.
    /// </summary>
    private static byte[] BadLength()
    {
        var bytes = SaveDataSerializer.SaveToBson(FullSave());
        bytes[0] = 0xFF; bytes[1] = 0xFF; bytes[2] = 0xFF; bytes[3] = 0x7F;
        return bytes;
    }

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void Damaged_bson_is_logged_and_gives_no_save(string what, byte[]? data)
    {
        using var log = Log.Capture();
        Assert.Null(SaveDataSerializer.SaveFromBson(data));
        Assert.NotEmpty(log.Errors);
        Assert.NotNull(what);
    }

    /// <summary>
    /// Overwrites the length of one string inside an otherwise valid save. A BSON string length
    /// counts the closing zero byte, so even an empty string has length 1, and 0 and -1 are as
    /// impossible as the huge values.
    /// </summary>
    [Theory]
    [InlineData(0x7FFFFFC8)]
    [InlineData(0x7FFFFFFF)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(4096)] // more than the bytes left
    public void A_string_length_beyond_the_bytes_left_is_a_damaged_save_not_an_allocation(int length)
    {
        var bytes = SaveDataSerializer.SaveToBson(FullSave());
        var name = Encoding.UTF8.GetBytes("Uuid\0");
        // In BSON a string's name ends in a zero byte, and its four-byte length follows at once.
        // Searching for the name with that zero gives the offset of the length. For the value
        // 0f6e-device it held 12: eleven characters and the closing zero.
        int at = bytes.AsSpan().IndexOf(name) + name.Length;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), length);

        using var log = Log.Capture();
        Assert.Null(SaveCodec.DecodeSave(bytes));
        // Both words are required, so a failure for some other reason does not pass as the string
        // check.
        Assert.Contains(log.Errors, e => e.Contains("damaged") && e.Contains("string"));
    }

    /// <summary>
    /// The cases are no text, text cut off after a name, a word where a number belongs, a date that
    /// cannot be parsed, and an array where the save object belongs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Heart\": ")]
    [InlineData("{\"Heart\": \"many\"}")]
    [InlineData("{\"SaveTimestamp\": \"yesterday\"}")]
    [InlineData("[1, 2]")]
    public void Damaged_cloud_json_is_logged_and_gives_no_save(string json)
    {
        using var log = Log.Capture();
        Assert.Null(SaveDataSerializer.FromCloudBytes(Encoding.UTF8.GetBytes(json)));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void Cloud_bytes_that_are_not_utf8_are_refused()
    {
        using var log = Log.Capture();
        Assert.Null(SaveDataSerializer.FromCloudBytes(new byte[] { 0x7B, 0xFF, 0xFE, 0x7D }));
        Assert.NotEmpty(log.Errors);
    }

    /// <summary>
    /// Fields absent from the JSON keep what the model's own construction gave them, so saves
    /// written before a field existed still load. A current stage of 1 shows this, as a zeroed
    /// object would give 0.
    /// </summary>
    [Fact]
    public void A_save_missing_later_fields_keeps_the_new_save_defaults()
    {
        var copy = SaveDataSerializer.FromJson<SaveDataModel>("{\"Heart\": 3, \"Gold\": 10}");
        Assert.NotNull(copy);
        Assert.Equal(3, copy!.Heart);
        Assert.Equal(1, copy.EventGame.CurrentStage);
        Assert.NotNull(copy.LimitedShopItems);
        Assert.NotNull(copy.EventResults);
    }

    [Fact]
    public void The_play_log_round_trips_through_bson()
    {
        var log = new List<GamePlayLog>
        {
            new() { Version = "1.0.0", BalancingNumber = 3, StageNumber = 7, StartTime = Local, EndTime = Local.AddMinutes(2), TotalGameTime = 120.25f, Success = true, MoveLimit = 25, RemainCount = 4 },
            new() { StageNumber = 8, Retire = true, ContinueCount = 2, StartTime = Utc },
        };
        var copy = SaveDataSerializer.PlayLogFromBson(SaveDataSerializer.PlayLogToBson(log));
        Assert.NotNull(copy);
        Assert.Equal(2, copy!.Count);
        // 120.25 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal((7, 120.25f, true, 25, 4, "1.0.0", 3), (copy[0].StageNumber, copy[0].TotalGameTime, copy[0].Success, copy[0].MoveLimit, copy[0].RemainCount, copy[0].Version, copy[0].BalancingNumber));
        AssertSameDate(Local.AddMinutes(2), copy[0].EndTime);
        Assert.Equal((8, true, 2), (copy[1].StageNumber, copy[1].Retire, copy[1].ContinueCount));
        AssertSameDate(Utc, copy[1].StartTime);
        // An empty log must come back as an empty list.
        Assert.Empty(SaveDataSerializer.PlayLogFromBson(SaveDataSerializer.PlayLogToBson(new List<GamePlayLog>()))!);
    }
}
