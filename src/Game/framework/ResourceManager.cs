using System.Text;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>What the icon look-up needs to know about a stage's reward animal.</summary>
/// <param name="AnimalKey">Item key of the animal record ("animal_none" or empty: no animal).</param>
/// <param name="Icon">The animal record's icon base name.</param>
/// <param name="CustomString1">The stage's animal variant ("" or "none": no variant).</param>
public sealed record StageAnimalIcon(string AnimalKey, string Icon, string CustomString1);

/// <summary>
/// Icons of rewards, items, currencies, goal blocks and animals, loaded once from the sprite sheets
/// "Icons/Common" and "Icons/Blocks" (by position in the sheet) and "Icons/Animals" and "Icons/EventAnimals"
/// (by sprite name). Every look-up gives null for a key without icon or before <see cref="Initialize"/> loaded it.
/// </summary>
public class ResourceManager : Singleton<ResourceManager>
{
    public const string CommonIconsPath = "Icons/Common";
    public const string BlockIconsPath = "Icons/Blocks";
    public const string AnimalIconsPath = "Icons/Animals";
    public const string EventAnimalIconsPath = "Icons/EventAnimals";

    /// <summary>
    /// The reward animal of a stage by stage number, or null when the stage has no record. Unset: the stage record
    /// "map_{0:D4}" (its <c>reward_animal</c> and <c>custom_string_1</c>).
    /// </summary>
    public static Func<int, StageAnimalIcon?>? StageAnimalLookup;

    private static StageAnimalIcon? StageAnimalFromData(int stage_number)
    {
        var stage = GameUtility.OpenStage(stage_number);
        var animal = stage?.reward_animal;
        if (stage == null || animal == null) return null;
        return new StageAnimalIcon(animal.Key ?? "", animal.icon, stage.custom_string_1);
    }

    /// <summary>Shared scratch text builder.</summary>
    public StringBuilder StringBuilder = new();

    private Dictionary<int, Sprite> _commonIcons = new();
    private Dictionary<int, Sprite> _blockIcons = new();
    private Dictionary<string, Sprite> _animalIcons = new();
    private Dictionary<string, Sprite> _eventAnimalIcons = new();
    private bool _animalsLoaded;

    protected override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        StringBuilder = new StringBuilder();
    }

    /// <summary>Loads the icon sheets over two frames: common and block icons, then animal and event-animal icons.</summary>
    public IEnumerator<object?> Initialize()
    {
        _commonIcons = ByIndex(CommonIconsPath);
        _blockIcons = ByIndex(BlockIconsPath);
        yield return null;
        _animalIcons = ByName(AnimalIconsPath);
        _eventAnimalIcons = ByName(EventAnimalIconsPath);
        _animalsLoaded = true;
    }

    private static Dictionary<int, Sprite> ByIndex(string path)
    {
        var map = new Dictionary<int, Sprite>();
        var sprites = Assets.LoadAllSprites(path);
        for (int i = 0; i < sprites.Length; i++) map[i] = sprites[i];
        return map;
    }

    private static Dictionary<string, Sprite> ByName(string path)
    {
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in Assets.LoadAllSprites(path)) map.TryAdd(s.Name, s);
        return map;
    }

    public Sprite? GetCommonIcon(int icon_index) => _commonIcons.GetValueOrDefault(icon_index);

    public Sprite? GetBlockIcon(int icon_index) => _blockIcons.GetValueOrDefault(icon_index);

    /// <summary>Common-sheet index of a reward type's icon, on and off; -1 for a code without icon.</summary>
    public static int RewardIconIndex(int reward_type, bool on) => reward_type switch
    {
        1 => on ? 0 : 25,
        2 => on ? 3 : 26,
        3 => on ? 1 : 27,
        11 => on ? 12 : 13,
        12 => on ? 10 : 11,
        13 => on ? 16 : 17,
        14 => on ? 14 : 15,
        15 => on ? 18 : 19,
        16 => on ? 20 : 21,
        17 => on ? 22 : 23,
        91 => 24,
        92 => 28,
        _ => -1,
    };

    /// <summary>Common-sheet index of an item's icon, on and off; -1 for no item.</summary>
    public static int InGameItemIconIndex(InGameItemType item_type, bool on)
    {
        int index = item_type switch
        {
            InGameItemType.Booster_Bomb => 12,
            InGameItemType.Booster_MirrorBall => 10,
            InGameItemType.Booster_Turn => 14,
            InGameItemType.Booster_EnhancedRocket => 16,
            InGameItemType.Play_Hammer1 => 18,
            InGameItemType.Play_Hammer2 => 20,
            InGameItemType.Play_Hammer3 => 22,
            _ => -1,
        };
        return index < 0 ? -1 : on ? index : index + 1;
    }

    public Sprite? GetRewardIcon(int reward_type, bool on)
    {
        int index = RewardIconIndex(reward_type, on);
        return index < 0 ? null : GetCommonIcon(index);
    }

    public Sprite? GetInGameItemIcon(InGameItemType item_type, bool on)
    {
        int index = InGameItemIconIndex(item_type, on);
        return index < 0 ? null : GetCommonIcon(index);
    }

    public Sprite? GetMoneyIcon(MoneyType money_type)
    {
        int value = (int)money_type;
        return value is >= 1 and <= 3 ? GetCommonIcon(value - 1) : null;
    }

    /// <summary>The icon of a stage's reward animal; the off form carries "_off" and then, when the stage names an
    /// animal variant, "_" and the variant.</summary>
    public Sprite? GetAnimalIcon(int stage_number, bool on)
    {
        if (!_animalsLoaded || _animalIcons.Count == 0) return null;
        var info = StageAnimalLookup != null ? StageAnimalLookup(stage_number) : StageAnimalFromData(stage_number);
        if (info == null || string.IsNullOrEmpty(info.AnimalKey) || info.AnimalKey == "animal_none") return null;
        if (string.IsNullOrEmpty(info.Icon)) return null;
        string name = info.Icon;
        if (!on)
        {
            name += "_off";
            if (!string.IsNullOrEmpty(info.CustomString1) && info.CustomString1 != "none") name += "_" + info.CustomString1;
        }
        return _animalIcons.GetValueOrDefault(name);
    }

    public Sprite? GetAnimalIcon(string animal_id, bool on)
    {
        if (string.IsNullOrEmpty(animal_id)) return null;
        return _animalIcons.GetValueOrDefault(on ? animal_id : animal_id + "_off");
    }

    public Sprite? GetAnimalBigIcon(string animal_id) =>
        string.IsNullOrEmpty(animal_id) ? null : _animalIcons.GetValueOrDefault(animal_id + "_big");

    public Sprite? GetEventAnimalIcon(string animal_id) =>
        string.IsNullOrEmpty(animal_id) ? null : _eventAnimalIcons.GetValueOrDefault(animal_id);
}

/// <summary>A pair of sprites for an on and an off state.</summary>
public struct OnOffSprite
{
    public Sprite? On;
    public Sprite? Off;

    public OnOffSprite(Sprite? on, Sprite? off) { On = on; Off = off; }

    public readonly Sprite? GetSprite(bool on) => on ? On : Off;
}

/// <summary>Passes animation events up to the object's own handler: the message "OnAnimationEvent" with the event name.</summary>
public class AnimationEventListener : Component
{
    public void OnEvent(string event_name) => GameObject.SendMessageUpwards("OnAnimationEvent", event_name, requireReceiver: true);
}

/// <summary>A label with a shadow copy behind it; both show the same text.</summary>
public struct BgText
{
    public Brindlemoor.Engine.UI.Text? Text;
    public Brindlemoor.Engine.UI.Text? Back;

    public BgText(Brindlemoor.Engine.UI.Text? text, Brindlemoor.Engine.UI.Text? back) { Text = text; Back = back; }

    public readonly void SetText(Caption text)
    {
        if (Text != null) text.ApplyTo(Text);
        if (Back != null) text.ApplyTo(Back);
    }
}
