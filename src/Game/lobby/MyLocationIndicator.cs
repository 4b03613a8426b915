using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The little helicopter that marks the player's place on the map: it stands on the current stage's slot,
/// plays the rescue of a cleared stage's animal, and flies to the next stage or out of and into a chapter.
/// </summary>
public sealed class MyLocationIndicator : Component
{
    public enum StateType { FollowPoint = 0, Rescue = 1, StageProgress = 2 }

    public const float FlightSeconds = 1.05f;
    /// <summary>Moments of the rescue animation: the animal goes into the box, then its icon lights up.</summary>
    public const float HideAnimalAt = 0.55f, ArrivedAt = 1.3f;

    public GameObject? BubbleLeft, BubbleRight;
    public Text? TxtBubbleLeft, TxtBubbleRight;
    public Transform? Body;

    private StateType _state = StateType.FollowPoint;
    private Transform? _trTarget;
    private int _rescueStageNumber;
    private Routine? _rescueAnimation;

    /// <summary>Random source of the rescue message (a seeded one in tests).</summary>
    public Func<int, int, int> RandomRange = (min, maxExclusive) => Rng.Range(min, maxExclusive);

    public StateType State => _state;
    public Transform? Target => _trTarget;
    public int RescueStageNumber => _rescueStageNumber;
    /// <summary>Number of times the rescue animation was started.</summary>
    public int RescueTriggers { get; private set; }

    public override int UpdateOrder => UpdateOrders.Interface + 10;

    public void AssignLocation(Transform? target)
    {
        _trTarget = target;
        _state = StateType.FollowPoint;
    }

    /// <summary>How far left of its slot the marker hovers (world units).</summary>
    public const float BodyOffsetX = -0.4f;

    protected override void LateUpdate()
    {
        if (_state == StateType.FollowPoint && _trTarget != null && _trTarget.GameObject.IsAlive) Transform.Position = _trTarget.Position;
        if (Body != null)
        {
            float bob = _state == StateType.StageProgress ? 0f : 0.08f * MathF.Sin(Time.Elapsed * 3f);
            // hovering a little to the left of the slot, clear of an animal waiting in its trap on the right
            Body.LocalPosition = new Vector3(BodyOffsetX, 0.95f + bob, 0);
        }
    }

    public IEnumerator<object?> RescueAnimalProcess(int rescueStageNumber)
    {
        _state = StateType.Rescue;
        _rescueStageNumber = rescueStageNumber;
        var stage = DataManager.InstanceOrNull?.GetStageData(rescueStageNumber);
        if (stage != null && stage.trap_type > 0) yield return new WaitForSeconds(0.5f);
        RescueTriggers++;
        if (_rescueAnimation != null) StopRoutine(_rescueAnimation);
        _rescueAnimation = StartRoutine(RescueAnimation());
    }

    /// <summary>The rescue animation: a dip towards the animal, the box closing, the icon lighting up.</summary>
    private IEnumerator<object?> RescueAnimation()
    {
        float t = 0f;
        bool hidden = false, arrived = false;
        while (t < ArrivedAt + 0.2f)
        {
            if (Body != null)
            {
                float k = Math.Clamp(t / 0.6f, 0f, 1f);
                Body.LocalScale = new Vector3(1f + 0.15f * MathF.Sin(k * MathF.PI), 1f + 0.15f * MathF.Sin(k * MathF.PI), 1f);
            }
            if (!hidden && t >= HideAnimalAt) { hidden = true; OnAnimationEvent("HideAnimal"); }
            if (!arrived && t >= ArrivedAt) { arrived = true; OnAnimationEvent("ArrivedRescueAnimal"); }
            yield return null;
            t += Time.DeltaTime;
        }
        if (Body != null) Body.LocalScale = Vector3.One;
        _rescueAnimation = null;
    }

    public void OnAnimationEvent(string eventName)
    {
        switch (eventName)
        {
            case "HideAnimal":
                LobbySound.Play("World_RescueAnimal_Box");
                LobbyManager.InstanceOrNull?.HideChapterAnimal(_rescueStageNumber);
                break;
            case "ArrivedRescueAnimal":
                LobbySound.Play("World_RescueAnimal_IconActivate");
                StartRoutine(ShowRescueBubbleProcess());
                UILobbyManager.InstanceOrNull?.EnableGoalAnimal(_rescueStageNumber);
                break;
        }
    }

    /// <summary>The bubble on the left near the chapter's end, where the right one would leave the map.</summary>
    public static bool UsesLeftBubble(int chapterEnd, int stage) => chapterEnd - stage < 2;

    public IEnumerator<object?> ShowRescueBubbleProcess()
    {
        var chapter = DataManager.InstanceOrNull?.GetChapterDataFromStageNumber(_rescueStageNumber);
        if (chapter == null) yield break;
        bool left = UsesLeftBubble(chapter.end, _rescueStageNumber);
        var bubble = left ? BubbleLeft : BubbleRight;
        var label = left ? TxtBubbleLeft : TxtBubbleRight;
        bubble?.SetActive(true);
        if (label != null) label.Set(GetRescueText());
        yield return new WaitForSeconds(2f);
        bubble?.SetActive(false);
    }

    public static string RescueTextKey(int k) => string.Format("Lobby/rescue_complete_message_{0:D2}", k);

    public Caption GetRescueText()
    {
        int k = RandomRange(1, 6);
        return Texts.Term(RescueTextKey(k), k switch
        {
            1 => "Rescued!", 2 => "Safe and sound!", 3 => "Welcome aboard!", 4 => "Off we go!", _ => "Another friend saved!",
        });
    }

    public IEnumerator<object?> ProgressStageProcess(Transform? target)
    {
        if (target == null) yield break;
        _state = StateType.StageProgress;
        LobbySound.Play("World_Helicopter_Depart");
        yield return Fly(target.Position, null);
        AssignLocation(target);
    }

    public IEnumerator<object?> OutChapterProcess()
    {
        var cam = LobbyManager.InstanceOrNull?.LobbyCamera;
        if (cam == null) yield break;
        _state = StateType.StageProgress;
        LobbySound.Play("World_Helicopter_Depart");
        var p = Transform.Position;
        yield return Fly(new Vector3(ViewportWorldX(cam, 1.3f), p.Y, p.Z), Ease.InCubic);
        AssignLocation(null);
    }

    public IEnumerator<object?> EnterChapterProcess(Transform? target)
    {
        var cam = LobbyManager.InstanceOrNull?.LobbyCamera;
        if (target == null || cam == null) yield break;
        _state = StateType.StageProgress;
        var t = target.Position;
        Transform.Position = new Vector3(ViewportWorldX(cam, -0.3f), t.Y, t.Z);
        yield return Fly(t, null);
        AssignLocation(target);
    }

    /// <summary>World x of a horizontal viewport fraction of the camera.</summary>
    public static float ViewportWorldX(Camera cam, float viewportX)
        => cam.Transform.Position.X + (viewportX - 0.5f) * 2f * cam.OrthographicSize * cam.Aspect;

    private IEnumerator<object?> Fly(Vector3 to, Ease? ease)
    {
        Tween.Kill(Transform);
        var tween = Transform.MoveTo(to, FlightSeconds);
        if (ease is Ease e) tween.SetEase(e);
        while (tween.IsActive && !tween.IsComplete) yield return null;
        Transform.Position = to;
    }
}
