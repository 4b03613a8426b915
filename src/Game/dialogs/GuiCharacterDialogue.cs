/*
 * Plays a dialogue as nested routines steered by one shared field, _state. DialogueProcess resets
 * the window, then runs CharacterSpeechProcess for one line after another; that routine shows the
 * bubble, sets EndWaiting and idles until a tap or a skip changes the state. Input handlers only
 * write _state, so the routines decide when it takes effect. Fades run beside them as separate
 * routines, and their lengths must fit within the waits of the main ones. Build has to find the
 * sides' parts before anything can be shown.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// Plays a character dialogue: speakers on a left and a right side, one line at a time in a bubble over
/// the speaker, the other side dimmed. A tap goes on to the next line; the skip button (shown a second
/// after the first line) ends the dialogue. One dialogue runs at a time.
/// </summary>
public sealed partial class GuiCharacterDialogue : GuiWindow
{
    public const string SoundBubble = "UI_General_Bubble";
    public static readonly Color DimmedTint = new(0.55f, 0.55f, 0.6f, 1f);

    /// <summary>
    /// A played line goes from InProgress to EndWaiting to DoNext, and the next line starts again
    /// at InProgress. Skip can be set at any point and ends the loop over the lines.
    /// </summary>
    public enum ScriptState { Initial = 0, InProgress = 1, EndWaiting = 2, DoNext = 3, Skip = 4 }

    /// <summary>One side's parts; each may be missing.</summary>
    public sealed class SideGui
    {
        public GameObject? Slot, Character1, Character2, Bubble;
        public CanvasGroup? Group, BubbleGroup;
        public Text? TxtName, TxtScript;
        public bool Dimmed;
    }

    /// <summary>Vertical anchored position of the skip button with no banner and no cutout.</summary>
    public float DefaultSkipButtonPosition = -60f;
    public GameObject? SkipButton;
    public Transform? TrLeft, TrRight;
    public RectTransform? RttrSkipButton;
    public Button? BtnSkip;

    private ScriptState _state;
    private string _dialogueId = "";
    private bool _onDialogueProcess;
    private SideGui _left = new(), _right = new();
    /// <summary>
    /// Set by the first Build, which fixes the parts for good: TrLeft and TrRight must be assigned
    /// before it, since later calls return at once.
    /// </summary>
    private bool _built;

    public ScriptState State => _state;
    public bool OnDialogueProcess => _onDialogueProcess;
    /// <summary>Same as <see cref="OnDialogueProcess"/>.</summary>
    public bool IsRunning => _onDialogueProcess;
    public SideGui Left => _left;
    public SideGui Right => _right;
    public bool IsSkipButtonShown => SkipButton?.ActiveInHierarchy ?? false;
    /// <summary>Lines played (texts set) in the running or last dialogue.</summary>
    public int LinesShown { get; private set; }

    public override int UpdateOrder => UpdateOrders.Interface;

    protected override void Awake() => Build();

    protected override void Start() => BtnSkip?.OnClick.AddListener(() => _state = ScriptState.Skip);

    public void Build()
    {
        if (_built) return;
        _built = true;
        InitializeSide(TrLeft, _left);
        InitializeSide(TrRight, _right);
    }

    private static void InitializeSide(Transform? parent, SideGui gui)
    {
        if (parent == null) return;
        var go = parent.GameObject;
        gui.Slot = go;
        gui.Group = go.GetComponent<CanvasGroup>();
        gui.Character1 = go.Find("Character/1");
        gui.Character2 = go.Find("Character/2");
        gui.Bubble = go.Find("Bubble");
        gui.BubbleGroup = gui.Bubble?.GetComponent<CanvasGroup>();
        // These paths must match the child names made in Side; a path that isn't found leaves the
        // text null.
        gui.TxtName = go.Find("Bubble/img_chatBubble/context/name")?.GetComponent<Text>();
        gui.TxtScript = go.Find("Bubble/img_chatBubble/context")?.GetComponent<Text>();
    }

    public override void ShowPanel()
    {
        PanelObject.SetActive(true);
        // Only the height is reset; the X set by the layout is kept.
        if (RttrSkipButton != null)
            RttrSkipButton.AnchoredPosition = new Vector2(RttrSkipButton.AnchoredPosition.X, DefaultSkipButtonPosition);
    }

    public override void HidePanel() => PanelObject.SetActive(false);

    /// <summary>The background's tap: goes on once the line is shown; ignored while it appears.</summary>
    public override void OnClickBackground()
    {
        if (_state == ScriptState.EndWaiting) _state = ScriptState.DoNext;
    }

    /// <summary>The back key skips only once the skip button is shown.</summary>
    public override void ProcessEscapeKey()
    {
        if (IsSkipButtonShown) _state = ScriptState.Skip;
    }

    public void Skip() => _state = ScriptState.Skip;

    /// <summary>
    /// The sequence counts from 1 and is padded to three digits: LineTerm("intro", 3) gives
    /// "Dialogue/intro_003". NameTerm pads to two: person 1 gives "Dialogue/char_01_name".
    /// </summary>
    public static string LineTerm(string dialogueId, int sequence) => string.Format("Dialogue/{0}_{1:D3}", dialogueId, sequence);
    public static string NameTerm(int person) => string.Format("Dialogue/char_{0:D2}_name", person);

    public IEnumerator<object?> DialogueProcess(string dialogueId)
    {
        // A call during a running dialogue ends here and leaves that dialogue untouched. Missing
        // data or a missing list ends the routine below, before anything is shown.
        if (_onDialogueProcess) yield break;
        var data = DataManager.InstanceOrNull?.GetDialogueData(dialogueId);
        if (data?.person == null || data.side == null) yield break;
        Build();
        _onDialogueProcess = true;
        _dialogueId = dialogueId;
        _state = ScriptState.Initial;
        LinesShown = 0;
        ShowPanel();
        // Clears what the last dialogue left behind, such as dimmed figures or a skip button that
        // was still active when the panel closed.
        foreach (var side in new[] { _left, _right })
        {
            side.Slot.Show(false);
            side.Bubble.Show(false);
            SetDimmed(side, false);
        }
        SkipButton.Show(false);
        yield return new WaitForSeconds(0.5f);

        var sides = data.side;
        var persons = data.person;
        // The shorter list sets the number of lines: 5 sides with 4 persons play 4. A skip during
        // the opening pause means that no line plays.
        for (int i = 0; i < sides.Count && i < persons.Count && _state != ScriptState.Skip; i++)
            yield return CharacterSpeechProcess(sides[i], persons[i], i + 1);

        // The fades start together and the longest takes 0.5 s, so the 1 s wait lets them finish
        // before the panel closes. The running flag stays set until then, which keeps a new
        // dialogue from starting in the middle of a fade.
        StartRoutine(ExitBubbleProcess(true));
        StartRoutine(ExitBubbleProcess(false));
        foreach (var side in new[] { _left, _right })
            if (side.Slot != null && side.Slot.ActiveSelf) StartRoutine(ExitSideProcess(side));
        yield return new WaitForSeconds(1f);
        HidePanel();
        _onDialogueProcess = false;
    }

    private IEnumerator<object?> CharacterSpeechProcess(int side, int person, int sequence)
    {
        _state = ScriptState.InProgress;
        // A side other than 1 or 2 has no speaker: no bubble or sound appears and LinesShown stays
        // the same, but the step still waits for a tap.
        SideGui? speaker = side switch { 1 => _left, 2 => _right, _ => null };
        if (speaker != null)
        {
            var other = side == 1 ? _right : _left;
            if (other.Slot != null && other.Slot.ActiveSelf)
            {
                SetDimmed(other, true);
                // The argument picks the listener's bubble: when side 2 speaks, true fades the
                // left one. The 0.3 s fade fits into the speaker's shorter wait of 0.35 s, so the
                // old bubble goes before the new one comes.
                StartRoutine(ExitBubbleProcess(side == 2));
            }
            // A person other than 1 or 2 hides both figures, while the name is still looked up by
            // number.
            speaker.Character1.Show(person == 1);
            speaker.Character2.Show(person == 2);
            // A side that enters for the first time gets a longer pause than one already on
            // screen.
            if (speaker.Slot != null && !speaker.Slot.ActiveSelf)
            {
                speaker.Slot.SetActive(true);
                if (speaker.Group != null) speaker.Group.Alpha = 1f;
                SetDimmed(speaker, false);
                yield return new WaitForSeconds(1f);
            }
            else
            {
                SetDimmed(speaker, false);
                yield return new WaitForSeconds(0.35f);
            }
            Audio.PlaySound(SoundBubble);
            speaker.Bubble.Show(true);
            if (speaker.BubbleGroup != null) speaker.BubbleGroup.Alpha = 1f;
            speaker.TxtScript.Set(Texts.Term(LineTerm(_dialogueId, sequence), "..."));
            speaker.TxtName.Set(Texts.Term(NameTerm(person), "?"));
            LinesShown++;
        }
        if (sequence == 1) StartRoutine(ShowSkipButton());
        // A skip made during the waits above must survive: overwriting it with EndWaiting would
        // hold the dialogue until another input.
        if (_state != ScriptState.Skip) _state = ScriptState.EndWaiting;
        while (_state == ScriptState.EndWaiting) yield return null;
    }

    private IEnumerator<object?> ShowSkipButton()
    {
        yield return new WaitForSeconds(1f);
        // The dialogue may have ended during the wait, and then the button stays hidden.
        if (_onDialogueProcess) SkipButton.Show(true);
    }

    private IEnumerator<object?> ExitBubbleProcess(bool left)
    {
        var side = left ? _left : _right;
        // A hidden bubble needs no fade, so callers can start this for either side without
        // checking.
        if (side.Bubble == null || !side.Bubble.ActiveSelf) yield break;
        float t = 0f;
        while (t < 0.3f)
        {
            // Alpha falls in a straight line with elapsed time: at t = 0.15 it is 0.5.
            if (side.BubbleGroup != null) side.BubbleGroup.Alpha = 1f - t / 0.3f;
            yield return null;
            t += Time.DeltaTime;
        }
        side.Bubble.SetActive(false);
        // Restored once the bubble is hidden, so that its next showing doesn't start transparent.
        if (side.BubbleGroup != null) side.BubbleGroup.Alpha = 1f;
    }

    private IEnumerator<object?> ExitSideProcess(SideGui side)
    {
        float t = 0f;
        while (t < 0.5f)
        {
            if (side.Group != null) side.Group.Alpha = 1f - t / 0.5f;
            yield return null;
            t += Time.DeltaTime;
        }
        // Hidden first, then made opaque again, so the side doesn't flash back at the end of its
        // fade.
        side.Slot.Show(false);
        if (side.Group != null) side.Group.Alpha = 1f;
    }

    /// <summary>A dimmed side shows its figures greyed: it is listening.</summary>
    private static void SetDimmed(SideGui side, bool dimmed)
    {
        // Recorded even if the side has no figures to tint.
        side.Dimmed = dimmed;
        foreach (var figure in new[] { side.Character1, side.Character2 })
        {
            var img = figure?.GetComponent<Image>();
            if (img != null) img.Color = dimmed ? DimmedTint : Color.White;
        }
    }
}
