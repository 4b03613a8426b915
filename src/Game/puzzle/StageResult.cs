using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// How the stage ends: a success (with its <see cref="SuccessResult"/> sequence), a failure when the moves are
/// spent, a retire, or the agent's own end; and how a paid continue puts it back in play.
/// </summary>
public sealed class StageResult
{
    /// <summary>Moves granted by a paid continue when no settings say otherwise.</summary>
    public const int DefaultContinueMoves = 3;

    private readonly GameManager _gm;
    private readonly MoveBudget _moves;

    public StageResult(GameManager gm, MoveBudget moves)
    {
        _gm = gm;
        _moves = moves;
        Success = new SuccessResult(gm);
    }

    /// <summary>Set when the stage ended: true for a success; null before (and again after a continue).</summary>
    public bool? Outcome { get; private set; }
    /// <summary>Continues bought on this stage.</summary>
    public int ContinueStreak { get; private set; }
    public SuccessResult Success { get; }

    /// <summary>The interface's screens, when the interface has built them.</summary>
    public static IInGameResultView? View => HudResultView.Find();

    /// <summary>Hears a paid continue while the stage lives, and tells the interface whether the board runs its own
    /// success sequence (a result set from outside does not).</summary>
    public void Listen()
    {
        BoardEvents.Listen<EvntInGameContinued>(OnContinued);
        InGameBoardLink.BoardRunsSuccessSequence = () => GameManager.InstanceOrNull is { Ending.Success.Phase: not GameManager.SuccessResultPhase.None };
    }

    public void Unlisten() => BoardEvents.Unlisten<EvntInGameContinued>(OnContinued);

    private void OnContinued(EvntInGameContinued e) => Continue();

    /// <summary>Stops the music and any hammer, enters the result state and tells the interface.</summary>
    public void Announce(bool success, bool retire)
    {
        BoardSound.StopPlaylist();
        _gm.CancelActiveItem(true);
        _gm.AssignInGameState(InGameStateType.Result);
        SendResult(success, retire);
    }

    private static void SendResult(bool success, bool retire)
    {
        var e = BoardEvents.Get<EvntInGameResult>();
        if (e == null) return;
        e.Success = success;
        e.Retire = retire;
        BoardEvents.Queue(e);
    }

    public void Succeed()
    {
        Announce(true, false);
        Outcome = true;
        Success.Start();
    }

    public void Fail()
    {
        Announce(false, false);
        Outcome = false;
    }

    /// <summary>A frame of play: once the board has rested half a second with no bomb in flight and no goal on its way
    /// to the interface, the stage ends, as a success when <paramref name="goalsMet"/>, else as a failure when the
    /// moves are spent.</summary>
    public void EndWhenDue(bool goalsMet)
    {
        var ui = UIGameManager.Instance;
        bool particles = ui != null && ui.IsExistGoalParticle;
        if (_gm.Rest.StableSeconds <= 0.5f || _gm.IsExistFlyingBomb() || particles) return;
        if (goalsMet) Succeed();
        else if (_moves.Spent) Fail();
    }

    /// <summary>The player gives up the stage: at once, or after the heart warning is confirmed; only while in play.</summary>
    public void Retire(bool immediate)
    {
        if (_gm.InGameState != InGameStateType.InProgress) return;
        if (immediate) { Announce(false, true); Outcome = false; return; }
        GameSeams.ShowModal(ModalDialogueType.HeartWarning, GameSeams.Tr("Common/notice"), GameSeams.Tr("InGame/esc_heart_info"), () =>
        {
            if (_gm.IsAlive && _gm.InGameState == InGameStateType.InProgress) { Announce(false, true); Outcome = false; }
        });
    }

    /// <summary>A paid continue: back in play with the continue's moves, and the music again.</summary>
    public void Continue()
    {
        _gm.AssignInGameState(InGameStateType.InProgress);
        _moves.Set(StageSettingsSource.ContinueAddMove() ?? DefaultContinueMoves);
        _gm.SendEvent_MoveCount();
        ContinueStreak++;
        Outcome = null;
        BoardSound.PlayPlaylist(StageSettings.PlaylistOf(_gm.StageData)); // the result stopped it; play goes on to music
    }

    /// <summary>The agent ends the stage itself (its board's own result did not come); nothing once a result is set.</summary>
    public void EndByAgent(bool success)
    {
        if (_gm.InGameState == InGameStateType.Result) return;
        _gm.AssignInGameState(InGameStateType.Result);
        Outcome = success;
        SendResult(success, false);
    }
}
