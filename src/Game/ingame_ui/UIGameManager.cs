using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The in-game interface as the board sees it: canvas measures for the camera, the stage-start banner and
/// whether goal flights are still in the air. Without a canvas it answers the neutral values.
/// </summary>
public class UIGameManager : Singleton<UIGameManager>
{
    /// <summary>The in-game canvas, when the interface has one.</summary>
    public RectTransform? Canvas;
    /// <summary>Goal flights in the air; the board waits for them before deciding the result.</summary>
    public int GoalParticleCount;
    /// <summary>The stage-start goal notification, when present.</summary>
    public GameObject? StartNotification;

    public override int UpdateOrder => UpdateOrders.Interface;

    public bool IsExistGoalParticle => GoalParticleCount > 0;

    public Vector2 GetCanvasSize() => Canvas != null ? new Vector2(Canvas.Rect.Width, Canvas.Rect.Height) : new Vector2(1, 1);

    public float CalculateMainMenuHeight(bool applyCanvasScale) => 0f;

    public float CalcBannerAdHeight() => 0f;

    public float CalcCutout()
    {
        if (Canvas == null || Screen.Cutouts.Count == 0) return 0f;
        return Screen.Cutouts[0].Height * Canvas.Rect.Height / Screen.Height;
    }

    /// <summary>The stage-start sequence: 2 s, then the goal notification for 2.5 s when there is one.</summary>
    public IEnumerator<object?> EnterGameProcess()
    {
        yield return new WaitForSeconds(2f);
        if (StartNotification == null) yield break;
        StartNotification.SetActive(true);
        yield return new WaitForSeconds(2.5f);
        StartNotification.SetActive(false);
    }
}

/// <summary>The stage tutorial presenter as the board sees it.</summary>
public class InGameTutorial : Component
{
    public Brindlemoor.Common.Point CachedCoord { get; private set; }
    public bool OnTutorialProcess { get; private set; }

    public void CacheCoord(Brindlemoor.Common.Point p) => CachedCoord = p;

    /// <summary>Starts the named tutorial script; no scripts exist yet, so nothing runs.</summary>
    public void StartTutorial(string tutorialName)
    {
        CachedCoord = new Brindlemoor.Common.Point(0, 0);
        OnTutorialProcess = false;
        if (!string.IsNullOrEmpty(tutorialName)) Log.Info($"[Tutorial] {tutorialName} has no script yet");
    }
}

/// <summary>The tutorial chat box.</summary>
public class GuiTutorial : Component
{
    public GameObject? Dialogue;
    public RectTransform? DialogueRect;
    public string Text { get; private set; } = "";

    public void HideDialogue() => Dialogue?.SetActive(false);

    public void ShowDialogue(string message, Vector2 anchor, Vector2 anchoredPosition)
    {
        Dialogue?.SetActive(true);
        Text = message;
        if (DialogueRect == null) return;
        DialogueRect.AnchorMin = anchor;
        DialogueRect.AnchorMax = anchor;
        DialogueRect.AnchoredPosition = anchoredPosition;
    }
}

/// <summary>A stage backdrop: scaled with the camera.</summary>
public class InGameBackground : Component
{
    private Vector3? _defaultScale;

    public void OnSelected(float scaleRatio)
    {
        _defaultScale ??= Transform.LocalScale;
        Transform.LocalScale = _defaultScale.Value * scaleRatio;
    }
}
