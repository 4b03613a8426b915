using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Registers every stage script as a pool template of category "Tutorial", named as its class.</summary>
public static class TutorialTemplates
{
    public static readonly (string Name, Func<Tutorial> Make)[] All =
    {
        ("TutorialGamePlay001", () => new TutorialGamePlay001()),
        ("TutorialGamePlay002", () => new TutorialGamePlay002()),
        ("TutorialGamePlay004", () => new TutorialGamePlay004()),
        ("TutorialGamePlay011", () => new TutorialGamePlay011()),
        ("TutorialGamePlay019", () => new TutorialGamePlay019()),
        ("TutorialGamePlay021", () => new TutorialGamePlay021()),
        ("TutorialGamePlay166", () => new TutorialGamePlay166()),
        ("TutorialGamePlay201", () => new TutorialGamePlay201()),
        ("TutorialGamePlay003", () => new TutorialGamePlay003()),
        ("TutorialGamePlay005", () => new TutorialGamePlay005()),
        ("TutorialGamePlay006", () => new TutorialGamePlay006()),
        ("TutorialGamePlay007", () => new TutorialGamePlay007()),
        ("TutorialGamePlay008", () => new TutorialGamePlay008()),
        ("TutorialGamePlay009", () => new TutorialGamePlay009()),
        ("TutorialGamePlay013", () => new TutorialGamePlay013()),
        ("TutorialGamePlay036", () => new TutorialGamePlayTilePages(BlockType.TileIce, "Tutorial/gameplay_36_001", "Tutorial/gameplay_36_002")),
        ("TutorialGamePlay061", () => new TutorialGamePlayTilePages(BlockType.TileConveyorBelt, "Tutorial/gameplay_61_001")),
        ("TutorialGamePlay076", () => new TutorialGamePlay076()),
        ("TutorialGamePlay096", () => new TutorialGamePlay096()),
        ("TutorialGamePlay131", () => new TutorialGamePlay131()),
    };

    public static void EnsureRegistered()
    {
        foreach (var (name, make) in All)
        {
            string path = $"Prefabs/{InGameTutorial.PoolCategory}/{name}";
            if (Assets.HasTemplate(path)) continue;
            Assets.RegisterTemplate(path, () =>
            {
                var go = new GameObject(name);
                var script = make();
                go.AddComponent(script);
                (script as TutorialScript)?.BuildTemplate();
                return go;
            });
        }
    }
}

/// <summary>Shared lesson shapes: lift cells, point, talk, wait for the taught move; pages closed by a tap.</summary>
public abstract class TutorialScript : Tutorial
{
    protected static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>Hook for scripts whose template carries interface parts of its own.</summary>
    public virtual void BuildTemplate() { }

    /// <summary>The cells whose removal (by any cause) ends lesson n, or the cells a swap must start from.</summary>
    protected Point[] RemovalTargets = Array.Empty<Point>();
    protected Point[] SwapSources = Array.Empty<Point>();
    protected bool[]? SwapLessons;

    public override void OnStartTutorial()
    {
        Listen<EvntInGameBlockDestroyed>(OnEvent);
        Listen<EvntInGameBlockSwap>(OnEvent);
    }

    public override void OnEndTutorial()
    {
        Unlisten<EvntInGameBlockDestroyed>(OnEvent);
        Unlisten<EvntInGameBlockSwap>(OnEvent);
    }

    private bool IsSwapLesson(int i) => SwapLessons != null && i >= 0 && i < SwapLessons.Length && SwapLessons[i];

    public void OnEvent(EvntInGameBlockDestroyed e)
    {
        int i = _lessonFlagIndex;
        if (IsSwapLesson(i) || i < 0 || i >= RemovalTargets.Length) return;
        if (e.Coord == RemovalTargets[i]) MarkCompleteCurrentLesson();
    }

    public void OnEvent(EvntInGameBlockSwap e)
    {
        int i = _lessonFlagIndex;
        if (!IsSwapLesson(i) || i >= SwapSources.Length) return;
        if (e.CoordSource == SwapSources[i]) MarkCompleteCurrentLesson();
    }

    /// <summary>
    /// One board lesson: cover, lift, finger, chat, wait for lesson <paramref name="index"/>, then clean up. The
    /// kept (role None) block is put back as the object it was, wherever it now stands.
    /// </summary>
    protected IEnumerator<object?> BoardLesson(int index, (Point Cell, TutorialRecommendType Role, DirectionType Dir)[] lifts,
        (Point Cell, TutorialFingerModeType Mode)? finger, string term, Vector2 chatPosition)
    {
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverWorld();
        var kept = new List<Block>();
        foreach (var (cell, role, dir) in lifts)
        {
            var b = Lift(cell, role, dir);
            if (b != null && role == TutorialRecommendType.None) kept.Add(b);
        }
        if (finger is { } f) p?.ShowFinger(InGameTutorial.CellWorld(f.Cell), f.Mode);
        Chat(term, chatPosition);
        ExpectFrom(lifts);
        yield return WaitLesson(index);
        AddLessonFlagIndex();
        foreach (var b in kept) Reset(b);
        HideChat();
        p?.HideCoverWorld();
        p?.HideFinger();
    }

    /// <summary>The move a board lesson allows: its Swap block toward its direction, else a double touch on its Use block.</summary>
    protected void ExpectFrom((Point Cell, TutorialRecommendType Role, DirectionType Dir)[] lifts)
    {
        foreach (var (cell, role, dir) in lifts)
            if (role == TutorialRecommendType.Swap) { Expect(TutorialStepKind.Swap, cell, StageMapAuthoringCheck.Step(cell, dir)); return; }
        foreach (var (cell, role, _) in lifts)
            if (role == TutorialRecommendType.Use) { Expect(TutorialStepKind.DoubleTap, cell); return; }
        ExpectNothing();
    }

    /// <summary>An information page: top cover (visible with its message, or an invisible catcher), chat, tap.</summary>
    protected IEnumerator<object?> Page(string term, Vector2 anchor, Vector2 position, bool visible = true)
    {
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverTopmost(visible ? 1f : 0f, true);
        Chat(term, anchor, position);
        yield return TapProcess();
        p?.HideCoverTopmost();
        HideChat();
    }

    protected static (Point, TutorialRecommendType, DirectionType) B(int x, int y) => (new Point(x, y), TutorialRecommendType.Basic, DirectionType.None);
    protected static (Point, TutorialRecommendType, DirectionType) N(int x, int y) => (new Point(x, y), TutorialRecommendType.None, DirectionType.None);
    protected static (Point, TutorialRecommendType, DirectionType) U(int x, int y) => (new Point(x, y), TutorialRecommendType.Use, DirectionType.None);
    protected static (Point, TutorialRecommendType, DirectionType) S(int x, int y, DirectionType d) => (new Point(x, y), TutorialRecommendType.Swap, d);
}

/// <summary>The first swap, then the goal counter.</summary>
public sealed class TutorialGamePlay001 : TutorialScript
{
    public GameObject? _goGoalGui;
    public RectTransform? _rttrTopArea;
    public Text? _txtGoalCount;
    private bool _flagStep1, _flagStep2;
    private int _goalParticleCounter;
    private int _keptRedWeight = -1;
    public static readonly Point Target = new(5, 6);

    public bool FlagStep1 => _flagStep1;
    public bool FlagStep2 => _flagStep2;

    private HudNumberCopy? _goal;

    /// <summary>The page's copy of the red goal.</summary>
    public HudNumberCopy? Copy => _goal;

    public override void BuildTemplate()
    {
        _goal = HudNumberCopy.BuildGoal(Transform, GameObjectiveType.BlockNormal0);
        _goGoalGui = _goal.Go;
        _rttrTopArea = _goal.TopArea;
        _txtGoalCount = _goal.Count;
    }

    public override void OnStartTutorial()
    {
        _goalParticleCounter = 3;
        // A stage that asks for fewer than three red blocks sends fewer flights; the page then waits for those.
        // The count is read before any match, so flights already on their way are not missed.
        if (Board is { } board && board.GetObjectiveCount(GameObjectiveType.BlockNormal0) is var asked and >= 0 and < 3)
            _goalParticleCounter = asked;
        _flagStep1 = _flagStep2 = false;
        _goGoalGui?.SetActive(false);
        if (_rttrTopArea != null && UIGameManager.InstanceOrNull is { } ui) _rttrTopArea.AnchoredPosition = ui.GetMainTopMenuPosition();
        Listen<EvntInGameBlockDestroyed>(OnStep1);
        Listen<EvntInGameGoalParticleArrival>(OnStep2);
    }

    public override void OnEndTutorial()
    {
        Unlisten<EvntInGameBlockDestroyed>(OnStep1);
        Unlisten<EvntInGameGoalParticleArrival>(OnStep2);
        // Ended early by the result: red blocks must keep spawning after a continue.
        RestoreRed();
        _goGoalGui?.SetActive(false);
    }

    private void RestoreRed()
    {
        if (_keptRedWeight < 0) return;
        Board?.SetBlockColorWeight(BlockColorType.Red, _keptRedWeight);
        _keptRedWeight = -1;
    }

    public void OnStep1(EvntInGameBlockDestroyed e)
    {
        if (e.Coord == Target) _flagStep1 = true;
    }

    public void OnStep2(EvntInGameGoalParticleArrival e)
    {
        if (e.ObjectiveType != GameObjectiveType.BlockNormal0 || _goalParticleCounter <= 0) return;
        if (--_goalParticleCounter == 0) _flagStep2 = true;
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        var board = Board;
        _keptRedWeight = board?.GetBlockWeight(BlockColorType.Red) ?? -1;
        board?.SetBlockColorWeight(BlockColorType.Red, 0);

        if (p != null) yield return p.ShowCoverWorld();
        Lift(new Point(4, 6), TutorialRecommendType.Basic);
        Lift(new Point(5, 6), TutorialRecommendType.Basic);
        Lift(new Point(6, 5), TutorialRecommendType.Swap, DirectionType.Bottom);
        var kept = Lift(new Point(6, 6), TutorialRecommendType.None);
        p?.ShowFinger(InGameTutorial.CellWorld(new Point(6, 5)), TutorialFingerModeType.Down);
        Chat("Tutorial/gameplay_01_001", Mid, new Vector2(0, 200));
        Expect(TutorialStepKind.Swap, new Point(6, 5), new Point(6, 6));
        while (!_flagStep1) yield return null;
        ExpectNothing();
        Reset(kept);
        HideChat();
        p?.HideCoverWorld();
        p?.HideFinger();

        if (_goalParticleCounter == 0) _flagStep2 = true;
        while (!_flagStep2) yield return null;
        if (p != null) yield return p.ShowCoverTopmost(1f, true);
        yield return new WaitForSeconds(0.25f);
        _goal?.Show(board?.GetObjectiveCount(GameObjectiveType.BlockNormal0) ?? 0);
        Chat("Tutorial/gameplay_01_002", new Vector2(0.5f, 1f), new Vector2(0, -420));
        yield return TapProcess();
        p?.HideCoverTopmost();
        _goGoalGui?.SetActive(false);
        RestoreRed();
        HideChat();
    }
}

/// <summary>Boxes: a first match, then a page that lifts the boxes and shows how many the goal still asks for.</summary>
public sealed class TutorialGamePlay003 : TutorialScript
{
    public static readonly Point[] Boxes = { new(6, 6), new(4, 7), new(5, 7), new(6, 7), new(4, 8), new(5, 8), new(6, 8) };
    private HudNumberCopy? _goal;

    /// <summary>The copy of the box goal's count shown on the page, null when hidden.</summary>
    public string? ShownGoalCount => _goal?.Go is { ActiveSelf: true } ? _goal.Count?.Value : null;
    /// <summary>The page's copy of the box goal.</summary>
    public HudNumberCopy? Copy => _goal;

    public override void BuildTemplate() => _goal = HudNumberCopy.BuildGoal(Transform, GameObjectiveType.Box);

    public override void OnStartTutorial()
    {
        base.OnStartTutorial();
        InitializeLessonFlags(1);
        RemovalTargets = new[] { new Point(4, 5) };
        _goal?.Place();
    }

    public override void OnEndTutorial()
    {
        base.OnEndTutorial();
        _goal?.Hide();
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        yield return BoardLesson(0, new[] { B(3, 5), B(5, 5), S(4, 4, DirectionType.Bottom), N(4, 5) },
            null, "Tutorial/gameplay_03_001", new Vector2(0, 250));
        yield return new WaitForSeconds(1.5f);
        var p = CtrlParent;
        if (p != null)
        {
            p.StartRoutine(p.ShowCoverTopmost(0f, true));
            yield return p.ShowCoverWorld();
        }
        var covers = Boxes.Select(LiftCover).ToList();
        _goal?.Show(Board?.GetObjectiveCount(GameObjectiveType.Box) ?? 0);
        Chat("Tutorial/gameplay_03_002", new Vector2(0.5f, 1f), new Vector2(0, -420));
        yield return TapProcess();
        p?.HideCoverTopmost();
        foreach (var c in covers) if (c != null && c.IsAlive) c.OnResetTutorialTarget();
        _goal?.Hide();
        p?.HideCoverWorld();
        HideChat();
    }
}

/// <summary>Ice cream: a T shape makes it, then a double tap sets it off.</summary>
public sealed class TutorialGamePlay005 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        InitializeLessonFlags(2);
        RemovalTargets = new[] { new Point(5, 4), new Point(5, 6) };
        yield return BoardLesson(0, new[] { B(4, 4), B(6, 4), B(5, 5), B(5, 6), S(5, 3, DirectionType.Bottom), N(5, 4) },
            null, "Tutorial/gameplay_05_001", new Vector2(0, 300));
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(1, new[] { U(5, 6) }, null, "Tutorial/gameplay_05_002", new Vector2(0, 100));
    }
}

/// <summary>Mirror ball: a run of five makes it, then a swap sweeps a colour.</summary>
public sealed class TutorialGamePlay006 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        InitializeLessonFlags(2);
        RemovalTargets = new[] { new Point(5, 6), new Point(-1, -1) };
        SwapSources = new[] { new Point(-1, -1), new Point(5, 6) };
        SwapLessons = new[] { false, true };
        yield return BoardLesson(0, new[] { B(3, 6), B(4, 6), B(6, 6), B(7, 6), S(5, 5, DirectionType.Bottom), N(5, 6) },
            null, "Tutorial/gameplay_06_001", new Vector2(0, 180));
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(1, new[] { S(5, 6, DirectionType.Bottom), N(5, 7) },
            null, "Tutorial/gameplay_06_002", new Vector2(0, 180));
    }
}

/// <summary>A pair of special blocks swapped together, then a page.</summary>
public sealed class TutorialGamePlay008 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        InitializeLessonFlags(1);
        RemovalTargets = new[] { new Point(5, 6) };
        yield return BoardLesson(0, new[] { B(5, 6), S(5, 7, DirectionType.Top) }, null, "Tutorial/gameplay_08_001", new Vector2(0, 150));
        yield return new WaitForSeconds(1.5f);
        yield return Page("Tutorial/gameplay_08_002", Mid, new Vector2(0, 150));
    }
}

/// <summary>One pair swap of special blocks.</summary>
public sealed class TutorialGamePlay009 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        InitializeLessonFlags(1);
        RemovalTargets = new[] { new Point(5, 6) };
        yield return BoardLesson(0, new[] { S(5, 5, DirectionType.Bottom), B(5, 6) }, null, "Tutorial/gameplay_09_001", new Vector2(0, 220));
    }
}

/// <summary>A page about the bottom row: the bottom cells and the taught piece are lifted, an invisible cover waits for a tap.</summary>
public abstract class BottomRowPage : TutorialScript
{
    protected abstract Point[] Lifted { get; }
    protected abstract float HoleShift { get; }
    protected abstract Vector2 HoleSize { get; }
    protected abstract string Term { get; }
    protected abstract Vector2 ChatPosition { get; }
    protected abstract bool PutBack { get; }

    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null)
        {
            p.StartRoutine(p.ShowCoverTopmost(0f, true));
            yield return p.ShowCoverWorld();
            var w = InGameTutorial.CellWorld(new Point(5, 10));
            p.ShowWorldMask(0, new Vector3(w.X, w.Y + HoleShift, 0), HoleSize);
        }
        var lifted = Lifted.Select(c => Lift(c, TutorialRecommendType.None)).Where(b => b != null).ToList();
        Chat(Term, ChatPosition);
        yield return TapProcess();
        p?.HideCoverTopmost();
        if (PutBack) foreach (var b in lifted) Reset(b);
        HideChat();
        p?.HideCoverWorld();
    }
}

public sealed class TutorialGamePlay007 : BottomRowPage
{
    protected override Point[] Lifted => new Point[] { new(3, 10), new(4, 10), new(5, 10), new(6, 10), new(7, 10), new(5, 2) };
    protected override float HoleShift => -0.1f;
    protected override Vector2 HoleSize => new(80, 22);
    protected override string Term => "Tutorial/gameplay_07_001";
    protected override Vector2 ChatPosition => new(0, 370);
    protected override bool PutBack => true;
}

public sealed class TutorialGamePlay013 : BottomRowPage
{
    protected override Point[] Lifted => new Point[] { new(5, 4) };
    protected override float HoleShift => 0.35f;
    protected override Vector2 HoleSize => new(107, 33);
    protected override string Term => "Tutorial/gameplay_13_001";
    protected override Vector2 ChatPosition => new(0, 250);
    // The lifted piece goes back too, so it does not stay drawn over everything.
    protected override bool PutBack => true;
}

/// <summary>Pages over every tile of one kind: each tile and the block on it are lifted, then put back.</summary>
public sealed class TutorialGamePlayTilePages : TutorialScript
{
    private readonly BlockType _tileType;
    private readonly string[] _terms;

    public TutorialGamePlayTilePages(BlockType tileType, params string[] terms) { _tileType = tileType; _terms = terms; }

    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        var cells = new List<Point>();
        Board?.GetAllTileCoordsByType(_tileType, cells);
        if (p != null) yield return p.ShowCoverWorld();
        foreach (var c in cells)
        {
            LiftTile(c);
            Lift(c, TutorialRecommendType.None);
        }
        foreach (var term in _terms) yield return Page(term, Mid, new Vector2(0, 290), visible: false);
        // Looked up again: the blocks may have changed under the pages.
        foreach (var c in cells)
        {
            Board?.GetTileController(c)?.OnResetTutorialTarget();
            Reset(Board?.GetBlockController(c));
        }
        p?.HideCoverWorld();
    }
}

/// <summary>Two pages about the pieces at (3, 7) and (7, 7).</summary>
public sealed class TutorialGamePlay076 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverWorld();
        var lifted = new[] { Lift(new Point(3, 7), TutorialRecommendType.None), Lift(new Point(7, 7), TutorialRecommendType.None) };
        yield return Page("Tutorial/gameplay_76_001", Mid, new Vector2(0, 250), visible: false);
        yield return Page("Tutorial/gameplay_76_002", Mid, new Vector2(0, 250), visible: false);
        foreach (var b in lifted) Reset(b);
        p?.HideCoverWorld();
    }
}

/// <summary>Two pages with two holes at the lower-right corners of (3, 7) and (6, 7).</summary>
public sealed class TutorialGamePlay096 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null)
        {
            yield return p.ShowCoverWorld();
            p.ShowWorldMask(0, InGameTutorial.CellWorld(new Point(3, 7)) + new Vector3(0.35f, -0.35f, 0), new Vector2(32, 62));
            p.ShowWorldMask(1, InGameTutorial.CellWorld(new Point(6, 7)) + new Vector3(0.35f, -0.35f, 0), new Vector2(32, 62));
        }
        yield return Page("Tutorial/gameplay_96_001", Mid, new Vector2(0, 150), visible: false);
        yield return Page("Tutorial/gameplay_96_002", Mid, new Vector2(0, 150), visible: false);
        p?.HideCoverWorld();
    }
}

/// <summary>Two pages: the piece at (2, 8), then a row band and a column band.</summary>
public sealed class TutorialGamePlay131 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverWorld();
        var piece = Lift(new Point(2, 8), TutorialRecommendType.None);
        yield return Page("Tutorial/gameplay_131_001", Mid, Vector2.Zero, visible: false);
        p?.ShowWorldMask(0, InGameTutorial.CellWorld(new Point(5, 8)), new Vector2(106, 20));
        p?.ShowWorldMask(1, InGameTutorial.CellWorld(new Point(8, 5)), new Vector2(20, 106));
        yield return Page("Tutorial/gameplay_131_002", Mid, new Vector2(0, 360), visible: false);
        Reset(piece);
        p?.HideCoverWorld();
    }
}
