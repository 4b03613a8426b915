/*
 * Plays one level's animal, from its set-up on the map to its rescue. WorldChapter drives it:
 * OnEnterWorld assigns the stage and decides on the trap, OnRescueSign and PlayTouchSound answer a
 * tap, and PrepareForRescue sets the scene for the routine in OnRescueStartProcess. The state is
 * Rescue while that routine runs and Idle again afterwards, which is what keeps taps out of it.
 * Stage data may be null; the trap steps are then skipped, but the hearts and the fade still play.
 */
using Brindlemoor.Engine;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// The animal standing at a rescue level: trapped until its stage is cleared, reacting to taps, and freed
/// by the rescue after the clear (the trap comes off, hearts rise, the animal fades away).
/// </summary>
public class WorldAnimal : Component
{
    public enum StateType { Idle = 0, Touch = 1, Rescue = 2 }

    protected StateType _state = StateType.Idle;
    protected Transform? _trSign;
    protected LobbyFigure? _figure;
    protected int _stageNumber;
    protected GDE.GDEStageData? _stageData;

    public StateType State => _state;
    public Transform? TrSign => _trSign;
    public LobbyFigure? Figure => _figure;
    public int StageNumber => _stageNumber;

    protected override void Awake()
    {
        // Either lookup may find nothing, so later steps check both for null.
        _trSign = GameObject.Find("Sign")?.Transform;
        _figure = GameObject.GetComponentInChildren<LobbyFigure>();
    }

    public virtual void OnEnterWorld(int stageNumber)
    {
        AssignStage(stageNumber);
        _state = StateType.Idle;
        _figure?.SetAnimation("idle1", true);
        // With a trap type set, stage 12 is trapped while the last cleared stage is 11 and free
        // once it is 12. Without a CoreManager the last cleared stage counts as 0.
        if (_stageData != null && _stageData.trap_type > 0 && (CoreManager.InstanceOrNull?.LastClearedStageId ?? 0) < stageNumber) AttachTrap();
        else ClearTrapQuietly();
    }

    protected void AssignStage(int stageNumber)
    {
        // The number is kept even when no data is found; PrepareForRescue sees the null and looks
        // it up again.
        _stageNumber = stageNumber;
        _stageData = DataManager.InstanceOrNull?.GetStageData(stageNumber);
    }

    public virtual void AttachTrap() => _figure?.SetTrap(true);

    /// <summary>The trap comes off with its clearing sound.</summary>
    public void DetachTrap()
    {
        _figure?.SetTrap(false);
        // Silent for a stage without a trap, where there is nothing to remove.
        if (_stageData != null && _stageData.trap_type > 0) LobbySound.Play(TrapClearSound(_stageData.trap_type));
    }

    /// <summary>No trap, and no clearing sound: the animal simply stands free (set-up, not a rescue).</summary>
    protected void ClearTrapQuietly() => _figure?.SetTrap(false);

    public static string TrapClearSound(int trapType) => trapType == 1 ? "World_RescueAnimal_NetClear" : "World_RescueAnimal_TrapClear";
    /// <summary>
    /// The type is padded to two digits: 3 gives "Animal_Trap_Removal_03".
    /// </summary>
    public static string TrapRemovalEffect(int trapType) => string.Format("Animal_Trap_Removal_{0:D2}", trapType);

    public void OnRescueSign()
    {
        // A tap during the rescue is ignored, since the touch animation would replace the one the
        // rescue is playing or waiting for.
        if (_state != StateType.Idle || _figure == null) return;
        _figure.SetAnimation("touch", false);
        // Queued behind the single touch animation, so the animal returns to its idle loop by
        // itself.
        _figure.AddAnimation("idle1", true);
    }

    public virtual void PrepareForRescue(int stageNumber)
    {
        if (_stageData == null || _stageNumber != stageNumber) AssignStage(stageNumber);
        _figure?.SetAnimation("idle1", true);
        // Unlike OnEnterWorld, this does not look at progress: the trap goes on even if the stage
        // already counts as cleared, so that the rescue has one to take off.
        if (_stageData != null && _stageData.trap_type > 0) AttachTrap();
    }

    public void CreateTrapRemovalEffect()
    {
        if (_stageData == null) return;
        GameUtility.CreateEffect(TrapRemovalEffect(_stageData.trap_type), Transform.Position, LobbyManager.InstanceOrNull?.ParentParticles);
    }

    public void PlayTouchSound()
    {
        var animal = _stageData == null ? null : DataManager.InstanceOrNull?.GetAnimalData(_stageData.reward_animal?.Key ?? "");
        var sound = animal?.touch_sound;
        // "none" in the data means a silent animal, just like an empty name.
        if (string.IsNullOrEmpty(sound) || sound == "none") return;
        // Stopping first makes quick taps restart the sound instead of layering it.
        LobbySound.Stop(sound);
        LobbySound.Play(sound);
    }

    public virtual IEnumerator<object?> OnRescueStartProcess()
    {
        _state = StateType.Rescue;
        _figure?.SetAnimation("idle2", true);
        if (_stageData != null && _stageData.trap_type > 0)
        {
            DetachTrap();
            CreateTrapRemovalEffect();
            // Gives the trap's removal half a second before the hearts; an animal without a trap
            // skips this wait.
            yield return new WaitForSeconds(0.5f);
        }
        if (_trSign != null) GameUtility.CreateEffect("Animal_Rescue_Particle", _trSign);
        LobbySound.Play("World_RescueAnimal_Heart");
        if (_figure != null)
        {
            _figure.SetAnimation("fadeout", false);
            // Holds the routine until the fade has played out, however long that animation is.
            yield return _figure.WaitForComplete();
        }
        yield return new WaitForSeconds(1.5f);
        // The faded animal's object is still active here; WorldChapter.HideAnimal switches it off.
        _state = StateType.Idle;
    }
}

/// <summary>A crab: never trapped; its look for the stage is an attachment, changed at the rescue instead of fading.</summary>
public sealed class WorldAnimalCrab : WorldAnimal
{
    public override void OnEnterWorld(int stageNumber)
    {
        // The base call comes first because it loads the stage data read below.
        base.OnEnterWorld(stageNumber);
        if (_figure != null && _stageData != null && !string.IsNullOrEmpty(_stageData.custom_string_1)) _figure.SetAttachment(_stageData.custom_string_1);
    }

    public override void PrepareForRescue(int stageNumber)
    {
        // The same reload rule as in the base class, but with no trap step.
        if (_stageData == null || _stageNumber != stageNumber) AssignStage(stageNumber);
        _figure?.SetAnimation("idle1", true);
    }

    /// <summary>A crab never wears the trap (and makes no clearing sound for one it never had).</summary>
    public override void AttachTrap() => ClearTrapQuietly();

    public override IEnumerator<object?> OnRescueStartProcess()
    {
        // Runs on fixed waits, 1 + 2 = 3 seconds in all, and does not wait for any animation to
        // end.
        _state = StateType.Rescue;
        yield return new WaitForSeconds(1f);
        if (_trSign != null) GameUtility.CreateEffect("Animal_Rescue_Particle", _trSign);
        LobbySound.Play("World_RescueAnimal_Heart");
        _figure?.SetAnimation("idle2", true);
        // Replaces the look that OnEnterWorld took from the stage data.
        if (_figure != null && _stageData != null) _figure.SetAttachment("default");
        LobbySound.Play("World_RescueAnimal_CrabChange");
        yield return new WaitForSeconds(2f);
        _state = StateType.Idle;
    }
}
