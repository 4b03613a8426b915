using System.Numerics;
using Brindlemoor.Engine;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>Plays a named interface or world sound through the game's sound manager when there is one.</summary>
public static class LobbySound
{
    public static void Play(string name)
    {
        if (string.IsNullOrEmpty(name) || name == "none") return;
        if (SoundManager.InstanceOrNull is { } sm) sm.PlaySound(name);
        else Audio.PlaySound(name, 1f);
    }

    public static void Stop(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        Audio.StopSound(name);
    }
}

/// <summary>
/// A small animated figure: one animation on track 0 at a time ("idle1", "idle2", "touch", "touch2",
/// "fadeout"), one queued after it, a "Trap" attachment and a look attachment. It moves its body sprite to
/// show the animation; one-shot animations end after their length and then run the queued one.
/// </summary>
public sealed class LobbyFigure : Component
{
    public SpriteRenderer? Body;
    public Engine.UI.Image? BodyImage;
    public GameObject? TrapObject;
    public float BaseScale = 1f;

    public string Animation { get; private set; } = "idle1";
    public bool Loop { get; private set; } = true;
    public string? Queued { get; private set; }
    public bool QueuedLoop { get; private set; }
    public bool TrapAttached => TrapObject?.ActiveSelf ?? _trap;
    public string Attachment { get; private set; } = "default";
    public string Skin { get; private set; } = "default";
    /// <summary>Counts the plays started, so a wait can tell its own play from a later one.</summary>
    public int PlayCount { get; private set; }

    private bool _trap;
    private float _time;
    private float _phase;

    public static float LengthOf(string animation) => animation switch
    {
        "touch" or "touch2" => 0.6f,
        "fadeout" => 0.9f,
        _ => 1.2f,
    };

    protected override void Awake() => _phase = (GameObject.Name.GetHashCode() & 0xff) / 40f;

    public void SetAnimation(string name, bool loop)
    {
        Animation = name;
        Loop = loop;
        Queued = null;
        _time = 0f;
        PlayCount++;
        if (name != "fadeout") SetAlpha(1f);
    }

    public void AddAnimation(string name, bool loop)
    {
        if (Loop) { SetAnimation(name, loop); return; }
        Queued = name;
        QueuedLoop = loop;
    }

    public void SetTrap(bool attached)
    {
        _trap = attached;
        TrapObject?.SetActive(attached);
    }

    public void SetAttachment(string attachment) => Attachment = string.IsNullOrEmpty(attachment) ? "default" : attachment;
    public void SetSkin(string skin) => Skin = string.IsNullOrEmpty(skin) ? "default" : skin;

    /// <summary>Waits until the current one-shot play ends (or is replaced).</summary>
    public IEnumerator<object?> WaitForComplete()
    {
        int play = PlayCount;
        while (play == PlayCount && !Loop && _time < LengthOf(Animation) && IsAlive && GameObject.ActiveInHierarchy) yield return null;
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        float len = LengthOf(Animation);
        if (!Loop && _time >= len)
        {
            if (Queued != null) { var q = Queued; SetAnimation(q, QueuedLoop); }
            else _time = len;
        }
        Pose();
    }

    private void Pose()
    {
        float t = _time, sx = 1f, sy = 1f, dy = 0f, rot = 0f;
        switch (Animation)
        {
            case "idle1":
                sy = 1f + 0.035f * MathF.Sin((t + _phase) * 3f);
                sx = 1f - 0.02f * MathF.Sin((t + _phase) * 3f);
                break;
            case "idle2":
                dy = 0.12f * MathF.Abs(MathF.Sin((t + _phase) * 4f));
                rot = 6f * MathF.Sin((t + _phase) * 2f);
                break;
            case "touch":
            case "touch2":
                float k = Math.Clamp(t / LengthOf(Animation), 0f, 1f);
                dy = 0.45f * MathF.Sin(k * MathF.PI);
                sx = 1f + 0.12f * MathF.Sin(k * MathF.PI * 2f);
                sy = 2f - sx;
                rot = Animation == "touch2" ? 360f * k : 0f;
                break;
            case "fadeout":
                float f = Math.Clamp(t / LengthOf("fadeout"), 0f, 1f);
                dy = 0.6f * f;
                SetAlpha(1f - f);
                break;
        }
        var target = Body != null ? Body.Transform : BodyImage?.Transform;
        if (target == null) return;
        target.LocalScale = new Vector3(sx * BaseScale, sy * BaseScale, 1f);
        float unit = BodyImage != null ? 100f : 1f;
        target.LocalPosition = new Vector3(0, dy * unit, 0);
        target.LocalRotation = rot;
    }

    private void SetAlpha(float a)
    {
        if (Body != null) Body.Color = Body.Color.WithAlpha(a);
        if (BodyImage != null) BodyImage.Color = BodyImage.Color.WithAlpha(a);
    }
}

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
        _trSign = GameObject.Find("Sign")?.Transform;
        _figure = GameObject.GetComponentInChildren<LobbyFigure>();
    }

    public virtual void OnEnterWorld(int stageNumber)
    {
        AssignStage(stageNumber);
        _state = StateType.Idle;
        _figure?.SetAnimation("idle1", true);
        if (_stageData != null && _stageData.trap_type > 0 && (CoreManager.InstanceOrNull?.LastClearedStageId ?? 0) < stageNumber) AttachTrap();
        else ClearTrapQuietly();
    }

    protected void AssignStage(int stageNumber)
    {
        _stageNumber = stageNumber;
        _stageData = DataManager.InstanceOrNull?.GetStageData(stageNumber);
    }

    public virtual void AttachTrap() => _figure?.SetTrap(true);

    /// <summary>The trap comes off with its clearing sound.</summary>
    public void DetachTrap()
    {
        _figure?.SetTrap(false);
        if (_stageData != null && _stageData.trap_type > 0) LobbySound.Play(TrapClearSound(_stageData.trap_type));
    }

    /// <summary>No trap, and no clearing sound: the animal simply stands free (set-up, not a rescue).</summary>
    protected void ClearTrapQuietly() => _figure?.SetTrap(false);

    public static string TrapClearSound(int trapType) => trapType == 1 ? "World_RescueAnimal_NetClear" : "World_RescueAnimal_TrapClear";
    public static string TrapRemovalEffect(int trapType) => string.Format("Animal_Trap_Removal_{0:D2}", trapType);

    public void OnRescueSign()
    {
        if (_state != StateType.Idle || _figure == null) return;
        _figure.SetAnimation("touch", false);
        _figure.AddAnimation("idle1", true);
    }

    public virtual void PrepareForRescue(int stageNumber)
    {
        if (_stageData == null || _stageNumber != stageNumber) AssignStage(stageNumber);
        _figure?.SetAnimation("idle1", true);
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
        if (string.IsNullOrEmpty(sound) || sound == "none") return;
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
            yield return new WaitForSeconds(0.5f);
        }
        if (_trSign != null) GameUtility.CreateEffect("Animal_Rescue_Particle", _trSign);
        LobbySound.Play("World_RescueAnimal_Heart");
        if (_figure != null)
        {
            _figure.SetAnimation("fadeout", false);
            yield return _figure.WaitForComplete();
        }
        yield return new WaitForSeconds(1.5f);
        _state = StateType.Idle;
    }
}

/// <summary>A crab: never trapped; its look for the stage is an attachment, changed at the rescue instead of fading.</summary>
public sealed class WorldAnimalCrab : WorldAnimal
{
    public override void OnEnterWorld(int stageNumber)
    {
        base.OnEnterWorld(stageNumber);
        if (_figure != null && _stageData != null && !string.IsNullOrEmpty(_stageData.custom_string_1)) _figure.SetAttachment(_stageData.custom_string_1);
    }

    public override void PrepareForRescue(int stageNumber)
    {
        if (_stageData == null || _stageNumber != stageNumber) AssignStage(stageNumber);
        _figure?.SetAnimation("idle1", true);
    }

    /// <summary>A crab never wears the trap (and makes no clearing sound for one it never had).</summary>
    public override void AttachTrap() => ClearTrapQuietly();

    public override IEnumerator<object?> OnRescueStartProcess()
    {
        _state = StateType.Rescue;
        yield return new WaitForSeconds(1f);
        if (_trSign != null) GameUtility.CreateEffect("Animal_Rescue_Particle", _trSign);
        LobbySound.Play("World_RescueAnimal_Heart");
        _figure?.SetAnimation("idle2", true);
        if (_figure != null && _stageData != null) _figure.SetAttachment("default");
        LobbySound.Play("World_RescueAnimal_CrabChange");
        yield return new WaitForSeconds(2f);
        _state = StateType.Idle;
    }
}
