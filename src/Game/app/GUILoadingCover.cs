using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>What plays the cover's exit and reports its moments back through <see cref="GUILoadingCover.OnAnimationEvent"/>.</summary>
public interface ILoadingCoverAnimation
{
    void PlayEnter(GUILoadingCover cover);
    void PlayExit(GUILoadingCover cover);
}

/// <summary>
/// The full-screen cover around scene changes. Hiding it plays its exit and announces the hide as the
/// phases Start, OnExit and Exit. An exit that never reports its moments is given up after
/// <see cref="HideTimeLimit"/> seconds and the cover closes all the same.
/// </summary>
public sealed class GUILoadingCover : Component
{
    /// <summary>Longest wait for each of the exit's two moments (seconds of real time).</summary>
    public static float HideTimeLimit { get; set; } = 3f;

    public GameObject? Panel;

    private bool _enterGame;
    private bool _receivedOnExitEvent, _receivedExitEvent;
    private Routine? _hideRoutine;

    public bool IsOpenPanel => Panel?.ActiveSelf ?? false;
    public bool IsHiding => _hideRoutine is { IsRunning: true };
    public bool EnterGame => _enterGame;

    private ILoadingCoverAnimation? Animation => GameObject.GetComponent<ILoadingCoverAnimation>()
        ?? Panel?.GetComponent<ILoadingCoverAnimation>();

    public void ShowCover(bool enterGame)
    {
        if (_hideRoutine != null) { StopRoutine(_hideRoutine); _hideRoutine = null; }
        _enterGame = enterGame;
        Panel?.SetActive(true);
        Animation?.PlayEnter(this);
    }

    public void HideCover()
    {
        if (!IsOpenPanel || IsHiding) return;
        _hideRoutine = StartRoutine(HideCoverProcess());
    }

    /// <summary>Closes at once (used when a scene change is given up).</summary>
    public void ForceClose()
    {
        if (_hideRoutine != null) { StopRoutine(_hideRoutine); _hideRoutine = null; }
        if (!IsOpenPanel) return;
        Panel?.SetActive(false);
        SendEvent_Phase(EvntLoadingCoverPhase.PhaseType.Exit);
    }

    public void OnAnimationEvent(string eventName)
    {
        switch (eventName)
        {
            case "OnExit": _receivedOnExitEvent = true; break;
            case "Exit": _receivedExitEvent = true; break;
            case "Sound_Enter": Audio.PlaySound("UI_General_CloudIn"); break;
            case "Sound_Out": Audio.PlaySound("UI_General_CloudOut"); break;
        }
    }

    public void SendEvent_Phase(EvntLoadingCoverPhase.PhaseType phase)
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        var e = bus.GetEvent<EvntLoadingCoverPhase>();
        e.Phase = phase;
        e.EnterGame = _enterGame;
        bus.QueueEvent(e);
    }

    private IEnumerator<object?> HideCoverProcess()
    {
        SendEvent_Phase(EvntLoadingCoverPhase.PhaseType.Start);
        _receivedOnExitEvent = _receivedExitEvent = false;
        Animation?.PlayExit(this);

        float deadline = Time.UnscaledElapsed + HideTimeLimit;
        while (!_receivedOnExitEvent && Time.UnscaledElapsed < deadline) yield return null;
        if (!_receivedOnExitEvent) Log.Warning("[Cover] The exit never reported its opening; going on.");
        SendEvent_Phase(EvntLoadingCoverPhase.PhaseType.OnExit);

        deadline = Time.UnscaledElapsed + HideTimeLimit;
        while (!_receivedExitEvent && Time.UnscaledElapsed < deadline) yield return null;
        if (!_receivedExitEvent) Log.Warning("[Cover] The exit never reported its end; closing the cover.");
        Panel?.SetActive(false);
        SendEvent_Phase(EvntLoadingCoverPhase.PhaseType.Exit);
        _hideRoutine = null;
    }
}
