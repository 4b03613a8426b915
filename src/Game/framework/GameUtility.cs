using System.Globalization;
using System.Numerics;
using System.Text;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>Rules and conversions shared by several parts of the game.</summary>
public static partial class GameUtility
{
    private static readonly CultureInfo _kInvariant = CultureInfo.InvariantCulture;

    /// <summary>Store page links by platform (see <see cref="GetStoreUrl"/>).</summary>
    public const string AndroidStoreUrl = "https://play.google.com/store/apps/details?id=com.brindlemoor.puzzle";
    public const string IosStoreUrl = "https://apps.apple.com/app/brindlemoor/id0000000000";

    // ---- settings rules ----

    /// <summary>The move count a continue gives: the settings' <c>continue_add_move</c>; 3 without settings.</summary>
    public static int GetSettingContinuedMoveCount()
    {
        var settings = GameSeams.Settings?.Invoke();
        return settings == null ? 3 : settings.continue_add_move;
    }

    /// <summary>Gold price of the next continue of the current stage: the settings' price list by the continues
    /// bought so far, the last price repeating; 900 without settings or prices.</summary>
    public static int GetContinuePrice()
    {
        var prices = GameSeams.Settings?.Invoke()?.req_gold_continue;
        if (prices == null || prices.Count == 0) return 900;
        int bought = GameSeams.ContinueCount?.Invoke() ?? 0;
        return prices[Math.Clamp(bought, 0, prices.Count - 1)];
    }

    /// <summary>Stage-clear gold by difficulty (0 normal, 1 hard, 2 very hard); 0 for another difficulty or without settings.</summary>
    public static int GetInGameReward(int difficulty)
    {
        var settings = GameSeams.Settings?.Invoke();
        if (settings == null) return 0;
        return difficulty switch
        {
            0 => settings.clear_reward_normal,
            1 => settings.clear_reward_hard,
            2 => settings.clear_reward_veryhard,
            _ => 0,
        };
    }

    // ---- texts ----

    /// <summary>The amount shown under a reward icon: a duration for heart-event minutes (type 2), "x{n}" for
    /// items (11 to 17), nothing for ad removal (91, 92), else the number.</summary>
    public static string GetRewardCountString(int reward_type, int count)
    {
        switch (reward_type)
        {
            case 2:
                return DurationText(TimeSpan.FromMinutes(count));
            case >= 11 and <= 17:
                return string.Format(_kInvariant, "x{0}", count);
            case 91:
            case 92:
                return "";
            default:
                return count.ToString(_kInvariant);
        }
    }

    private static string DurationText(TimeSpan span)
    {
        int days = Math.Max(0, span.Days);
        int hours = Math.Max(0, span.Hours);
        int minutes = Math.Max(0, span.Minutes);
        int seconds = Math.Max(0, span.Seconds);
        var sb = new StringBuilder();
        void Part(int value, string term) => sb.AppendFormat(_kInvariant, "{0}{1}", value, GameSeams.Tr(term));
        if (days >= 1)
        {
            Part(days, "Common/days");
            if (hours > 0) Part(hours, "Common/hours");
        }
        else if (hours >= 1)
        {
            Part(hours, "Common/hours");
            if (minutes > 0) Part(minutes, "Common/minutes");
        }
        else if (span.TotalSeconds < 60)
        {
            Part(seconds, "Common/seconds");
        }
        else
        {
            Part(minutes, "Common/minutes");
            if (seconds > 0) Part(seconds, "Common/seconds");
        }
        return sb.ToString();
    }

    /// <summary>The store page of the running platform: Android or iOS, empty elsewhere.</summary>
    public static string GetStoreUrl() => GetPlatformNumber() switch
    {
        1 => AndroidStoreUrl,
        2 => IosStoreUrl,
        _ => "",
    };

    // ---- board and goals ----

    public static Point GetAdjacentCoord(Point coord, DirectionType direction_type) => direction_type switch
    {
        DirectionType.Bottom => new Point(coord.x, coord.y + 1),
        DirectionType.Top => new Point(coord.x, coord.y - 1),
        DirectionType.Right => new Point(coord.x + 1, coord.y),
        DirectionType.Left => new Point(coord.x - 1, coord.y),
        _ => coord,
    };

    /// <summary>Document makers, documents and off-work blocks.</summary>
    public static bool IsSpecialBlock(BlockType block_type) =>
        block_type is BlockType.SpecialDocMaker or BlockType.SpecialDocument or BlockType.SpecialOffWork;

    /// <summary>Rockets, popcorn, ice cream and the mirror ball.</summary>
    public static bool IsBombBlock(BlockType block_type) =>
        block_type is BlockType.RocketHorizontal or BlockType.RocketVertical or BlockType.Popcorn
            or BlockType.IceCream or BlockType.MirrorBall;

    /// <summary>Block id of the stage map's block tile set that makes a block of this kind at run time; any kind
    /// but the two special ones gives the id of a normal block of weighted random colour.</summary>
    public static int GetBlockTypeId(BlockType block_type) => block_type switch
    {
        BlockType.SpecialDocument => 10,
        BlockType.SpecialOffWork => 33,
        _ => 34,
    };

    public static GameObjectiveType GetGameObjectiveType(BlockType block_type, BlockColorType color_type) => block_type switch
    {
        BlockType.Normal when color_type is >= BlockColorType.Red and <= BlockColorType.Purple =>
            (GameObjectiveType)((int)color_type + 1),
        BlockType.SpecialDocument => GameObjectiveType.Document,
        BlockType.SpecialOffWork => GameObjectiveType.OffWork,
        BlockType.CoverBox => GameObjectiveType.Box,
        BlockType.TileIceObject => GameObjectiveType.IceObject,
        BlockType.TileGrass => GameObjectiveType.Grass,
        BlockType.Yoyo => GameObjectiveType.Yoyo,
        _ => GameObjectiveType.None,
    };

    /// <summary>
    /// Fills <paramref name="objectives"/> with the goals of a stage, in the order colours 0 to 5, documents, boxes,
    /// off-work blocks, ice objects, yoyos, grass, leaving out counts of 0 or less. The container is cleared
    /// first (pass an ordered dictionary where the order matters); nothing without a container.
    /// </summary>
    public static void GetStageObjectives(int stage_number, IDictionary<GameObjectiveType, int>? objectives)
    {
        if (objectives == null) return;
        objectives.Clear();
        var stage = OpenStage(stage_number);
        if (stage == null) return;
        void Add(GameObjectiveType type, int count)
        {
            if (count > 0) objectives[type] = count;
        }
        Add(GameObjectiveType.BlockNormal0, stage.req_puzzle_0);
        Add(GameObjectiveType.BlockNormal1, stage.req_puzzle_1);
        Add(GameObjectiveType.BlockNormal2, stage.req_puzzle_2);
        Add(GameObjectiveType.BlockNormal3, stage.req_puzzle_3);
        Add(GameObjectiveType.BlockNormal4, stage.req_puzzle_4);
        Add(GameObjectiveType.BlockNormal5, stage.req_puzzle_5);
        Add(GameObjectiveType.Document, stage.req_paper);
        Add(GameObjectiveType.Box, stage.req_box);
        Add(GameObjectiveType.OffWork, stage.req_off_work);
        Add(GameObjectiveType.IceObject, stage.req_buried_char);
        Add(GameObjectiveType.Yoyo, stage.req_yoyo);
        Add(GameObjectiveType.Grass, stage.req_turf);
    }

    /// <summary>The stage record from the catalogue, else straight from the design data; null when there is none.</summary>
    internal static GDEStageData? OpenStage(int stage_number)
    {
        var fromCatalogue = DataManager.InstanceOrNull?.GetStageData(stage_number);
        if (fromCatalogue != null) return fromCatalogue;
        var key = GameDataKeys.StageKey(stage_number);
        return DesignData.HasItem(key) ? new GDEStageData(key) : null;
    }

    /// <summary>Index into the block icon sheet of a goal kind's icon.</summary>
    public static int GetBlockIconIndex(GameObjectiveType objective_type) => objective_type switch
    {
        GameObjectiveType.BlockNormal0 => 2,
        GameObjectiveType.BlockNormal1 => 3,
        GameObjectiveType.BlockNormal2 => 0,
        GameObjectiveType.BlockNormal3 => 4,
        GameObjectiveType.BlockNormal4 => 5,
        GameObjectiveType.BlockNormal5 => 1,
        GameObjectiveType.Document => 6,
        GameObjectiveType.OffWork => 8,
        GameObjectiveType.Box => 7,
        GameObjectiveType.IceObject => 9,
        GameObjectiveType.Yoyo => 12,
        GameObjectiveType.Grass => 13,
        _ => 0,
    };

    /// <summary>True for the goals whose counted pieces fly a goal particle to the goal display.</summary>
    public static bool ValidateGoalParticleType(GameObjectiveType objective_type) => objective_type switch
    {
        >= GameObjectiveType.BlockNormal0 and <= GameObjectiveType.BlockNormal5 => true,
        GameObjectiveType.OffWork or GameObjectiveType.IceObject or GameObjectiveType.Yoyo => true,
        _ => false,
    };

    // ---- application facts ----

    public static int GetVersionNumber() => GetVersionNumber(Device.ApplicationVersion);

    /// <summary>"a.b.c" as a * 10000 + b * 100 + c; -1 for anything that is not three whole non-negative numbers.</summary>
    public static int GetVersionNumber(string? version)
    {
        if (string.IsNullOrEmpty(version)) return -1;
        var parts = version.Split('.');
        if (parts.Length != 3) return -1;
        var values = new int[3];
        for (int i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, _kInvariant, out values[i])) return -1;
        }
        long number = values[0] * 10000L + values[1] * 100L + values[2];
        return number > int.MaxValue ? -1 : (int)number;
    }

    /// <summary>Android 1, iOS 2, anything else 9.</summary>
    public static int GetPlatformNumber() => Device.PlatformCode is 1 or 2 ? Device.PlatformCode : 9;

    public static bool IsInternetReachable() => Device.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>True when the network is reachable; otherwise shows the network error as an OK message whose
    /// button runs <paramref name="reconnect"/> (when given) and returns false. A given
    /// <paramref name="message"/> replaces the common network error text.</summary>
    public static bool ValidateConnection(Action? reconnect, string? message)
    {
        if (IsInternetReachable()) return true;
        var text = string.IsNullOrEmpty(message) ? GameSeams.Tr("Common/network_error_common") : message;
        GameSeams.ShowModal(ModalDialogueType.OK, GameSeams.Tr("Common/notice"), text, reconnect, null);
        return false;
    }

    public static bool ValidateConnection(Action? reconnect) => ValidateConnection(reconnect, null);
    public static bool ValidateConnection(string? message) => ValidateConnection(null, message);
    public static bool ValidateConnection() => ValidateConnection(null, null);

    // ---- effects ----

    /// <summary>
    /// A pooled particle effect by template name (through its pool row), placed under <paramref name="parent"/>
    /// at <paramref name="position"/> plus <paramref name="local_offset"/>, turned by <paramref name="rotation"/>
    /// degrees, with its destroy type and duration. Null when the pool has no such effect; a copy that is not a
    /// particle effect goes back to the pool.
    /// </summary>
    public static GameObject? CreateEffect(string effect_name, Transform? parent, Vector3 position, Vector3 local_offset,
        float rotation, ParticleController.EDestroyType destroy_type, float duration)
    {
        var pool = ObjectPoolManager.Instance;
        var copy = pool?.Get(effect_name);
        if (pool == null || copy == null) return null;
        var controller = copy.GetComponent<ParticleController>();
        if (controller == null)
        {
            Log.Error($"[Effect] {effect_name} is not a particle effect");
            pool.Return(copy);
            return null;
        }
        controller.Duration = duration;
        controller.DestroyType = destroy_type;
        controller.Use(parent);
        copy.Transform.Position = position;
        copy.Transform.LocalPosition += local_offset;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>At the parent's position; nothing without a parent.</summary>
    public static GameObject? CreateEffect(string effect_name, Transform? parent) =>
        parent == null ? null
            : CreateEffect(effect_name, parent, parent.Position, Vector3.Zero, 0f, ParticleController.EDestroyType.OnEndPlay, 0f);

    public static GameObject? CreateEffect(string effect_name, Vector3 position, Transform? parent) =>
        CreateEffect(effect_name, parent, position, Vector3.Zero, 0f, ParticleController.EDestroyType.OnEndPlay, 0f);

    /// <summary>Lives for <paramref name="duration"/> seconds.</summary>
    public static GameObject? CreateEffect(string effect_name, Vector3 position, float duration, Transform? parent) =>
        CreateEffect(effect_name, parent, position, Vector3.Zero, 0f, ParticleController.EDestroyType.FixedDuration, duration);

    public static GameObject? CreateEffect(string effect_name, Vector3 position, Transform? parent, float rotation) =>
        CreateEffect(effect_name, parent, position, Vector3.Zero, rotation, ParticleController.EDestroyType.OnEndPlay, 0f);

    // ---- region ----

    private static readonly string[] _kEeaCountries =
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "EL", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "NO", "IS", "LI",
    };

    // Languages whose code is not the code of the EEA country they are spoken in, but which are spoken
    // nowhere else: Czech, Danish, Estonian, Swedish, Slovenian, Serbo-Croatian (Croatia).
    private static readonly string[] _kEeaLanguagesOnly = { "CS", "DA", "ET", "SV", "SL", "SH" };

    private static readonly Dictionary<string, string> _kLanguageCodes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Afrikaans"] = "AF", ["Arabic"] = "AR", ["Basque"] = "EU", ["Belarusian"] = "BY", ["Bulgarian"] = "BG",
        ["Catalan"] = "CA", ["Chinese"] = "ZH", ["Czech"] = "CS", ["Danish"] = "DA", ["Dutch"] = "NL",
        ["English"] = "EN", ["Estonian"] = "ET", ["Faroese"] = "FO", ["Finnish"] = "FI", ["French"] = "FR",
        ["German"] = "DE", ["Greek"] = "EL", ["Hebrew"] = "IW", ["Hungarian"] = "HU", ["Icelandic"] = "IS",
        ["Indonesian"] = "IN", ["Italian"] = "IT", ["Japanese"] = "JA", ["Korean"] = "KO", ["Latvian"] = "LV",
        ["Lithuanian"] = "LT", ["Norwegian"] = "NO", ["Polish"] = "PL", ["Portuguese"] = "PT", ["Romanian"] = "RO",
        ["Russian"] = "RU", ["SerboCroatian"] = "SH", ["Slovak"] = "SK", ["Slovenian"] = "SL", ["Spanish"] = "ES",
        ["Swedish"] = "SV", ["Thai"] = "TH", ["Turkish"] = "TR", ["Ukrainian"] = "UK", ["Vietnamese"] = "VI",
        ["ChineseSimplified"] = "ZH", ["ChineseTraditional"] = "ZH",
    };

    // ISO 639-1 codes of locales that the table above spells differently.
    private static readonly Dictionary<string, string> _kLanguageCodeAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["HE"] = "IW", ["ID"] = "IN", ["NB"] = "NO", ["NN"] = "NO", ["HR"] = "SH", ["SR"] = "SH", ["BS"] = "SH", ["BE"] = "BY",
    };

    // Countries of the European Economic Area by their ISO 3166 codes (Greece is "GR" here, "EL" in the EU's list).
    private static readonly string[] _kEeaRegions =
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "NO", "IS", "LI",
    };

    /// <summary>The language name ("Korean") of a two-letter language code ("ko"), or null for a code outside the table.</summary>
    public static string? LanguageName(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        if (_kLanguageCodeAliases.TryGetValue(code, out var alias)) code = alias;
        foreach (var (name, c) in _kLanguageCodes)
            if (string.Equals(c, code, StringComparison.OrdinalIgnoreCase)) return name;
        return null;
    }

    /// <summary>The language name of a name or a code as a person would type it ("korean", "Korean", "ko"), or null.</summary>
    public static string? NormalizeLanguage(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var key = text.Replace(" ", "").Replace("-", "").Replace("_", "");
        foreach (var name in _kLanguageCodes.Keys)
            if (string.Equals(name, key, StringComparison.OrdinalIgnoreCase)) return name;
        return text.Length == 2 ? LanguageName(text) : null;
    }

    /// <summary>The two-letter code of the device's system language; "EN" for a language outside the table.</summary>
    public static string GetTwoLetterIsoCode() => LanguageCode(Device.SystemLanguage);

    internal static string LanguageCode(string? language)
    {
        if (string.IsNullOrEmpty(language)) return "EN";
        var key = language.Replace(" ", "").Replace("-", "").Replace("_", "");
        return _kLanguageCodes.TryGetValue(key, out var code) ? code : "EN";
    }

    /// <summary>
    /// Whether the player is in the European Economic Area (which asks for consent at start-up). The system region
    /// (the locale's country) decides when the device gives one: German in Switzerland is outside, English in
    /// Ireland inside. Without a region the language stands in: a language whose code is an EEA country code, or a
    /// language spoken only in an EEA country; English without a region cannot tell and counts as outside.
    /// </summary>
    public static bool IsEeaCountry()
    {
        var region = Device.SystemRegion?.Trim() ?? "";
        if (region.Length > 0) return Array.IndexOf(_kEeaRegions, region.ToUpperInvariant()) >= 0;
        var code = GetTwoLetterIsoCode();
        return Array.IndexOf(_kEeaCountries, code) >= 0 || Array.IndexOf(_kEeaLanguagesOnly, code) >= 0;
    }
}

/// <summary>Development aids; they draw nothing in this build.</summary>
public static class DebugUtility
{
    public static void DrawCircleGizmo(Vector3 position, float radius, Color color) { }
    public static void DrawRectangle(Vector3 position, Vector2 size) { }
}

/// <summary>Editor-side development settings; nothing in the game reads them.</summary>
public sealed class DevelopmentSettings
{
    public int StageNumber { get; set; }
    public bool LoopStage { get; set; }
}
