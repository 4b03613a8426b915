using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// A cover with layers (boxes and chains): shows its layer, loses layers to hits, rides belts with the cell's
/// block, and once its last layer breaks leaves the board, holding its cell a little longer.
/// </summary>
public abstract class LayeredCover : Cover
{
    public enum StateType { Idle = 0, Fill_ConveyorBelt = 1, Destroy = 2 }

    public const int _kDefaultOrderInLayer = 1000;
    private const int _kTutorialOrderInLayer = 2000;
    /// <summary>Seconds the cell stays closed after the cover broke.</summary>
    public const float _kFillDelay = 0.45f;

    internal PieceAnimator? _sanim;
    internal SpriteRenderer? _renderer;
    /// <summary>Picture name before the layer count ("Box_" gives "Box_1".."Box_3").</summary>
    internal string _spritePrefix = "";
    private StateType _state;
    private CellTravel _travel;
    private EventManager.EventDelegate<EvntInGameActiveItemState>? _onActiveItemState; // made once, for every use

    public StateType State => _state;
    public override int UpdateOrder => UpdateOrders.Piece;

    protected static GameManager? Gm => GameManager.Live;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _state = StateType.Idle;
        _fillConveyorBelt = false;
        if (_renderer != null) _renderer.SortingOrder = _kDefaultOrderInLayer + Coord.y;
        ShowGrade();
        if (_sanim != null)
        {
            _sanim.SetAnimation(StepName(Grade, "Idle"), true);
            _sanim.Color = Color.White;
        }
        BoardEvents.Listen(_onActiveItemState ??= OnEvent);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        StopAllRoutines();
        BoardEvents.Unlisten(_onActiveItemState ??= OnEvent);
    }

    public static string StepName(int grade, string what)
    {
        if (!_stepNames.TryGetValue((grade, what), out var name)) _stepNames[(grade, what)] = name = "Step" + (grade + 1) + "_" + what;
        return name;
    }

    // The clips' names, put together once.
    private static readonly Dictionary<(int Grade, string What), string> _stepNames = new();

    private void ShowGrade()
    {
        if (_renderer == null || _spritePrefix.Length == 0) return;
        _renderer.Sprite = ObstacleArt.Get(ArtPaths.Covers, _spritePrefix + Math.Clamp(Grade + 1, 1, 3));
    }

    public override void Grab()
    {
        if (_state == StateType.Destroy || _sanim == null) return;
        _sanim.SetAnimation(StepName(Grade, "Touch"), false);
        _sanim.AddAnimation(StepName(Grade, "Idle"), true);
    }

    /// <summary>Shows the layer after <see cref="Cover.Grade"/> was lowered.</summary>
    public void ChangeGrade()
    {
        ShowGrade();
        if (_sanim == null) return;
        _sanim.SetAnimation(StepName(Grade + 1, "Break"), false);
        _sanim.AddAnimation(StepName(Grade, "Idle"), true);
    }

    /// <summary>Loses one layer; the last one takes the cover off the board.</summary>
    protected void LoseLayer(string sound)
    {
        if (_state == StateType.Destroy || Grade < 0) return;
        Grade--;
        BoardSound.PlayLimited(sound);
        if (Grade < 0) RunRoutine(DestroyProcess());
        else ChangeGrade();
    }

    private IEnumerator<object?> DestroyProcess()
    {
        _state = StateType.Destroy;
        var gm = Gm;
        gm?.RequestRemoveCover(Identifier);
        gm?.Blasts.Add(Coord, _kFillDelay, CellOccupationFlag.Occupation);
        if (_sanim != null)
        {
            int entry = _sanim.SetAnimation(StepName(0, "Break"), false);
            yield return _sanim.WaitForComplete(entry);
        }
        if (Occupied) BoardPool.Return(GameObject);
    }

    public override void AssignStateFillConveyorBelt(Point coord)
    {
        _travel.StartBeltStep(Gm?.IsAdjacentCoord(coord, Coord) ?? false);
        Coord = coord;
        if (_state != StateType.Destroy) _state = StateType.Fill_ConveyorBelt;
        _fillConveyorBelt = true;
        SetUpdateDormant(false);
    }

    protected override void Update()
    {
        if (!_fillConveyorBelt) { SetUpdateDormant(true); return; } // only a belt's step moves a cover
        if (!_travel.BeltStep(Transform, Coord, Time.DeltaTime)) return;
        _fillConveyorBelt = false;
        if (_state == StateType.Fill_ConveyorBelt) _state = StateType.Idle;
        if (_renderer != null) _renderer.SortingOrder = _kDefaultOrderInLayer + Coord.y;
    }

    /// <summary>Covers are dimmed only while the third hammer is aimed.</summary>
    private void OnEvent(EvntInGameActiveItemState e)
    {
        if (e.ItemType != InGameItemType.Play_Hammer3 || _sanim == null) return;
        if (e.State == ActiveItemState.Casting) _sanim.Color = new Color(0.2f, 0.2f, 0.2f, 1f);
        else if (e.State is ActiveItemState.Hit or ActiveItemState.Cancel) _sanim.Color = Color.White;
    }

    public bool IsDimmed => _sanim != null && _sanim.Color.R < 0.5f;

    public void OnSelectedTutorialTarget() { if (_renderer != null) _renderer.SortingOrder = _kTutorialOrderInLayer + Coord.y; }
    public void OnResetTutorialTarget() { if (_renderer != null) _renderer.SortingOrder = _kDefaultOrderInLayer + Coord.y; }
}

/// <summary>A box: explosions and matches next to it each take a layer; the block inside stays out of matches.</summary>
public class CoverBox : LayeredCover
{
    public CoverBox()
    {
        CoverType = BlockType.CoverBox;
        EnableClustering = false;
        _spritePrefix = "Box_";
    }

    public override void OnExplosion() => Explode();
    public override void OnClusteringBreak(ClusteringSourceType sourceType) => Explode();

    public override void Grab()
    {
        base.Grab();
        BoardSound.PlayLimited("Puzzle_Chest_Touch");
    }

    public void Explode() => LoseLayer("Puzzle_Chest_Break");
}

/// <summary>A chain: only explosions take a layer; the chained block still matches (the match breaks the chain).</summary>
public class CoverChain : LayeredCover
{
    public CoverChain()
    {
        CoverType = BlockType.CoverChain;
        EnableClustering = true;
        _spritePrefix = "Chain_";
    }

    /// <summary>Effects shown by chain hits, for tests.</summary>
    public int EffectsShown { get; private set; }

    public override void OnExplosion() => Explode();

    public override void Grab()
    {
        base.Grab();
        BoardSound.PlayLimited("Puzzle_Bine_Touch");
    }

    public void Explode()
    {
        if (State == StateType.Destroy || Grade < 0) return;
        var gm = Gm;
        if (BoardPool.Get("Cover_Box_Explosion") is { } fx && fx.GetComponent<ObjectPoolEntry>() is { } entry)
        {
            fx.Transform.Position = Transform.Position;
            entry.Use(gm?.ParentParticles);
            fx.Transform.Position = Transform.Position;
        }
        EffectsShown++;
        LoseLayer("Puzzle_Bine_Break");
    }
}
