using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The stage tutorial presenter: takes the stage's script from the pool, runs it and ends it, and lends the
/// script its tools — a dim cover over the board with holes, a cover over the whole interface that catches taps,
/// a guide finger, the chat box and the one cell a taught hammer may strike.
/// </summary>
public class InGameTutorial : Component
{
    public const string PoolCategory = "Tutorial";
    public const string TouchMessageTerm = "Tutorial/touch_screen";
    private const float _kFadeSeconds = 0.15f, _kAppearSeconds = 0.3f, _kEndDelay = 0.35f;
    private const int _kCoverWorldOrder = 1900, _kFingerOrder = 3000;
    /// <summary>How dark the top cover is at its full alpha.</summary>
    public const float TopmostDimming = 0.7f;

    // scene parts (built on first use when the scene did not set them)
    public GameObject? _group;
    public GameObject? _coverWorld, _coverTopmost, _finger, _fingerDirection, _fingerTab, _maskTopmost, _touchMessageTopmost;
    public GameObject?[]? _maskWorld;
    public Transform? _trFinger;
    public RectTransform? _rttrCoverTopmost, _rttrMaskTopmost;
    public WorldHole?[]? _rttrMaskWorld;
    public SpriteRenderer? _imgCoverWorld;
    public HoleOverlay? _imgCoverTopmost;
    public TutorialFingerAnimator? _animFingerDirection, _animFingerTab;
    /// <summary>The top cover's own canvas; shown with the group.</summary>
    public GameObject? _canvasTopmost;
    /// <summary>The chat box used when the window manager has none.</summary>
    public GuiTutorial? _chat;

    private GameObject? _goTutorial;
    private Tutorial? _ctrlTutorial;
    private bool _onTutorialProcess, _touchedTopmostPanel;
    private Point _cachedCoord;
    private Routine? _process, _scriptProcess;
    private bool _listening;
    private int _returnCount;

    public bool OnTutorialProcess => _onTutorialProcess;
    /// <summary>True when the stage's result cut the last tutorial short.</summary>
    public bool EndedByResult { get; private set; }
    /// <summary>True once a tutorial started by <see cref="StartTutorial"/> has run to its own end.</summary>
    public bool RanToEnd { get; private set; }
    public Point CachedCoord => _cachedCoord;
    public bool IsTouchedTopmostPanel => _touchedTopmostPanel;
    public Tutorial? Script => _ctrlTutorial;
    /// <summary>How many scripts this presenter has given back to the pool.</summary>
    public int ReturnedScripts => _returnCount;
    public int FingerMode => _finger is { ActiveSelf: true } ? (_fingerTab is { ActiveSelf: true } ? _animFingerTab?.Mode ?? 0 : _animFingerDirection?.Mode ?? 0) : -1;

    public void CacheCoord(Point coord) => _cachedCoord = coord;

    protected override void Awake() => EnsureBuilt();

    protected override void OnDestroy()
    {
        StopListening();
        if (UIManager.InstanceOrNull is { } ui && ui.CtrlTutorial == _chat) ui.CtrlTutorial = null;
        if (_canvasTopmost != null && _canvasTopmost.IsAlive) GameObject.Destroy(_canvasTopmost);
        base.OnDestroy();
    }

    // ---- running ----

    public void StartTutorial(string tutorial_name)
    {
        EnsureBuilt();
        TutorialTemplates.EnsureRegistered();
        _cachedCoord = new Point(0, 0);
        _onTutorialProcess = false;
        EndedByResult = RanToEnd = false;
        _touchedTopmostPanel = false;
        CreateTutorialInstance(tutorial_name);
        // The presenter's object comes on in the same frame as this call, so the result listener is set here.
        StopListening();
        EventManager.InstanceOrNull?.AddListenerOnce<EvntInGameResult>(OnEvent);
        _listening = true;
        _process = StartRoutine(TutorialProcess());
    }

    public void CreateTutorialInstance(string tutorial_name)
    {
        _goTutorial = null;
        _ctrlTutorial = null;
        var pool = ObjectPoolManager.InstanceOrNull;
        var go = pool?.Get(PoolCategory, tutorial_name);
        if (go == null)
        {
            if (!string.IsNullOrEmpty(tutorial_name)) Log.Warning($"[Tutorial] No script named {tutorial_name}");
            return;
        }
        var script = go.GetComponent<Tutorial>();
        if (script != null)
        {
            script.CtrlParent = this;
            script.Use(Transform);
        }
        _goTutorial = go;
        _ctrlTutorial = script;
    }

    private IEnumerator<object?> TutorialProcess()
    {
        var script = _ctrlTutorial;
        if (script == null)
        {
            // Nothing to run: give back whatever the pool handed out.
            if (_goTutorial != null) { ObjectPoolManager.InstanceOrNull?.Return(_goTutorial); _goTutorial = null; _returnCount++; }
            yield break;
        }
        _group?.SetActive(true);
        _canvasTopmost?.SetActive(true);
        _onTutorialProcess = true;
        script.OnStartTutorial();
        _scriptProcess = StartRoutine(script.TutorialProcess());
        yield return _scriptProcess;
        yield return new WaitForSeconds(_kEndDelay);
        RanToEnd = true;
        FinalizeTutorial();
    }

    /// <summary>Ends the tutorial: the script hears its end and goes back to the pool; a second call finds nothing to do.</summary>
    public void FinalizeTutorial()
    {
        if (_ctrlTutorial != null)
        {
            var script = _ctrlTutorial;
            _ctrlTutorial = null;
            script.OnEndTutorial();
            script.PutBackLifted();
        }
        if (_goTutorial != null)
        {
            var go = _goTutorial;
            _goTutorial = null;
            ObjectPoolManager.InstanceOrNull?.Return(go);
            _returnCount++;
        }
        _group?.SetActive(false);
        _canvasTopmost?.SetActive(false);
        _onTutorialProcess = false;
    }

    public void OnEvent(EvntInGameResult e)
    {
        _ = e;
        _listening = false;
        if (!_onTutorialProcess) return;
        EndedByResult = true;
        // The lesson that was waiting must not carry on over the result screen.
        if (_scriptProcess != null) StopRoutine(_scriptProcess);
        if (_process != null) StopRoutine(_process);
        _scriptProcess = _process = null;
        FinalizeTutorial();
        HideChat();
    }

    private void StopListening()
    {
        if (!_listening) return;
        EventManager.InstanceOrNull?.RemoveListener<EvntInGameResult>(OnEvent);
        _listening = false;
    }

    // ---- chat ----

    public GuiTutorial? Chat => UIManager.InstanceOrNull?.CtrlTutorial ?? _chat;

    public void ShowChat(string term, Vector2 anchor, Vector2 anchoredPosition)
    {
        string text = Texts.Get(term, term);
        if (UIManager.InstanceOrNull is { CtrlTutorial: not null } ui) ui.ShowTutorialChatDialogue(text, anchor, anchoredPosition);
        else _chat?.ShowDialogue(text, anchor, anchoredPosition);
    }

    public void HideChat()
    {
        if (UIManager.InstanceOrNull is { CtrlTutorial: not null } ui) ui.HideTutorialChatDialogue();
        else _chat?.HideDialogue();
    }

    // ---- top cover ----

    public IEnumerator<object?> ShowCoverTopmost(float alpha, bool show_touch_message)
    {
        _coverTopmost?.SetActive(true);
        // Alpha 1 is the cover's full dimming (the board still shows through it); 0 is an invisible tap catcher.
        if (_imgCoverTopmost != null) StartRoutine(FadeProcess(a => _imgCoverTopmost.Color = _imgCoverTopmost.Color.WithAlpha(a * TopmostDimming), alpha));
        _touchMessageTopmost?.SetActive(show_touch_message);
        _touchedTopmostPanel = false;
        yield return new WaitForSeconds(_kAppearSeconds);
    }

    public void HideCoverTopmost()
    {
        _coverTopmost?.SetActive(false);
        _touchedTopmostPanel = false;
    }

    public void OnClickTopmostCover()
    {
        if (!_onTutorialProcess || _coverTopmost == null || !_coverTopmost.ActiveInHierarchy) return;
        _touchedTopmostPanel = true;
    }

    public void ShowTopmostMask(RectTransform? rttr, Vector2 size)
    {
        _maskTopmost?.SetActive(true);
        if (_rttrMaskTopmost == null || rttr == null || _rttrCoverTopmost == null) return;
        _rttrMaskTopmost.AnchoredPosition = HudKit.PositionIn(rttr, _rttrCoverTopmost);
        _rttrMaskTopmost.SizeDelta = size;
        if (_imgCoverTopmost != null)
        {
            _imgCoverTopmost.ClearHoles();
            _imgCoverTopmost.AddHoleOver(_rttrMaskTopmost);
        }
    }

    public void HideTopmostMask()
    {
        _maskTopmost?.SetActive(false);
        _imgCoverTopmost?.ClearHoles();
    }

    // ---- board cover ----

    public IEnumerator<object?> ShowCoverWorld()
    {
        _coverWorld?.SetActive(true);
        if (_imgCoverWorld != null) StartRoutine(FadeProcess(a => _imgCoverWorld.Color = _imgCoverWorld.Color.WithAlpha(a * 0.72f), 1f));
        HideAllWorldMask();
        yield return new WaitForSeconds(_kAppearSeconds);
    }

    public void HideCoverWorld()
    {
        HideAllWorldMask();
        _coverWorld?.SetActive(false);
    }

    public void ShowWorldMask(int mask_index, Vector3 position_world, Vector2 size)
    {
        if (_maskWorld == null || _rttrMaskWorld == null || mask_index < 0 || mask_index >= _maskWorld.Length || mask_index >= _rttrMaskWorld.Length) return;
        _maskWorld[mask_index]?.SetActive(true);
        var hole = _rttrMaskWorld[mask_index];
        if (hole == null) return;
        hole.Transform.Position = new Vector3(position_world.X, position_world.Y, 0);
        hole.Size = size;
    }

    public void HideWorldMask(int mask_index)
    {
        if (_maskWorld == null || mask_index < 0 || mask_index >= _maskWorld.Length) return;
        _maskWorld[mask_index]?.SetActive(false);
    }

    public void HideAllWorldMask()
    {
        if (_maskWorld == null) return;
        foreach (var m in _maskWorld) m?.SetActive(false);
    }

    public bool IsWorldMaskShown(int index) => _maskWorld != null && index >= 0 && index < _maskWorld.Length && _maskWorld[index] is { ActiveSelf: true };

    // ---- finger ----

    public void ShowFinger(Vector3 world_position, TutorialFingerModeType mode_type)
    {
        _finger?.SetActive(true);
        if (_trFinger != null) _trFinger.Position = new Vector3(world_position.X, world_position.Y, 0);
        bool tap = mode_type is TutorialFingerModeType.Tab or TutorialFingerModeType.DoubleTab;
        _fingerDirection?.SetActive(!tap);
        _fingerTab?.SetActive(tap);
        (tap ? _animFingerTab : _animFingerDirection)?.Play((int)mode_type);
    }

    public void HideFinger() => _finger?.SetActive(false);

    /// <summary>World position of a board cell.</summary>
    public static Vector3 CellWorld(Point p)
    {
        var v = GameManager.CalculateCellPostion(p);
        return new Vector3(v.X, v.Y, 0);
    }

    private IEnumerator<object?> FadeProcess(Action<float> set, float to)
    {
        float t = 0;
        set(0);
        while (t < _kFadeSeconds)
        {
            yield return null;
            t += Time.UnscaledDeltaTime;
            set(to * Math.Clamp(t / _kFadeSeconds, 0, 1));
        }
        set(to);
    }

    // ---- building the visuals ----

    private static Sprite? _white;
    private static Sprite White()
    {
        if (_white != null && Assets.LoadSprite("tutorial_white") is not null) return _white;
        var tex = new Texture2D("tutorial_white", 4, 4, _ => Enumerable.Repeat((byte)255, 64).ToArray());
        Assets.RegisterTexture(tex);
        _white = Sprite.Whole(tex, 4);
        return _white;
    }

    private void EnsureBuilt()
    {
        if (_group != null) return;
        _group = new GameObject("Group");
        _group.SetParent(GameObject, false);
        _group.SetActive(false);

        // Board cover: a dim sheet over the board drawn between the pieces at rest and the lifted ones, open at its holes.
        _coverWorld = new GameObject("CoverWorld");
        _coverWorld.SetParent(_group, false);
        _coverWorld.Transform.Position = new Vector3(InGameScene.FrameCentre.X, InGameScene.FrameCentre.Y, 0);
        _imgCoverWorld = _coverWorld.AddComponent<SpriteRenderer>();
        _imgCoverWorld.Sprite = White();
        _imgCoverWorld.Color = new Color(0.02f, 0.03f, 0.08f, 0.72f);
        _imgCoverWorld.Size = new Vector2(30f, 30f);
        _imgCoverWorld.SortingOrder = _kCoverWorldOrder;
        _imgCoverWorld.Visible = false; // drawn by the cover in pieces around its holes
        var sheet = _coverWorld.AddComponent<BoardCover>();
        sheet.Sheet = _imgCoverWorld;
        _maskWorld = new GameObject?[2];
        _rttrMaskWorld = new WorldHole?[2];
        for (int i = 0; i < 2; i++)
        {
            var m = new GameObject("Mask" + i);
            m.SetParent(_coverWorld, false);
            _rttrMaskWorld[i] = m.AddComponent<WorldHole>();
            sheet.Holes.Add(_rttrMaskWorld[i]!);
            m.SetActive(false);
            _maskWorld[i] = m;
        }
        _coverWorld.SetActive(false);

        // Finger.
        _finger = new GameObject("Finger");
        _finger.SetParent(_group, false);
        _trFinger = _finger.Transform;
        _fingerDirection = MakeFinger("Direction", out _animFingerDirection);
        _fingerTab = MakeFinger("Tab", out _animFingerTab);
        _finger.SetActive(false);

        // Top cover and chat: a canvas of their own above the whole interface, scaled as the interface is, so the
        // chat box keeps its place and size beside the counters at every window size.
        _canvasTopmost = Canvas.CreateOverlay("TutorialTopmost", 60).GameObject;
        var root = _canvasTopmost.RectTransform!;
        var cover = HudKit.Fill("CoverTopmost", root);
        _coverTopmost = cover.GameObject;
        _rttrCoverTopmost = cover;
        _imgCoverTopmost = _coverTopmost.AddComponent<HoleOverlay>();
        _imgCoverTopmost.Color = new Color(0, 0, 0, 0.7f);
        _coverTopmost.AddComponent<Button>().OnClick.AddListener(OnClickTopmostCover);
        _rttrMaskTopmost = HudKit.Node("MaskTopmost", cover, HudKit.Centre, Vector2.Zero, new Vector2(120, 120));
        _maskTopmost = _rttrMaskTopmost.GameObject;
        _maskTopmost.SetActive(false);
        var msg = HudKit.Node("TouchMessage", cover, new Vector2(0.5f, 0.17f), Vector2.Zero, new Vector2(500, 50)); // above the hammer bar
        HudKit.Label(msg, Texts.Term(TouchMessageTerm, "Touch the screen to continue"), 24, Color.White).RaycastTarget = false;
        _touchMessageTopmost = msg.GameObject;
        _coverTopmost.SetActive(false);

        var box = HudKit.Node("Dialogue", root, HudKit.Centre, Vector2.Zero, new Vector2(500, 140));
        var boxImg = HudKit.Image(box, HudKit.UiSprite(Brindlemoor.Art.ArtPaths.Panels, "White"), null, sliced: true);
        boxImg.RaycastTarget = false;
        // Maple, the rescuer who guides the player, speaks the lessons (an empty bubble read as a missing picture)
        var face = HudKit.Node("Character", box, new Vector2(0, 0.5f), new Vector2(55, 0), new Vector2(96, 96));
        var faceImg = HudKit.Image(face, Assets.LoadSprite(Brindlemoor.Art.ArtPaths.Characters, "char_01"), null);
        faceImg.RaycastTarget = false;
        faceImg.PreserveAspect = true;
        var txtRect = HudKit.Node("Text", box, HudKit.Centre, new Vector2(45, 0), new Vector2(380, 124));
        var txt = HudKit.Label(txtRect, "", 21, HudKit.Ink, TextAnchor.MiddleLeft, bold: false);
        txt.RaycastTarget = false;
        _chat = _canvasTopmost.AddComponent<GuiTutorial>();
        _chat.Dialogue = box.GameObject;
        _chat.DialogueRect = box;
        _chat.Label = txt;
        // the window manager holds the chat box while this stage's lessons may speak
        if (UIManager.InstanceOrNull is { } manager) manager.CtrlTutorial = _chat;
        box.GameObject.SetActive(false);
        _canvasTopmost.SetActive(false);
    }

    private GameObject MakeFinger(string name, out TutorialFingerAnimator anim)
    {
        var go = new GameObject(name);
        go.SetParent(_finger, false);
        var art = new GameObject("Art");
        art.SetParent(go, false);
        art.Transform.LocalPosition = new Vector3(0.15f, -0.25f, 0);
        var r = art.AddComponent<SpriteRenderer>();
        r.Sprite = Assets.LoadSprite(Brindlemoor.Art.ArtPaths.UiIcons, "Finger") ?? White();
        r.Size = new Vector2(0.7f, 0.7f);
        r.SortingOrder = _kFingerOrder;
        anim = art.AddComponent<TutorialFingerAnimator>();
        anim.Renderer = r;
        go.SetActive(false);
        return go;
    }
}
