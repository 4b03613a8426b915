/*
 * Turns a chapter's scene objects into a table of levels keyed by stage number, and scrolls,
 * refreshes and picks from that map. Use runs the set-up in order: the object's name gives the
 * chapter data, the data gives each level its stage number, and the table then serves the animals,
 * the slots and the centring. The rescue methods look their stage up in the same table and do
 * nothing when it is not there. ProcessScroll moves all the layers together within the area, and
 * Update lets a tap through to PickAnimals only when nothing else in the lobby has priority.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// The world map of one chapter, a pooled object: three scenery layers that scroll with parallax, a row of
/// levels with their slot looks and animals, and the bounds of the area. Taps on animals make them react.
/// </summary>
public sealed class WorldChapter : ObjectPoolEntry
{
    /// <summary>
    /// World units per dragged pixel: a drag of 100 moves Env/3 by 0.5. The other two ratios are
    /// shares of that movement, so Env/2 moves by 0.09 and Env/1 by 0.025.
    /// </summary>
    public const float ScrollRatio = 0.005f;
    public const float ScrollRatioEnv2 = 0.18f;
    public const float ScrollRatioEnv1 = 0.05f;
    public const string AnimalLayer = "Animal";

    /// <summary>
    /// What was found under one level's object; any part may be missing. Slots keeps the child
    /// order, which UpdateSlots relies on: passed, current, ahead.
    /// </summary>
    public sealed class LevelInfo
    {
        public GameObject? Animal;
        public WorldAnimal? AnimalController;
        public Transform? TrSlot;
        public List<GameObject>? Slots;
    }

    private Transform? _trEnv1, _trEnv2, _trEnv3, _trLevels, _trAreaStart, _trAreaEnd;
    private GDE.GDEChapterData? _data;
    private readonly Dictionary<int, LevelInfo> _levels = new();
    /// <summary>
    /// Reused for every tap; its length is what limits a tap to four hits.
    /// </summary>
    private readonly RaycastHit2D[] _raycastCache = new RaycastHit2D[4];

    public GDE.GDEChapterData? Data => _data;
    /// <summary>
    /// Falls back to 1 without data, so a caller that must know whether the chapter was found
    /// should check Data.
    /// </summary>
    public int ChapterNumber => _data?.sequence ?? 1;
    public IReadOnlyDictionary<int, LevelInfo> Levels => _levels;
    public Transform? FrontLayer => _trEnv3;

    protected override void Awake()
    {
        _trEnv1 = GameObject.Find("Env/1")?.Transform;
        _trEnv2 = GameObject.Find("Env/2")?.Transform;
        _trEnv3 = GameObject.Find("Env/3")?.Transform;
        _trLevels = GameObject.Find("Levels")?.Transform;
        _trAreaStart = GameObject.Find("Base/Areas/Start")?.Transform;
        _trAreaEnd = GameObject.Find("Base/Areas/End")?.Transform;
    }

    public override void Use(Transform? parent)
    {
        // The order matters: the levels need the chapter's first stage, the animals and slots need
        // the table, and centring needs the slot transforms.
        base.Use(parent);
        AssignData();
        InitializeLevels();
        InitiateLevels();
        CenterTheCurrentLevel();
    }

    /// <summary>The chapter number in a name such as "Chapter_0003" or "Chapter_0003(Clone)"; null when it has none.</summary>
    public static int? ParseChapterNumber(string name)
    {
        // Only the second part counts: "Chapter_0003_B" would give 3, while "Chapter" has a single
        // part and gives null.
        var parts = name.Replace("(Clone)", "").Split('_');
        return parts.Length >= 2 && int.TryParse(parts[1], out int n) ? n : null;
    }

    private void AssignData()
    {
        var n = ParseChapterNumber(GameObject.Name);
        // Without a number or its data the chapter stays null, which leaves the table empty and
        // skips the centring.
        _data = n is int k ? DataManager.InstanceOrNull?.GetChapterData(k) : null;
    }

    private void InitializeLevels()
    {
        // A pooled object can be used again, so the entries of its earlier use are dropped first.
        _levels.Clear();
        if (_trLevels == null || _data == null) return;
        foreach (var child in _trLevels.GameObject.Children)
        {
            // Children whose names are not whole numbers are not levels and are passed over.
            if (!int.TryParse(child.Name, out int level)) continue;
            // Level names count from 1 within the chapter: level 3 of a chapter starting at stage
            // 21 is stage 21 + 3 - 1 = 23.
            int stage = level + _data.start - 1;
            var info = new LevelInfo { Animal = child.Find("Animal") };
            info.AnimalController = info.Animal?.GetComponent<WorldAnimal>();
            var slot = child.Find("Slot");
            if (slot != null)
            {
                info.TrSlot = slot.Transform;
                info.Slots = slot.Children.ToList();
            }
            // If two children give the same number, such as "3" and "03", the first is kept and no
            // exception is thrown.
            _levels.TryAdd(stage, info);
        }
    }

    private void InitiateLevels()
    {
        var core = CoreManager.InstanceOrNull;
        int cleared = core?.LastClearedStageId ?? 0;
        foreach (var (stage, info) in _levels)
        {
            if (info.Animal == null) continue;
            // With stage 22 as the last one cleared, the animal of 22 is hidden and that of 23 is
            // shown and set up.
            bool show = cleared < stage;
            info.Animal.SetActive(show);
            if (show) info.AnimalController?.OnEnterWorld(stage);
        }
        UpdateSlots(core?.StageNumber ?? 1);
    }

    private void CenterTheCurrentLevel()
    {
        if (_data == null) return;
        // A current stage outside the chapter is moved to its nearest end: in a chapter of stages
        // 21 to 40, stage 45 centres on 40. The Max is there because Clamp throws when the upper
        // bound is below the lower.
        int stage = Math.Clamp(CoreManager.InstanceOrNull?.StageNumber ?? 1, _data.start, Math.Max(_data.start, _data.end));
        if (!GetLevelTransform(stage, out var slot)) return;
        float cameraX = LobbyManager.InstanceOrNull?.GetLobbyCameraPostion().X ?? 0f;
        // The distance that brings the slot under the camera: camera at 0 and slot at 7 give -7,
        // already in world units. The area limits still apply, so a level near the edge may end up
        // off centre.
        ProcessScroll(cameraX - slot.Position.X, false);
    }

    /// <summary>Moves the scenery by a drag (screen pixels with the ratio, or world units without), within the area.</summary>
    public void ProcessScroll(float amount, bool applyScrollRatio)
    {
        var cam = LobbyManager.InstanceOrNull?.LobbyCamera;
        if (cam == null || _trAreaStart == null || _trAreaEnd == null) return;
        // Half the width of the camera's view, which keeps the view's edges, not just its middle,
        // inside the area. With Start at -10, End at 10 and a half width of 2.5, x stays between
        // -7.5 and 7.5.
        float h = cam.OrthographicSize * cam.Aspect;
        float lower = _trAreaStart.Position.X + h;
        float upper = _trAreaEnd.Position.X - h;
        // A view wider than the area keeps the area's middle in view rather than failing.
        if (lower > upper) lower = upper = (lower + upper) / 2f;
        float delta = 0f;
        if (_trEnv3 != null)
        {
            var p = _trEnv3.Position;
            float x = Math.Clamp(p.X + (applyScrollRatio ? ScrollRatio * amount : amount), lower, upper);
            // The movement left after clamping, not the one asked for, so the other layers stop as
            // soon as Env/3 reaches a limit. Without Env/3 it stays 0 and nothing moves.
            delta = x - p.X;
            _trEnv3.Position = new Vector3(x, p.Y, p.Z);
            // The levels take over the whole position, y and z included, so the two stay aligned.
            if (_trLevels != null) _trLevels.Position = _trEnv3.Position;
        }
        if (_trEnv2 != null) _trEnv2.Position += new Vector3(ScrollRatioEnv2 * delta, 0, 0);
        if (_trEnv1 != null) _trEnv1.Position += new Vector3(ScrollRatioEnv1 * delta, 0, 0);
    }

    public bool GetLevelTransform(int stageNumber, out Transform tr)
    {
        // Null whenever the method returns false; callers must test the result before using it.
        tr = null!;
        if (!_levels.TryGetValue(stageNumber, out var info) || info.TrSlot == null) return false;
        tr = info.TrSlot;
        return true;
    }

    /// <summary>Passed, current and ahead looks of every level for the given current stage.</summary>
    public void UpdateSlots(int stageNumber)
    {
        foreach (var (stage, info) in _levels)
        {
            // With current stage 23, level 22 shows slot 0, level 23 slot 1 and level 24 slot 2.
            // Levels with fewer looks switch just those they have.
            if (info.Slots == null || info.Slots.Count == 0) continue;
            info.Slots[0].SetActive(stage < stageNumber);
            if (info.Slots.Count > 1) info.Slots[1].SetActive(stage == stageNumber);
            if (info.Slots.Count > 2) info.Slots[2].SetActive(stage > stageNumber);
        }
    }

    public WorldAnimal? GetAnimalSignController(int stageNumber)
        => _levels.TryGetValue(stageNumber, out var info) ? info.AnimalController : null;

    public void SetUpRescueTargetAnimal(int stageNumber)
    {
        if (!_levels.TryGetValue(stageNumber, out var info)) return;
        // InitiateLevels hides the animals of cleared stages, so this one may have to be switched
        // on again before its rescue.
        info.Animal?.SetActive(true);
        info.AnimalController?.PrepareForRescue(stageNumber);
    }

    public IEnumerator<object?> OnRescueStartAnimalProcess(int stageNumber)
    {
        if (!_levels.TryGetValue(stageNumber, out var info)) yield break;
        // Uses the last cleared stage as the current one, so a level that was just cleared keeps
        // its current look during the rescue instead of its passed one.
        UpdateSlots(CoreManager.InstanceOrNull?.LastClearedStageId ?? 0);
        // Yielding the animal's routine makes this one wait until the rescue has ended.
        if (info.AnimalController != null) yield return info.AnimalController.OnRescueStartProcess();
    }

    public void HideAnimal(int stageNumber)
    {
        if (_levels.TryGetValue(stageNumber, out var info)) info.Animal?.SetActive(false);
    }

    public void PlayAmbientSound()
    {
        var sound = _data?.ambient_sound;
        if (!string.IsNullOrEmpty(sound) && sound != "none") SoundManager.InstanceOrNull?.PlaySound(sound);
    }

    // ---- animal taps ----

    protected override void Update()
    {
        // A tap counts only in the lobby phase, with no pausing window, no stage progress and no
        // character dialogue, and not when the pointer is over the interface.
        var core = CoreManager.InstanceOrNull;
        if (core == null || core.Phase != GamePhaseType.Lobby) return;
        if (UILobbyManager.InstanceOrNull?.IsOpenLobbyMenu() == true) return;
        if (LobbyManager.InstanceOrNull?.OnStageProgress == true) return;
        if (UIManager.InstanceOrNull?.IsOpenCharacterDialogue == true) return;
        if (Input.GetMouseButtonDown(0) && !Engine.UI.EventSystem.IsPointerOverUI()) PickAnimals(Input.MousePosition);
    }

    /// <summary>Every animal under the screen point (up to four) reacts.</summary>
    public int PickAnimals(Vector2 screenPoint)
    {
        var cam = LobbyManager.InstanceOrNull?.LobbyCamera;
        if (cam == null) return 0;
        // Drops the colliders of the previous tap, so none are held or mistaken for new hits.
        Array.Clear(_raycastCache);
        var world = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        int mask = LayerMask.GetMask(AnimalLayer);
        // A zero direction makes the ray a test of the single point, and the mask limits it to the
        // animal layer.
        int hits = Physics2D.RaycastNonAlloc(new Vector2(world.X, world.Y), Vector2.Zero, _raycastCache, float.PositiveInfinity, mask);
        int reacted = 0;
        for (int i = 0; i < hits; i++)
        {
            // The collider may sit on a child of the animal, so the search goes up through its
            // parents.
            var animal = _raycastCache[i].Collider?.GetComponentInParent<WorldAnimal>();
            if (animal == null) continue;
            animal.OnRescueSign();
            animal.PlayTouchSound();
            // Counts hits that led to an animal, so colliders that belong to none are left out of
            // the result.
            reacted++;
        }
        return reacted;
    }
}
