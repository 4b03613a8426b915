/*
 * Moves, squashes and turns one body, a world sprite or a UI image, by formulas over the time
 * since the current play began. SetAnimation starts a play and AddAnimation queues a follow-up;
 * Update advances the time, hands over to the queued play once a one-shot has run its length, and
 * then lets Pose write the transform. Each start raises PlayCount, which is how WaitForComplete
 * notices that its play was replaced. Skin and attachment names are just stored here, while the
 * trap state also switches an object.
 */
using System.Numerics;
using Brindlemoor.Engine;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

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

    /// <summary>
    /// The low byte of the name's hash, 0 to 255, divided by 40 gives an offset of 0 to about 6.4,
    /// roughly one sine turn, so figures with different names tend not to sway in step.
    /// </summary>
    protected override void Awake() => _phase = (GameObject.Name.GetHashCode() & 0xff) / 40f;

    public void SetAnimation(string name, bool loop)
    {
        Animation = name;
        Loop = loop;
        Queued = null;
        _time = 0f;
        PlayCount++;
        // A fadeout leaves the body transparent, so starting anything else must bring the opacity
        // back.
        if (name != "fadeout") SetAlpha(1f);
    }

    public void AddAnimation(string name, bool loop)
    {
        // A looping play has no end to wait for, so the added animation starts at once. Behind a
        // one-shot there is a single waiting place, and a second call replaces the first.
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
        // Read on the routine's first step, not when the method is called. With nothing queued,
        // Update holds the time at the full length, which ends the wait.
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
                // For touch at 0.15 s, k is 0.25: dy is about 0.32, sx 1.12 and sy 0.88. Halfway
                // through, the hop peaks at 0.45.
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
        // A UI image needs offsets a hundred times larger, so a hop of 0.45 becomes 45.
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
