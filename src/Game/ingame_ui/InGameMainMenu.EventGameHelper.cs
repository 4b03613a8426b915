using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The HUD's event-game helper: in an event stage, a button that explains the blocks on the board the player
/// has not yet met in the normal stages, one entry per block type.
/// </summary>
public sealed partial class InGameMainMenu
{
    public const float HelperEntryHeight = 165f, HelperPadding = 15f;

    public GameObject? EventGameHelperPanel, EventGameHelperButton;
    /// <summary>Parent of the helper entries, each named after a block type.</summary>
    public Transform? TrEventGameHelpers;
    public RectTransform? RttrEventHelperPanel;
    public Button? BtnEventGameHelper, BtnEventGameHelperClose;

    private readonly Dictionary<BlockType, GameObject> _eventGameHelpers = new();
    private bool _helpersBuilt, _helperBound;

    public IReadOnlyDictionary<BlockType, GameObject> EventGameHelpers { get { BuildEventGameHelpers(); return _eventGameHelpers; } }
    public bool IsEventGameHelperButtonShown => EventGameHelperButton?.ActiveSelf ?? false;
    public bool IsEventGameHelperShown => EventGameHelperPanel?.ActiveSelf ?? false;

    private void BuildEventGameHelpers()
    {
        if (_helpersBuilt || TrEventGameHelpers == null) return;
        _helpersBuilt = true;
        foreach (var child in TrEventGameHelpers.GameObject.Children)
            if (Enum.TryParse<BlockType>(child.Name, out var type) && Enum.IsDefined(type) && !_eventGameHelpers.ContainsKey(type))
                _eventGameHelpers[type] = child;
    }

    private void BindEventGameHelper()
    {
        if (_helperBound) return;
        _helperBound = true;
        BtnEventGameHelper?.OnClick.AddListener(ShowEventGameHelper);
        BtnEventGameHelperClose?.OnClick.AddListener(HideEventGameHelper);
        EventGameHelperPanel?.SetActive(false);
    }

    /// <summary>When a block type counts as met in the normal stages.</summary>
    public static bool IsUnlockedBlockType(BlockType blockType, int cleared) => blockType switch
    {
        BlockType.SpecialDocMaker => cleared > 75,
        BlockType.SpecialDocument => cleared > 22,
        BlockType.TileIce => cleared > 45,
        BlockType.TileGrass => cleared > 200,
        BlockType.Yoyo => cleared > 130,
        _ => false,
    };

    public bool IsUnlockedBlockType(BlockType blockType) => IsUnlockedBlockType(blockType, CoreManager.InstanceOrNull?.LastClearedStageId ?? 0);

    private static bool OnThisStage(BlockType type) => GameManager.InstanceOrNull?.IsExistBlockTypeInThisLevel(type) ?? false;

    /// <summary>Some explained block type is on this stage and not yet met.</summary>
    public bool IsExistUnlockedBlockType()
    {
        BuildEventGameHelpers();
        return _eventGameHelpers.Keys.Any(t => OnThisStage(t) && !IsUnlockedBlockType(t));
    }

    /// <summary>Run when the HUD shows: only an event stage with unmet blocks offers the helper.</summary>
    public void ProcessEventGameHelper()
    {
        BindEventGameHelper();
        BuildEventGameHelpers();
        EventGameHelperButton.Show(false);
        int shown = 0;
        if (CoreManager.InstanceOrNull?.GameMode == GameMode.Event && IsExistUnlockedBlockType())
        {
            EventGameHelperButton.Show(true);
            foreach (var (type, entry) in _eventGameHelpers)
            {
                bool on = OnThisStage(type) && !IsUnlockedBlockType(type);
                entry.Show(on);
                if (on) shown++;
            }
        }
        if (RttrEventHelperPanel != null)
            RttrEventHelperPanel.SizeDelta = new Vector2(RttrEventHelperPanel.SizeDelta.X, HelperPadding + HelperEntryHeight * shown);
    }

    public void ShowEventGameHelper() => EventGameHelperPanel.Show(true);

    public void HideEventGameHelper() => EventGameHelperPanel.Show(false);
}
